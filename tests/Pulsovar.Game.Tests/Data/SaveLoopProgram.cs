using Pulsovar.Engine;
using Pulsovar.Engine.Platform;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

/// <summary>
/// Entry point of the test assembly when it runs as a child process: "save-loop FOLDER" starts as the
/// game does (clearing what interrupted saves left, loading the settings), says "ready", then saves
/// for ever, moving to a new account on every save, until it is killed.
/// </summary>
public static class SaveLoopProgram
{
    public const string Command = "save-loop";

    public static int Main(string[] args)
    {
        if (args is not [Command, var folder]) return 0;
        Log.ToConsole = false;
        Storage.PersistentDataPath = folder;
        GameSetting.Credentials = new CredentialStore(folder, "test", new SettingsFolder.NoKeyring());
        GameSetting.RemoveInterruptedSaves(folder);
        GameSetting.Load();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (var i = 1; ; i++)
        {
            var data = GameSetting.data!;
            data.userId = "user-" + Environment.ProcessId + "-" + i;
            data.pass = PasswordOf(data.userId);
            data.point = i;
            GameSetting.Save();
        }
    }

    public static string PasswordOf(string userId) => "pw-" + userId;
}
