/*
 * Tests GalleryPicker.PickVideo and PickImage, which return a permission at once and hand the
 * chosen path to a callback later. Each test installs a PickerState in the host's world; its Home
 * folder decides the permission, and handlers on its GalleryRequested event play the gallery. A
 * request carries a Picked callback, through which the test answers as the user would.
 */
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.Platform.Tests.Helpers;

/// <summary>The gallery picker asks through the file picker's one gallery hook and answers with the permission.</summary>
public class GalleryPickerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string home = Directory.CreateTempSubdirectory("udoriz-gallery-").FullName;

    public GalleryPickerTests()
    {
        // An empty scene is enough to start the host; the tests need its world and log.
        host.Scenes.Register("Empty", () => { });
        host.Start("Empty");
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(home, true);
    }

    [Theory]
    [InlineData(true, "Select a video", "video/*")]
    [InlineData(false, "Select an image", "image/*")]
    public void A_pick_reaches_the_installed_gallery_with_its_title_and_filter_and_the_choice_comes_back(bool video, string title, string filter)
    {
        PickerState.Install(host.World, new PickerState { Home = home });
        var asked = new List<GalleryRequest>();
        PickerState.Current.GalleryRequested += asked.Add;
        var picked = new List<string?>();

        GalleryPermission permission = video ? GalleryPicker.PickVideo(picked.Add) : GalleryPicker.PickImage(picked.Add);

        Assert.Equal(GalleryPermission.Granted, permission);
        GalleryRequest request = Assert.Single(asked);
        // The second value, PickMethod, is false for video and image alike.
        Assert.Equal((video, false, title, filter), (request.Video, request.PickMethod, request.Title, request.MimeType));
        Assert.Empty(picked);                 // the answer comes when the user has chosen
        request.Picked!("/media/a.file");
        // A null answer is passed on to the caller like a path, so callers must expect it.
        request.Picked!(null);
        Assert.Equal(new[] { "/media/a.file", null }, picked);
    }

    [Fact]
    public void Without_the_permission_nothing_is_shown_and_the_answer_says_so()
    {
        // A Home folder that does not exist means the permission is denied.
        PickerState.Install(host.World, new PickerState { Home = Path.Combine(home, "missing") });
        var asked = new List<GalleryRequest>();
        PickerState.Current.GalleryRequested += asked.Add;
        Assert.Equal(GalleryPermission.Denied, GalleryPicker.PickVideo(_ => Assert.Fail("no answer without the permission")));
        Assert.Empty(asked);
    }

    [Fact]
    public void Until_a_gallery_is_installed_a_pick_is_logged_and_the_picker_says_none_is_available()
    {
        PickerState.Install(host.World, new PickerState { Home = home });
        Assert.False(GalleryPicker.IsAvailable);
        // Permission and availability are separate: the answer is Granted because Home can be
        // read, yet with no gallery installed the callback is never run and a log line is all that
        // happens.
        Assert.Equal(GalleryPermission.Granted, GalleryPicker.PickImage(_ => Assert.Fail("nothing answers")));
        Assert.True(host.World.Log.Contains("GalleryPicker.PickImage: no gallery is installed"));

        // Kept in a variable so that -= removes the same delegate that was added. IsAvailable
        // follows the event's handlers, also when the last one leaves.
        Action<GalleryRequest> gallery = _ => { };
        PickerState.Current.GalleryRequested += gallery;
        Assert.True(GalleryPicker.IsAvailable);
        PickerState.Current.GalleryRequested -= gallery;
        Assert.False(GalleryPicker.IsAvailable);
    }
}
