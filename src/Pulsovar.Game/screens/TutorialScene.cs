using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Screens;

/// <summary>The tutorial: the play scene with the tutorial's own chart and song; its end goes back to the menu.</summary>
public static class TutorialScene
{
    public const string Name = GameController.TutorialScene;

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx) => GameScene.BuildPlayScene(ctx, GameScene.RequestOf(ctx));
}
