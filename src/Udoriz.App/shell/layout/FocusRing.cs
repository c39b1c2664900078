using Udoriz.App.Panels.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Shell.Layout;

/// <summary>
/// Rings the selected control of its canvas while the keyboard is in use: a tint alone reads
/// the same as the mouse's hover and is faint on small buttons. Tab or an arrow brings the ring,
/// a mouse press takes it away, as desktop apps do. The ring hangs under the control's face (a
/// slider's is its whole row), so it moves, fades and hides with it.
/// </summary>
internal sealed class FocusRing : Behaviour
{
    /// <summary>Canvas units the ring stands outside the face.</summary>
    public const float Margin = 5f;
    public const string RingName = "FocusRing";

    Image? ring;
    bool keyboard;

    public bool IsShown => ring is { IsDestroyed: false } r && r.gameObject.activeInHierarchy;

    /// <summary>The object the ring is drawn around, if it shows.</summary>
    public Transform? Around => IsShown ? ring!.transform.parent : null;

    // The keys that move the selection: the lists' page keys select a row too.
    static readonly KeyCode[] MovingKeys =
    [
        KeyCode.Tab, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.PageUp, KeyCode.PageDown, KeyCode.Home, KeyCode.End,
    ];

    protected override void LateUpdate()
    {
        InputView input = World.Current.Input.ViewFor(gameObject);
        if (input.GetMouseButtonDown(0)) keyboard = false;
        foreach (KeyCode key in MovingKeys)
            if (input.GetKeyDown(key)) keyboard = true;

        Transform? face = keyboard ? SelectedFace() : null;
        if (face is null)
        {
            if (ring is { IsDestroyed: false }) ring.gameObject.SetActive(false);
            return;
        }
        if (ring is not { IsDestroyed: false }) ring = Make();
        if (!ReferenceEquals(ring.transform.parent, face))
        {
            ring.transform.SetParent(face, false);
            ring.gameObject.layer = face.gameObject.layer;
            ring.rectTransform.Fill(-Margin, -Margin, -Margin, -Margin);
        }
        ring.transform.SetAsLastSibling();
        ring.gameObject.SetActive(true);
    }

    /// <summary>The selected control's face when the control is on this canvas and can be used.</summary>
    Transform? SelectedFace()
    {
        GameObject? selected = EventSystem.current?.currentSelectedGameObject;
        if (selected is null || !selected.activeInHierarchy || !selected.transform.IsChildOf(transform)) return null;
        if (selected.GetComponent<Selectable>() is not { } control || !control.IsInteractable()) return null;
        return control.targetGraphic is { IsDestroyed: false } g && g.transform.IsChildOf(transform) ? g.transform : selected.transform;
    }

    Image Make()
    {
        Image image = Ui.Picture(transform, RingName, Theme.AccentText, Shapes.FocusRing);
        image.type = Image.Type.Sliced;
        image.border = Shapes.FocusRingBorder;
        image.pixelsPerUnit = 1.4f;
        return image;
    }
}
