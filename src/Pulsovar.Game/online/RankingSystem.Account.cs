using Pulsovar.Engine;
using Pulsovar.Engine.Platform;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Online;

public sealed partial class RankingSystem
{
    /// <summary>
    /// Raised when a sign-up fails (the backend refused it or could not be reached), for the name window to
    /// offer a way on without the ranking; whoever reacts clears it.
    /// </summary>
    public bool RegistrationFailed { get; set; }

    /// <summary>
    /// Starts the sign-up of a new account with a fresh random user id and password. Returns whether a
    /// registration had already succeeded in this run; this attempt's outcome arrives later and raises
    /// <see cref="callBackFlag"/> on success.
    /// </summary>
    public bool UserRegistration()
    {
        userId = Uuid.NewV4Text();
        pass = Uuid.NewV4Text();
        // The completion stores the account this very attempt created, even if a later attempt has
        // drawn new texts into the fields meanwhile.
        var attemptId = userId;
        var attemptPass = pass;
        var client = Client;
        Action<BackendError?> done = error => Registered(attemptId, attemptPass, error);
        if (client == null) Backend.Later(() => done(Backend.NotConfigured));
        else client.SignUp(attemptId, attemptPass, done);
        Log.Write(registratioComplete ? "True" : "False");
        return registratioComplete;
    }

    private void Registered(string id, string password, BackendError? error)
    {
        if (error != null)
        {
            Log.Write("新規登録に失敗: " + LogText.Clean(error.Message));
            registratioComplete = false;
            RegistrationFailed = true;
            return;
        }
        Log.Write("新規登録に成功");
        if (GameSetting.data == null) GameSetting.Load();
        var settings = GameSetting.data!;
        settings.userId = id;
        settings.pass = password;
        GameSetting.Save();
        registratioComplete = true;
        callBackFlag = true;
    }

    /// <summary>
    /// Logs the client in as the registered player when it is not already: the server takes a score only
    /// from its owner's session, and a session does not outlive the run that opened it.
    /// </summary>
    private static void WithPlayerSession(BackendClient client, Action<BackendError?> then)
    {
        var settings = GameSetting.data;
        var id = settings?.userId ?? "";
        var password = settings?.pass ?? "";
        if (id.Length == 0 || password.Length == 0 || client.CurrentUser?.UserName == id)
        {
            then(null);
            return;
        }
        client.LogIn(id, password, then);
    }

    private void ResumeSession()
    {
        var client = Client;
        var id = GameSetting.data?.userId ?? "";
        if (client == null || id.Length == 0 || client.CurrentUser != null) return;
        // A refused or unreachable log-in is tried again before the next send, whose failure is logged there.
        WithPlayerSession(client, _ => { });
    }
}
