using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// The song preview prototype's controller: shows the picked song's details, loops a fading preview of
/// its music between two points, switches the difficulty, starts the play scene or opens the song's
/// download page.
/// </summary>
public sealed class SongPreviewController : Component
{
    public const string SceneName = "MusicSelect";

    /// <summary>The download button shows for a best Hard score above this.</summary>
    public const int DownloadThreshold = 1000;

    public string title = "";
    public string vocal = "";
    public Sprite? artWork;
    public AudioClip? audioClip;
    public float bpm;
    public float loopA;
    public float loopB;
    public int levelEasy;
    public int levelNormal;
    public int levelHard;
    public int highScoreEasy;
    public int highScoreNormal;
    public int highScoreHard;
    public float fadeTime = 1f;
    public string downloadURL = "";
    public int selectedLevel;
    public float initialVolume = 1f;
    public Text? titleText;
    public Text? vocalText;
    public Image? artWorkImage;
    public AudioSource? audioSource;
    public Text? bpmText;
    public Text? levelText;
    public Text? highScoreText;
    public GameObject? downloadButton;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) audioSource.volume = initialVolume;
        RefleshInfo();
    }

    public void RefleshInfo()
    {
        if (titleText != null) titleText.text = "title:" + title;
        if (vocalText != null) vocalText.text = "vocal:" + vocal;
        if (artWorkImage != null) artWorkImage.sprite = artWork;
        if (audioSource != null)
        {
            audioSource.clip = audioClip;
            audioSource.time = loopA;
            audioSource.Play();
        }
        if (bpmText != null) bpmText.text = "bpm:" + bpm.ToString(CultureInfo.InvariantCulture);
        ShowLevel();
        downloadButton?.SetActive(highScoreHard > DownloadThreshold);
    }

    protected override void Update()
    {
        if (audioSource == null) return;
        audioSource.volume = FadeVolume(audioSource.time, loopA, loopB, fadeTime, initialVolume);
        if (audioSource.time > loopB) audioSource.time = loopA;
        Keys();
    }

    /// <summary>Picks a difficulty; the shared difficulty takes any value, the texts only 0 to 2.</summary>
    public void changeLevel(int tmp)
    {
        selectedLevel = tmp;
        GameSetting.level = tmp;
        ShowLevel();
    }

    public void GameStart() => GameRuntime.Current.Scenes.LoadScene(Screens.GameScene.Name);

    public void openWeb() => WebBrowser.Open(downloadURL);

    /// <summary>The preview's volume at a play position: fading in after loopA, out before loopB, full between, silent below zero.</summary>
    public static float FadeVolume(float position, float loopA, float loopB, float fade, float initial)
    {
        var volume = initial;
        if (position < loopA + fade) volume = initial * (position - loopA) / fade;
        if (position > loopB - fade) volume = initial * (loopB - position) / fade;
        return MathF.Max(0f, volume);
    }

    private void ShowLevel()
    {
        if (selectedLevel is < 0 or > 2) return;
        var (level, best) = selectedLevel switch
        {
            0 => (levelEasy, highScoreEasy),
            1 => (levelNormal, highScoreNormal),
            _ => (levelHard, highScoreHard),
        };
        if (levelText != null) levelText.text = "level:" + level.ToString(CultureInfo.InvariantCulture);
        if (highScoreText != null) highScoreText.text = "HighScore:" + best.ToString(CultureInfo.InvariantCulture);
    }

    // Left and Right switch the difficulty, Enter starts; the song list has its own buttons.
    private void Keys()
    {
        if (Input.GetKeyDown(Key.Enter)) GameStart();
        else if (Input.GetKeyDown(Key.Left) && selectedLevel > 0) changeLevel(selectedLevel - 1);
        else if (Input.GetKeyDown(Key.Right) && selectedLevel < 2) changeLevel(selectedLevel + 1);
        else if (Input.GetKeyDown(Key.Escape)) GameRuntime.Current.Scenes.LoadScene(Screens.SceneCatalogue.FirstScene);
    }
}
