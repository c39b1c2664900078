using Udoriz.App.Panels.Layout;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Browsing.Gallery;

/// <summary>
/// One tile of the gallery's grid: the file's picture (its kind's icon until the picture is made,
/// or for good when none can be), and its name under it. A tile shows whichever file its place in
/// the grid holds now; arrows on it move through the whole list, not only the tiles in view.
/// </summary>
public sealed class GalleryTile : Behaviour, IMoveHandler, ISelectHandler
{
    internal GalleryView? view;
    internal Button button = null!;
    internal RawImage picture = null!;
    internal Image icon = null!;
    internal Text fileName = null!;
    internal Vector2 pictureBox;

    /// <summary>The place in the list of the file shown, or -1.</summary>
    public int Index { get; private set; } = -1;
    public MediaFile? File { get; private set; }

    internal void Bind(int index, MediaFile? file, Texture2D? thumbnail)
    {
        Index = index;
        if (!ReferenceEquals(File, file))
        {
            File = file;
            fileName.text = file?.Name ?? "";
        }
        picture.texture = thumbnail;
        bool made = thumbnail is { IsDestroyed: false };
        if (picture.gameObject.activeSelf != made) picture.gameObject.SetActive(made);
        if (icon.gameObject.activeSelf == made) icon.gameObject.SetActive(!made);
        if (!made) return;
        float scale = Math.Min(pictureBox.x / thumbnail!.width, pictureBox.y / thumbnail.height);
        // A picture one pixel across still shows as a line rather than vanishing.
        picture.rectTransform.sizeDelta = new Vector2(Math.Max(2f, thumbnail.width * scale), Math.Max(2f, thumbnail.height * scale));
    }

    // Runs after the button's own move, which stepped through the tiles in view only.
    public void OnMove(AxisEventData eventData) => view?.Move(this, eventData.moveDir);

    public void OnSelect(BaseEventData eventData) => view?.Selected(this);
}

/// <summary>Hands the wheel over the grid to the gallery.</summary>
internal sealed class GalleryWheel : Behaviour, IScrollHandler
{
    internal GalleryView? view;

    public void OnScroll(PointerEventData eventData) => view?.Scroll(eventData.scrollDelta.y);
}
