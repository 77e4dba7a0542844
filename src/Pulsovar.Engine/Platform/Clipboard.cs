namespace Pulsovar.Engine.Platform;

/// <summary>The desktop's clipboard for text. The window host sets the system one; headless keeps the text in memory.</summary>
public interface IClipboard
{
    void SetText(string text);
    string GetText();
}

public static class Clipboard
{
    public static IClipboard Current { get; set; } = new MemoryClipboard();

    /// <summary>Puts <paramref name="text"/> on the clipboard; a failure is logged and answered with false.</summary>
    public static bool SetText(string text)
    {
        try
        {
            Current.SetText(text);
            return true;
        }
        catch (Exception e)
        {
            Log.Write("clipboard: could not copy: " + e.Message);
            return false;
        }
    }

    public static string GetText()
    {
        try { return Current.GetText(); }
        catch (Exception e)
        {
            Log.Write("clipboard: could not read: " + e.Message);
            return "";
        }
    }

    public sealed class MemoryClipboard : IClipboard
    {
        private string text = "";

        public void SetText(string value) => text = value;
        public string GetText() => text;
    }
}
