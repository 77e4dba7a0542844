using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    public const string ResultScene = "Result";
    public const string MenuScene = "Menu";

    private KeyboardLaneTouchSource? keyboard;

    /// <summary>Raised once when the play has handed its results on (not in the tutorial).</summary>
    public event Action<GameController>? PlayFinished;

    /// <summary>Starts the song; the intro's last video calls this when it ends.</summary>
    public void GameStart()
    {
        audioSource?.Play();
        musicIsStart = true;
    }

    /// <summary>The countdown path: shows the countdown animation, which starts the music itself.</summary>
    public void CountDownStart() => countDownAnime?.SetActive(true);

    /// <summary>The end of the song: results into the shared game state, then on to the result screen (the tutorial goes back to the menu).</summary>
    public void SceneEnd()
    {
        if (InTutorial)
        {
            GoMenu();
            return;
        }
        // A watched replay is no play of the player's: no result, no points, no record; back to the songs.
        if (Request.Replay != null)
        {
            ReturnSelectMusic();
            return;
        }
        GameSetting.perfect = perfect;
        GameSetting.great = great;
        GameSetting.good = good;
        GameSetting.bad = bad;
        GameSetting.miss = miss;
        GameSetting.score = score;
        GameSetting.maxCombo = mostCombo;
        GameSetting.mashCount = mashCount;
        // The result screen's retry plays the same request again; the hits' timing goes with it.
        Leave(ResultScene, restoreListener: false, JingleEnd, new PlayOutcome(Request.Again(), hitErrors.Summary(), recorder is { EventCount: > 0 } r ? r.Text : null));
        PlayFinished?.Invoke(this);
    }

    public void GoMenu() => Leave(MenuScene, restoreListener: true);

    public void ReturnSelectMusic() => Leave(SongSelectScene, restoreListener: true);

    public void ReloadScene() => Leave(GameRuntime.Current.Scenes.ActiveSceneName, restoreListener: true, argument: Request.Again());

    private bool isPaused;

    // Fingers that came down while the play was paused, left out of the play until they lift.
    private readonly bool[] downInPause = new bool[FingerCount];

    /// <summary>Whether the pause window holds the play: the song stands still and play input is not judged.</summary>
    public bool IsPaused => isPaused;

    /// <summary>Halts the song where it is (it still counts as playing), shows the pause window and mutes everything.</summary>
    public void PauseMusic(GameObject pauseWindow)
    {
        isPaused = true;
        if (audioSource != null) audioSource.pitch = 0f;
        pauseWindow.SetActive(true);
        AudioListener.volume = 0f;
    }

    public void ReturnGame(GameObject pauseWindow)
    {
        pauseWindow.SetActive(false);
        isPaused = false;
        if (audioSource != null) audioSource.pitch = 1f;
        AudioListener.volume = 1f;
    }

    /// <summary>Every way out: the covering video plays, the next scene loads held back, and the video's end lets it in.</summary>
    private void Leave(string scene, bool restoreListener, AudioSource? jingle = null, object? argument = null)
    {
        if (ope != null) return;
        if (restoreListener) AudioListener.volume = 1f;
        var covering = PlayCoveringVideo();
        jingle?.Play();
        ope = GameRuntime.Current.Scenes.LoadSceneAsync(scene, argument);
        ope.allowSceneActivation = false;
        if (!covering) AllowSecneChange();
    }

    /// <summary>Lets the pending scene load replace the play scene.</summary>
    public void AllowSecneChange()
    {
        if (ope != null) ope.allowSceneActivation = true;
    }

    // The keyboard's fingers, and the song as the clock that stamps presses between frames.
    private void AttachKeyboard()
    {
        var input = GameRuntime.Current.Input;
        keyboard = new KeyboardLaneTouchSource(this) { Keys = preferences.LaneKeys() };
        input.AddSource(keyboard);
        input.StampClock = audioSource;
    }

    private void DetachKeyboard()
    {
        var input = GameRuntime.Current.Input;
        if (keyboard != null) input.RemoveSource(keyboard);
        keyboard = null;
        if (input.StampClock == audioSource) input.StampClock = null;
    }
}
