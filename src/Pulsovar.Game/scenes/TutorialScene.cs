using Pulsovar.Engine;

namespace Pulsovar.Game;

/// <summary>The tutorial: the play scene with the tutorial's own chart and song; its end goes back to the menu.</summary>
public static class TutorialScene
{
    public const string Name = GameController.TutorialScene;

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx) => GameScene.BuildPlayScene(ctx);
}
