namespace Pulsovar.Game.Online;

/// <summary>Why a backend call failed: the server's own text, or what went wrong on the way.</summary>
public sealed class BackendError(string message, int status = 0)
{
    public string Message { get; } = message;

    /// <summary>The HTTP status, or 0 when no answer came (down, refused, timed out).</summary>
    public int Status { get; } = status;

    public override string ToString() => Message;
}
