/*
 * Plays the music and raises the controller's started flag in one call, skipping either step when
 * its field is null.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Gameplay;

/// <summary>The countdown animation's end starts the song.</summary>
public sealed class CountDownSystem : Component
{
    public AudioSource? music;
    public GameController? gameController;

    public void MusicStart()
    {
        music?.Play();
        if (gameController != null) gameController.musicIsStart = true;
    }
}
