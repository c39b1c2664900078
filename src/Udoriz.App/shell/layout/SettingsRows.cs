using Udoriz.App.Panels.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Shell.Layout;

/// <summary>
/// The settings screen's cards and rows: a titled card, check-box rows (the whole row is the
/// toggle), slider rows with their value, selector rows with previous and next around an entry
/// and its description, and rows of buttons. Rows are placed from the card's top in canvas units.
/// </summary>
internal static class SettingsRows
{
    public const float RowWidth = 584f, Inset = 10f, HeaderHeight = 44f, ToggleHeight = 46f, SliderHeight = 46f, SelectorHeight = 54f;
    const float CaptionWidth = 196f;

    static readonly Color RowFace = ScreenUi.TileLook.color;
    static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>Anchors a rect at its parent's top left, <paramref name="x"/> right and <paramref name="y"/> down from it.</summary>
    static RectTransform Place(RectTransform rt, float x, float y, float width, float height) =>
        rt.At(TopLeft, new Vector2(x, -y), new Vector2(width, height), TopLeft);

    /// <summary>A card hanging from <paramref name="top"/> (canvas units below the parent's top), with an icon and a title.</summary>
    public static RectTransform Card(Transform parent, string name, Texture2D icon, string title, float centreX, float top, float width, float height)
    {
        RectTransform card = ScreenUi.Card(parent, name, Vector2.zero, Vector2.zero)
            .At(new Vector2(0.5f, 1f), new Vector2(centreX, -top), new Vector2(width, height), new Vector2(0.5f, 1f));
        Image image = Ui.Picture(card, "Icon", Theme.AccentText, icon);
        image.preserveAspect = true;
        Place(image.rectTransform, 16f, 12f, 24f, 24f);
        Text heading = Ui.Text(card, "Heading", title, 19, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        Place(heading.rectTransform, 50f, 8f, 320f, 32f);
        return card;
    }

    /// <summary>A caption at the left of a row, and under it a muted line (named, for the descriptions a component rewrites).</summary>
    static Text? Caption(RectTransform row, string caption, string? detail, string? detailName, float width, float height)
    {
        bool twoLines = detail is not null || detailName is not null;
        Text label = Ui.Text(row, "Caption", caption, 17, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        Place(label.rectTransform, 14f, twoLines ? 4f : 0f, width, twoLines ? 22f : height);
        if (!twoLines) return null;
        Text more = Ui.Text(row, detailName ?? "Detail", detail ?? "", 14, Theme.Muted, TextAnchor.MiddleLeft);
        more.horizontalOverflow = HorizontalWrapMode.Overflow;
        Place(more.rectTransform, 14f, 24f, width, 18f);
        return more;
    }

    /// <summary>
    /// A check-box row: the row itself is the toggle, so a click anywhere on it, or Return while
    /// it is selected, flips it. The detail is fixed text, or a named text its component fills.
    /// </summary>
    public static Toggle ToggleRow(RectTransform card, string name, string caption, float y, string? detail = null, string? detailName = null)
    {
        Toggle toggle = Ui.Toggle(card, name, ScreenUi.TileLook, Shapes.CheckedBox, 26f, Theme.Accent);
        var row = Place((RectTransform)toggle.transform, Inset, y, RowWidth, ToggleHeight);
        Caption(row, caption, detail, detailName, RowWidth - 80f, ToggleHeight);
        ((RectTransform)toggle.graphic!.transform).At(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(26f, 26f), new Vector2(1f, 0.5f));
        Image box = Ui.Picture(row, "Box", Theme.Muted, Shapes.BoxOutline);
        box.rectTransform.At(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(26f, 26f), new Vector2(1f, 0.5f));
        box.transform.SetSiblingIndex(toggle.graphic.transform.GetSiblingIndex());
        return toggle;
    }

    /// <summary>A slider row: caption, the slider (its strip lights up when hovered or selected) and the value text at the right.</summary>
    public static (Slider slider, Text value) SliderRow(RectTransform card, string name, string caption, float y, float min, float max,
        bool wholeNumbers = false)
    {
        Image face = ScreenUi.Face(card, name + "Row", RowFace);
        RectTransform row = Place(face.rectTransform, Inset, y, RowWidth, SliderHeight);
        face.gameObject.AddComponent<CanvasGroup>();
        Caption(row, caption, null, null, CaptionWidth, SliderHeight);

        const float sliderWidth = 280f, sliderHeight = 36f;
        Slider slider = Ui.Slider(row, name, Theme.Knob(20f), new Vector2(sliderWidth, sliderHeight));
        Place((RectTransform)slider.transform, CaptionWidth + 8f, (SliderHeight - sliderHeight) / 2f, sliderWidth, sliderHeight);
        // The row is the slider's face: hover and the keyboard's selection light it, as they light a toggle's row.
        slider.targetGraphic = face;
        slider.colors = ScreenUi.TileLook.states;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;

        Text value = Ui.Text(row, name + "Value", "", 17, Theme.AccentText, TextAnchor.MiddleRight, bold: true);
        // A value wider than its box (a stored size far out of the slider's range) runs left on one line rather than wrapping.
        value.horizontalOverflow = HorizontalWrapMode.Overflow;
        Place(value.rectTransform, CaptionWidth + sliderWidth + 16f, 0f, RowWidth - CaptionWidth - sliderWidth - 30f, SliderHeight);
        face.gameObject.AddComponent<DimWhenLocked>().slider = slider;
        return (slider, value);
    }

    /// <summary>
    /// A selector row: caption, a previous button, the entry (and its description, when named)
    /// between, and a next button. Returns the two buttons; the texts are found by their names.
    /// </summary>
    public static (Button previous, Button next) SelectorRow(RectTransform card, string caption, string previousName, string nextName,
        string entryName, string? descriptionName, float y)
    {
        Image face = ScreenUi.Face(card, entryName + "Row", RowFace);
        RectTransform row = Place(face.rectTransform, Inset, y, RowWidth, SelectorHeight);
        Caption(row, caption, null, null, CaptionWidth, SelectorHeight);

        const float button = 42f, left = CaptionWidth + 8f;
        float right = RowWidth - 8f - button;
        Button previous = Arrow(row, previousName, Shapes.ChevronLeft, left, (SelectorHeight - button) / 2f, button);
        Button next = Arrow(row, nextName, Shapes.ChevronRight, right, (SelectorHeight - button) / 2f, button);

        float textLeft = left + button + 8f, textWidth = right - 8f - textLeft;
        Text entry = Ui.Text(row, entryName, "", 17, Theme.TextColor, bold: true);
        entry.horizontalOverflow = HorizontalWrapMode.Overflow;
        if (descriptionName is null)
        {
            Place(entry.rectTransform, textLeft, 0f, textWidth, SelectorHeight);
            return (previous, next);
        }
        Place(entry.rectTransform, textLeft, 6f, textWidth, 22f);
        Text description = Ui.Text(row, descriptionName, "", 13, Theme.Muted);
        description.horizontalOverflow = HorizontalWrapMode.Overflow;
        Place(description.rectTransform, textLeft, 29f, textWidth, 18f);
        EntryPlace place = entry.gameObject.AddComponent<EntryPlace>();
        (place.description, place.left, place.width) = (description, textLeft, textWidth);
        return (previous, next);
    }

    static Button Arrow(RectTransform row, string name, Texture2D icon, float x, float y, float size)
    {
        Button button = Ui.Button(row, name, ScreenUi.TileLook);
        Place((RectTransform)button.transform, x, y, size, size);
        Ui.Icon(button, icon, 20f, Theme.AccentText);
        return button;
    }

    /// <summary>A plain button with an icon, placed in a card.</summary>
    public static Button CardButton(RectTransform card, string name, Texture2D? icon, string caption, float x, float y, float width, float height,
        bool accent = false)
    {
        // The size of the rows' captions, not of the screen's big buttons.
        Button button = ScreenUi.Wide(card, name, icon, caption, Vector2.zero, new Vector2(width, height), accent, fontSize: 18);
        Place((RectTransform)button.transform, x, y, width, height);
        return button;
    }

    /// <summary>A small pill with a warning icon and a line of text, faded through its canvas group.</summary>
    public static CanvasGroup Badge(RectTransform card, string name, string text, float x, float y, float width, float height)
    {
        Image pill = ScreenUi.Face(card, name, ScreenUi.WarningFace);
        RectTransform rt = Place(pill.rectTransform, x, y, width, height);
        CanvasGroup group = pill.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Image icon = Ui.Picture(rt, "Icon", ScreenUi.Warning, Shapes.Warning);
        icon.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(18f, 18f), new Vector2(0f, 0.5f));
        Text label = Ui.Text(rt, "Text", text, 14, Theme.TextColor, TextAnchor.MiddleLeft);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.rectTransform.Fill(left: 36f, right: 8f);
        return group;
    }
}

/// <summary>
/// Keeps a selector's entry above its description, or in the middle of the row when the entry
/// has none (some video modes have an empty one), so the entry never sits high over a blank line.
/// </summary>
internal sealed class EntryPlace : Behaviour
{
    public Text? description;
    public float left, width;

    protected override void LateUpdate()
    {
        if (description is null) return;
        bool alone = description.text.Length == 0;
        ((RectTransform)transform).At(new Vector2(0f, 1f), new Vector2(left, alone ? 0f : -6f),
            new Vector2(width, alone ? SettingsRows.SelectorHeight : 22f), new Vector2(0f, 1f));
    }
}

/// <summary>
/// Lays the shown buttons of one row of a card side by side at equal widths, so a button hidden
/// once the scene has loaded leaves no hole beside the others.
/// </summary>
internal sealed class ShareRow : Behaviour
{
    public RectTransform[] items = Array.Empty<RectTransform>();
    public float x, y, width, height, gap;

    protected override void LateUpdate()
    {
        int shown = items.Count(i => i.gameObject.activeSelf);
        if (shown == 0) return;
        float each = (width - gap * (shown - 1)) / shown, at = x;
        foreach (RectTransform item in items)
        {
            if (!item.gameObject.activeSelf) continue;
            item.At(new Vector2(0f, 1f), new Vector2(at, -y), new Vector2(each, height), new Vector2(0f, 1f));
            at += each + gap;
        }
    }
}

/// <summary>Greys a slider's whole row while the slider takes no input.</summary>
internal sealed class DimWhenLocked : Behaviour
{
    public Slider? slider;
    CanvasGroup? group;

    protected override void Awake() => group = gameObject.GetComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (slider is not null && group is not null) group.alpha = slider.IsInteractable() ? 1f : 0.4f;
    }
}
