using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Online;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The title: the logo video, then a start prompt; a touch, Space or Enter moves on. A registered player
/// goes to the menu behind the long entry video; anyone else is asked for a name, which is registered with
/// the online ranking. When the ranking cannot be reached the name window says so and offers to play
/// without it; the next start asks again.
/// </summary>
public sealed class TitleSystem : Component
{
    /// <summary>The logo has played far enough for the prompt once its frame is above this.</summary>
    public const int PromptAfterFrame = 40;

    public GameObject? namigWindow;
    public InputField? inputField;
    public AudioSource? ButtonGo;
    public GameObject? titleInfo;
    public bool flag;
    public VideoPlayer? LogoMotion;
    public VideoPlayer? videoInLong;
    public AsyncOperation? ope;
    public RankingSystem? rankingSystem;

    /// <summary>The line and the button that appear in the name window once a registration has failed.</summary>
    public GameObject? offlineNotice;

    protected override void Start()
    {
        if (videoInLong != null) videoInLong.frame = SceneGate.StartFrame;
        rankingSystem = RankingSystem.Find();
        flag = false;
    }

    protected override void Update()
    {
        if (LogoMotion != null && LogoMotion.frame > PromptAfterFrame && LogoMotion.isPlaying) titleInfo?.SetActive(true);
        var prompt = titleInfo != null && titleInfo.ActiveSelf;
        if (Input.touchCount > 0 && !flag && prompt)
        {
            GotoMenu();
            flag = true;
        }
        if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) && !flag && prompt)
        {
            GotoMenu();
            flag = true;
        }
        if (rankingSystem == null) return;
        if (rankingSystem.callBackFlag)
        {
            if (GameSetting.data != null) GameSetting.data.firstUse = false;
            GameSetting.Save();
            rankingSystem.callBackFlag = false;
            GotoMenu();
        }
        if (rankingSystem.RegistrationFailed)
        {
            rankingSystem.RegistrationFailed = false;
            offlineNotice?.SetActive(true);
        }
    }

    public void GotoMenu()
    {
        GameSetting.Load();
        ButtonGo?.Play();
        var settings = GameSetting.data;
        if (settings is { firstUse: false } && !string.IsNullOrEmpty(settings.userId))
        {
            Log.Write(LogText.Clean(settings.userId));
            LoadMenu();
            return;
        }
        namigWindow?.SetActive(true);
        if (inputField == null) return;
        if (inputField.text.Length == 0) inputField.SetTextWithoutNotify(settings?.playerName ?? "");
        inputField.ActivateInputField();
    }

    public void NameDecison()
    {
        if (inputField == null) return;
        if (GameSetting.data != null) GameSetting.data.playerName = inputField.text;
        var done = rankingSystem != null && rankingSystem.UserRegistration();
        Log.Write(done ? "登録成功" : "登録失敗");
        if (rankingSystem == null) offlineNotice?.SetActive(true);
    }

    /// <summary>The name window's way on when the ranking cannot be reached: the menu, still unregistered.</summary>
    public void PlayOffline() => LoadMenu();

    public void LoadMenu()
    {
        if (ope != null) return;
        ope = SceneGate.Leave(videoInLong, GameController.MenuScene, AllowSecneChange);
    }

    public void ActivateInfo(VideoPlayer vp) => titleInfo?.SetActive(true);

    public void EnableVideo(VideoPlayer vp) => vp.GameObject.SetActive(false);

    public void AllowSecneChange(VideoPlayer vp) => SceneGate.Allow(ope);
}
