/*
 * Calls the VlcFrames callbacks directly, without libVLC, to check which pictures reach the main
 * thread. Negotiated agrees on the format, which must come first because it fixes the layout, and
 * Deliver then passes one picture through Lock, Unlock and Display. TakeNewest plays the main
 * thread and gets null when there is nothing new to upload.
 */
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;

namespace Udoriz.Platform.Tests.Video;

/// <summary>libVLC's side of the frame sets, driven as its output thread drives them: format, then lock and display per picture.</summary>
public unsafe class VlcFramesTests
{
    const int Width = 6, Height = 4;

    static VlcFrames Negotiated()
    {
        var frames = new VlcFrames(1f);
        byte* chroma = stackalloc byte[4];
        uint w = Width, h = Height;
        uint* pitches = stackalloc uint[3];
        uint* lines = stackalloc uint[3];
        IntPtr opaque = IntPtr.Zero;
        // The size goes in by reference and pitches and lines point to three entries each, one for
        // every plane. An answer of 1 means the format was accepted.
        Assert.Equal(1u, frames.Format(ref opaque, (IntPtr)chroma, ref w, ref h, ref *pitches, ref *lines));
        return frames;
    }

    /// <summary>One picture: every visible luma byte is <paramref name="luma"/>, the padding <paramref name="padding"/>.</summary>
    static void Deliver(VlcFrames frames, byte luma, byte padding = 0, byte chroma = 128)
    {
        IntPtr* planes = stackalloc IntPtr[3];
        // Lock writes the three plane addresses into the array and returns the picture's handle,
        // which Unlock and Display need again.
        IntPtr picture = frames.Lock(IntPtr.Zero, (IntPtr)planes);
        PlaneLayout l = frames.Layout!.Value;
        var y = new Span<byte>((void*)planes[0], l.LumaBytes);
        // The whole plane gets the padding value first and the visible part of each row is then
        // written over it; the other order would wipe out the picture.
        y.Fill(padding);
        for (int r = 0; r < l.Height; r++) y.Slice(r * l.LumaPitch, l.Width).Fill(luma);
        new Span<byte>((void*)planes[1], l.ChromaBytes).Fill(chroma);
        new Span<byte>((void*)planes[2], l.ChromaBytes).Fill(chroma);
        frames.Unlock(IntPtr.Zero, picture, (IntPtr)planes);
        frames.Display(IntPtr.Zero, picture);
    }

    [Fact]
    public void A_picture_shown_again_with_the_same_pixels_is_delivered_but_not_handed_over_for_another_upload()
    {
        VlcFrames frames = Negotiated();
        Deliver(frames, luma: 10);
        Assert.Equal(10, frames.TakeNewest()!.Y.Span[0]);
        // libVLC's repeat of a still picture; the rows' padding is whatever the set held before.
        Deliver(frames, luma: 10, padding: 99);
        Assert.Null(frames.TakeNewest());
        // The luma is unchanged here, so the comparison must look at the colour planes too.
        Deliver(frames, luma: 10, chroma: 90);
        Assert.Equal(90, frames.TakeNewest()!.U.Span[0]);
        Deliver(frames, luma: 11);
        Deliver(frames, luma: 11);
        Assert.Equal(11, frames.TakeNewest()!.Y.Span[0]);
        Assert.Null(frames.TakeNewest());
        // All five deliveries count, though only three pictures were handed over.
        Assert.Equal(5, frames.FramesDelivered);
    }

    [Fact]
    public void A_repeat_of_a_picture_the_main_thread_has_not_taken_yet_leaves_that_picture_waiting()
    {
        VlcFrames frames = Negotiated();
        Deliver(frames, luma: 1);
        Deliver(frames, luma: 2);
        Deliver(frames, luma: 2);
        Assert.Equal(2, frames.TakeNewest()!.Y.Span[0]);
        Assert.Null(frames.TakeNewest());
    }
}
