using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Online;

/// <summary>
/// The log-in and sign-up form: a user name and a password field. The outcome is shown on the label of
/// <see cref="Debug_Text"/>; a successful log-in opens "LogOut". The password is passed on as typed and
/// never written to the log or shown.
/// </summary>
public sealed class Loginsignin : Component
{
    public const string LogOutScene = "LogOut";

    public InputField? UserName;
    public InputField? PassWord;
    public GameObject? Debug_Text;

    protected override void Start()
    {
        // Server messages are shown as they come, never read as markup.
        if (Label is { } label) label.supportRichText = false;
    }

    /// <summary>Bound to the log-in button.</summary>
    public void Login()
    {
        var (name, password) = Typed();
        Log.Write(LogText.Clean(name));
        var client = Backend.Client;
        Action<BackendError?> done = error =>
        {
            if (error != null)
            {
                Report("ログインに失敗: " + LogText.Clean(error.Message));
                return;
            }
            Log.Write("ログインに成功！");
            if (GameObject.IsDestroyed) return;
            Show("ログインに成功");
            GameRuntime.Current.Scenes.LoadScene(LogOutScene);
        };
        if (client == null) Backend.Later(() => done(Backend.NotConfigured));
        else client.LogIn(name, password, done);
    }

    /// <summary>Bound to the sign-up button.</summary>
    public void Signin()
    {
        var (name, password) = Typed();
        Log.Write(LogText.Clean(name));
        var client = Backend.Client;
        Action<BackendError?> done = error =>
            Report(error != null ? "新規登録に失敗: " + LogText.Clean(error.Message) : "新規登録に成功");
        if (client == null) Backend.Later(() => done(Backend.NotConfigured));
        else client.SignUp(name, password, done);
    }

    private (string name, string password) Typed() => (UserName?.text ?? "", PassWord?.text ?? "");

    private Text? Label => Debug_Text?.GetComponent<Text>() ?? Debug_Text?.GetComponentInChildren<Text>(true);

    private void Report(string line)
    {
        Log.Write(line);
        if (!GameObject.IsDestroyed) Show(line);
    }

    private void Show(string line)
    {
        if (Label is { } label) label.text = line;
    }
}
