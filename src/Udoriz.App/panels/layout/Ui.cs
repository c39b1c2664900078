using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>
/// The few builders every panel page is made of: rects, texts, buttons, sliders and toggles.
/// A new object takes its parent's layer, so everything under the viewer canvas stays on the
/// layer its cameras draw. Positions are canvas units from the parent's anchor point.
/// </summary>
internal static class Ui
{
    public static RectTransform Rect(Transform parent, string name, params Type[] components)
    {
        var go = new GameObject(name, new[] { typeof(RectTransform) }.Concat(components).ToArray()) { layer = parent.gameObject.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each way), then the offset and size.</summary>
    public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Fills the parent, less the given insets (left, bottom, right, top; negative grows it).</summary>
    public static RectTransform Fill(this RectTransform rt, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static Image Picture(Transform parent, string name, Color color, Texture2D? sprite = null, bool raycast = false)
    {
        Image image = Rect(parent, name, typeof(Image)).gameObject.GetComponent<Image>()!;
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A label filling its rect; texts never catch the pointer, the control under them does.</summary>
    public static Text Text(Transform parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = false)
    {
        Text label = Rect(parent, name, typeof(Text)).gameObject.GetComponent<Text>()!;
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>An image and a button, tinted by the theme's states; an icon or a caption goes on top of it.</summary>
    public static Button Button(Transform parent, string name, ButtonLook look) => Faced<Button>(parent, name, look);

    /// <summary>A control of this kind on an image face of the look, which its states tint.</summary>
    static T Faced<T>(Transform parent, string name, ButtonLook look) where T : Selectable
    {
        RectTransform rt = Rect(parent, name, typeof(Image), typeof(T));
        Image face = rt.gameObject.GetComponent<Image>()!;
        face.sprite = look.face;
        face.type = look.face is null ? Image.Type.Simple : Image.Type.Sliced;
        face.border = look.faceBorder;
        face.pixelsPerUnit = look.pixelsPerUnit;
        face.color = look.color;
        T control = rt.gameObject.GetComponent<T>()!;
        control.targetGraphic = face;
        control.colors = look.states;
        return control;
    }

    public static Image Icon(Button button, Texture2D icon, float size, Color color)
    {
        Image image = Picture(button.transform, "Icon", color, icon);
        image.rectTransform.At(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size, size));
        image.preserveAspect = true;
        return image;
    }

    /// <summary>
    /// A slider in the shape the panels look up: "Background", "Fill Area/Fill" and
    /// "Handle Slide Area/Handle". The slider's rect is the track's hit area; the background
    /// fills it (so the whole strip takes presses and the gaze), the bar drawn inside it is thin.
    /// </summary>
    public static Slider Slider(Transform parent, string name, SliderLook look, Vector2 size)
    {
        RectTransform rt = Rect(parent, name, typeof(Slider));
        rt.sizeDelta = size;
        Slider slider = rt.gameObject.GetComponent<Slider>()!;
        float barScale = Shapes.BarSize / size.y;

        Image background = Picture(rt, "Background", look.track, look.bar, raycast: true);
        background.type = Image.Type.Sliced;
        background.border = look.barBorder;
        background.pixelsPerUnit = barScale;
        background.rectTransform.Fill();

        RectTransform fillArea = Rect(rt, "Fill Area").Fill(left: look.handleWidth * 0.5f, right: look.handleWidth * 0.5f);
        Image fill = Picture(fillArea, "Fill", look.fill, look.bar);   // the strip under it takes the presses
        fill.type = Image.Type.Sliced;
        fill.border = look.barBorder;
        fill.pixelsPerUnit = barScale;
        // The fill runs from the track's start to the handle's centre, so it reaches under the handle.
        fill.rectTransform.Fill(left: -look.handleWidth * 0.5f);

        // The slider stretches its handle over this area's height: the area is as tall as the handle.
        RectTransform handleArea = Rect(rt, "Handle Slide Area");
        handleArea.anchorMin = new Vector2(0f, 0.5f);
        handleArea.anchorMax = new Vector2(1f, 0.5f);
        handleArea.sizeDelta = new Vector2(-look.handleWidth, look.handleHeight);
        Image handle = Picture(handleArea, "Handle", look.handle, look.handleSprite, raycast: look.handleCatchesPointer);
        handle.type = look.handleSprite is null ? Image.Type.Simple : Image.Type.Sliced;
        handle.border = look.handleBorder;
        handle.pixelsPerUnit = Shapes.PillHeight / look.handleHeight;
        RectTransform handleRect = handle.rectTransform;
        handleRect.sizeDelta = new Vector2(look.handleWidth, 0f);

        slider.fillRect = fill.rectTransform;
        slider.handleRect = handleRect;
        slider.targetGraphic = handle;
        slider.colors = look.states;
        return slider;
    }

    /// <summary>The text shown on a slider's handle.</summary>
    public static Text HandleText(Slider slider, string name, int size, Color color)
    {
        Text value = Text(slider.handleRect!, name, "", size, color, bold: true);
        value.rectTransform.Fill();
        value.horizontalOverflow = HorizontalWrapMode.Overflow;
        HandleFit fit = slider.handleRect!.gameObject.AddComponent<HandleFit>();
        fit.value = value;
        fit.minWidth = slider.handleRect.sizeDelta.x;
        return value;
    }

    public static Toggle Toggle(Transform parent, string name, ButtonLook look, Texture2D mark, float markSize, Color markColor)
    {
        Toggle toggle = Faced<Toggle>(parent, name, look);
        Image check = Picture(toggle.transform, "Checkmark", markColor, mark);
        check.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(markSize * 0.5f + 8f, 0f), new Vector2(markSize, markSize), new Vector2(0.5f, 0.5f));
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }
}

/// <summary>How a button or toggle looks: its face (sliced picture or plain colour) and the tints of its states.</summary>
internal sealed record ButtonLook(Texture2D? face, Vector4 faceBorder, float pixelsPerUnit, Color color, ColorBlock states);

/// <summary>How a slider looks: a thin bar inside its hit strip, the fill, and the handle.</summary>
internal sealed record SliderLook(
    Texture2D? bar, Vector4 barBorder, Color track, Color fill,
    Texture2D? handleSprite, Vector4 handleBorder, Color handle, float handleWidth, float handleHeight,
    bool handleCatchesPointer, ColorBlock states);
