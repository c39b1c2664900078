using System.Collections;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Services;

/// <summary>
/// "s" saves the screen for store pictures, at each size switched on (x1 the window's, x2 …
/// x5 enlarged that many times), one frame apart, as "1280x720-09-05-07.png" (the size, then
/// the hour, minute and second of its frame) in the user's picture folder under "Udoriz".
/// </summary>
public sealed class Screenshot : Behaviour
{
    public bool x1 = true, x2, x3, x4, x5;
    public int multiplier = 1;
    /// <summary>Where the files go; empty: the picture folder's "Udoriz".</summary>
    public string folder = "";
    /// <summary>The local time a name is made with.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    protected override void Update()
    {
        // An "s" typed into a text field is a letter, not a screenshot.
        if (Input.GetKeyDown(KeyCode.S) && !TextEntry.Active) StartCoroutine(Take());
    }

    IEnumerator Take()
    {
        yield return new WaitForEndOfFrame();
        bool[] sizes = [x1, x2, x3, x4, x5];
        for (int k = 1; k <= 5; k++)
        {
            if (!sizes[k - 1]) continue;
            multiplier = k;
            ScreenCapture.CaptureScreenshot(Path.Combine(Folder(), NameFor(Screen.width, Screen.height, k, now())), k);
            yield return new WaitForEndOfFrame();
        }
    }

    public static string NameFor(int width, int height, int k, DateTime time) =>
        $"{width * k}x{height * k}-{time.Hour:00}-{time.Minute:00}-{time.Second:00}.png";

    string Folder() => folder.Length > 0 ? folder
        : Path.Combine(MediaFolders.PicturesFolder(PickerState.Current.Home, Environment.GetEnvironmentVariable("XDG_CONFIG_HOME")), "Udoriz");
}
