namespace Pulsovar.Game.Screens;

/// <summary>Marks a static method <c>void Build(SceneBuildContext)</c> as the builder of a named scene.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SceneBuilderAttribute(string sceneName) : Attribute
{
    public string SceneName { get; } = sceneName;
}
