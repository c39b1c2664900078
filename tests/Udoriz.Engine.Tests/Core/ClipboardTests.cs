/*
 * Checks where the static copy buffer reads and writes: in the current world's own store, or in a
 * backend once one is assigned. The property follows whichever world was last made current, so
 * each test calls MakeCurrent before touching it.
 */
namespace Udoriz.Engine.Tests.Core;

/// <summary>Without a window the copy buffer is kept by the world, each world its own; with one it is the desktop's.</summary>
public sealed class ClipboardTests
{
    [Fact]
    public void A_headless_world_keeps_what_was_copied_apart_from_other_worlds()
    {
        using var one = new HeadlessHost();
        using var other = new HeadlessHost();
        one.World.MakeCurrent();
        GUIUtility.systemCopyBuffer = "one";
        other.World.MakeCurrent();
        Assert.Equal("", GUIUtility.systemCopyBuffer);
        // Null written in reads back as an empty string, so readers get a string in both cases.
        GUIUtility.systemCopyBuffer = null!;
        Assert.Equal("", GUIUtility.systemCopyBuffer);
        one.World.MakeCurrent();
        Assert.Equal("one", GUIUtility.systemCopyBuffer);
    }

    sealed class DesktopClipboard : IClipboardBackend
    {
        public string? Held;
        public string? Get() => Held;
        public void Set(string text) => Held = text;
    }

    [Fact]
    public void With_a_desktop_clipboard_the_copy_buffer_is_what_it_holds_now()
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        var desktop = new DesktopClipboard();
        host.World.Clipboard.Backend = desktop;
        GUIUtility.systemCopyBuffer = "link";
        Assert.Equal("link", desktop.Held);
        // Changed behind the property's back: a cached copy would still return "link" here, so the
        // read has to ask the backend each time.
        desktop.Held = "another program's";
        Assert.Equal("another program's", GUIUtility.systemCopyBuffer);
        desktop.Held = null;   // emptied, or holding no text
        Assert.Equal("", GUIUtility.systemCopyBuffer);
    }
}
