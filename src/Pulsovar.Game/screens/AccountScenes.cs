/*
 * Builds the two account screens in code, each as one NeonUi canvas with a heading, a line naming
 * the current user, and buttons bound to a screen component. The builders only create and wire
 * objects; logging in, signing up and logging out happen in Loginsignin and Logout when a button
 * is pressed. Heading and CurrentUser are shared by both builders so that the top of the two
 * screens stays alike. A component has to exist before its buttons, because they take its methods
 * as their handlers.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Online;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The account screens: "Loginsignin" (log in to an account or create one) and "LogOut" (who is logged
/// in, and log out). Each leads only to the other, directly, without transition videos.
/// </summary>
public static class AccountScenes
{
    /// <summary>
    /// Each scene's name comes from the component of the opposite screen, so the name a builder
    /// registers and the name declared there cannot drift apart.
    /// </summary>
    public const string LoginSceneName = Logout.LoginScene;
    public const string LogOutSceneName = Loginsignin.LogOutScene;

    [SceneBuilder(LoginSceneName)]
    private static void BuildLogin(SceneBuildContext ctx)
    {
        var root = NeonUi.Screen("Canvas");
        Heading(root, "<color=#33F2FF>ACCOUNT</color> <size=30><color=#8C96C8>ログイン / 新規登録</color></size>");
        CurrentUser(root);

        NeonUi.Label(root, "UserNameCaption", new(-10, 292), new(640, 40), "ユーザー名", 26, TextAnchor.MiddleLeft, NeonUi.Dim);
        var userName = NeonUi.Field(root, "UserName", new(0, 228), new(640, 80), "user name", InputField.ContentType.Standard);
        NeonUi.Label(root, "PassWordCaption", new(-10, 162), new(640, 40), "パスワード", 26, TextAnchor.MiddleLeft, NeonUi.Dim);
        var password = NeonUi.Field(root, "PassWord", new(0, 98), new(640, 80), "password", InputField.ContentType.Password);

        var outcome = NeonUi.Label(root, "Debug_Text", new(0, -200), new(660, 160), "", 28, TextAnchor.MiddleCenter, NeonUi.Magenta);
        var form = new GameObject("Loginsignin", root).AddComponent<Loginsignin>();
        form.UserName = userName;
        form.PassWord = password;
        // The form takes the label's GameObject here, while the two fields above are handed over
        // as the InputField components themselves.
        form.Debug_Text = outcome.GameObject;

        NeonUi.Button(root, "LoginButton", new(-165, -40), new(300, 100), "<b>ログイン</b>", NeonUi.Cyan, form.Login);
        NeonUi.Button(root, "SigninButton", new(165, -40), new(300, 100), "<b>新規登録</b>", NeonUi.Magenta, form.Signin);
    }

    [SceneBuilder(LogOutSceneName)]
    private static void BuildLogOut(SceneBuildContext ctx)
    {
        var root = NeonUi.Screen("Canvas");
        Heading(root, "<color=#33F2FF>ACCOUNT</color> <size=30><color=#8C96C8>ログアウト</color></size>");
        CurrentUser(root);
        var screen = new GameObject("LogOut", root).AddComponent<Logout>();
        NeonUi.Button(root, "LogoutButton", new(0, 60), new(360, 110), "<b>ログアウト</b>", NeonUi.Magenta, screen.Logout_user);
    }

    private static void Heading(GameObject root, string text) =>
        NeonUi.Label(root, "Title", new(0, 520), new(720, 90), text, 56, TextAnchor.MiddleCenter, NeonUi.Ink);

    /// <summary>
    /// The label starts empty and getCurrentUser writes it on each Update. CurrentUser_Text must be
    /// set before that component's Start, which turns rich text off on the label so that a user
    /// name containing tags is shown literally.
    /// </summary>
    private static void CurrentUser(GameObject root)
    {
        var label = NeonUi.Label(root, "CurrentUser_Text", new(0, 420), new(700, 50), "", 24, TextAnchor.MiddleCenter, NeonUi.Dim);
        var shown = new GameObject("CurrentUser", root).AddComponent<getCurrentUser>();
        shown.CurrentUser_Text = label.GameObject;
    }
}
