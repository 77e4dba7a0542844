using System.Reflection;
using Pulsovar.Engine;

namespace Pulsovar.Game.Screens;

/// <summary>Every scene of the game, found by the <see cref="SceneBuilderAttribute"/> of its builder.</summary>
public static class SceneCatalogue
{
    /// <summary>The scene the app opens when none is named.</summary>
    public static string FirstScene => TitleScene.Name;

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var type in typeof(SceneCatalogue).Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        foreach (var attr in method.GetCustomAttributes<SceneBuilderAttribute>())
        {
            var build = method.CreateDelegate<Action<SceneBuildContext>>();
            scenes.Register(attr.SceneName, build);
        }
    }
}
