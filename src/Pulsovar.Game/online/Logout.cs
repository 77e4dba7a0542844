using Pulsovar.Engine;

namespace Pulsovar.Game.Online;

/// <summary>The log-out screen: logs who is logged in, and logs out on its button, back to "Loginsignin".</summary>
public sealed class Logout : Component
{
    public const string LoginScene = "Loginsignin";

    public BackendUser? currentUser;

    protected override void Start()
    {
        currentUser = Backend.Client?.CurrentUser;
        Log.Write(currentUser != null ? "ログイン中のユーザー: " + LogText.Clean(currentUser.UserName) : "未ログインまたは取得に失敗");
    }

    /// <summary>Bound to the log-out button.</summary>
    public void Logout_user()
    {
        var client = Backend.Client;
        Action<BackendError?> done = error =>
        {
            if (error != null)
            {
                Log.Write("ログアウトに失敗: " + LogText.Clean(error.Message));
                return;
            }
            Log.Write("ログアウトに成功");
            if (!GameObject.IsDestroyed) GameRuntime.Current.Scenes.LoadScene(LoginScene);
        };
        if (client == null) Backend.Later(() => done(Backend.NotConfigured));
        else client.LogOut(done);
    }
}
