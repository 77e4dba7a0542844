using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Screens;

public sealed partial class ResultSystem
{
    /// <summary>The finished play driven by its own recorded touches, or none when nothing was recorded.</summary>
    public PlayRequest? replayRequest;

    /// <summary>Plays the finished play again from its touches, behind the same video as a retry.</summary>
    public void WatchReplay()
    {
        if (Leaving || replayRequest == null) return;
        ope = SceneGate.Leave(videoInLong, GameScene.Name, AllowSecneChange, argument: replayRequest);
    }
}
