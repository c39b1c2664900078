namespace Udoriz.Engine;

/// <summary>Where a host keeps the desktop's clipboard (the window's, through raylib).</summary>
public interface IClipboardBackend
{
    /// <summary>The desktop's clipboard text, or null when it holds none.</summary>
    string? Get();
    void Set(string text);
}

/// <summary>
/// The clipboard of one world: the desktop's when the host has one, else text kept in memory
/// (headless runs and tests).
/// </summary>
public sealed class ClipboardState
{
    string text = "";

    public IClipboardBackend? Backend { get; set; }

    public string Text
    {
        // With a desktop clipboard, what it holds now (another program may have emptied it).
        get => Backend is { } desktop ? desktop.Get() ?? "" : text;
        set
        {
            text = value ?? "";
            Backend?.Set(text);
        }
    }
}

/// <summary>Immediate-mode helpers the engine has always offered; the system copy buffer is the clipboard.</summary>
public static class GUIUtility
{
    public static string systemCopyBuffer
    {
        get => World.Current.Clipboard.Text;
        set => World.Current.Clipboard.Text = value;
    }
}
