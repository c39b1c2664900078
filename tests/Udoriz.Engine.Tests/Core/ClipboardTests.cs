namespace Udoriz.Engine.Tests.Core;

/// <summary>Without a window the copy buffer is kept by the world, each world its own.</summary>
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
        GUIUtility.systemCopyBuffer = null!;
        Assert.Equal("", GUIUtility.systemCopyBuffer);
        one.World.MakeCurrent();
        Assert.Equal("one", GUIUtility.systemCopyBuffer);
    }
}
