using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Online;

/// <summary>Shows the backend client's logged-in user on a label, every frame.</summary>
public sealed class getCurrentUser : Component
{
    public GameObject? CurrentUser_Text;
    public BackendUser? currentUser;

    protected override void Start()
    {
        // User names are whatever someone signed up with: shown as typed, never as markup.
        if (Label is { } label) label.supportRichText = false;
    }

    protected override void Update()
    {
        currentUser = Backend.Client?.CurrentUser;
        if (Label is { } label) label.text = currentUser != null ? "CurrentUser:" + currentUser.UserName : "CurrentUser: nothing";
    }

    private Text? Label => CurrentUser_Text?.GetComponent<Text>() ?? CurrentUser_Text?.GetComponentInChildren<Text>(true);
}
