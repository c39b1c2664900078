using Udoriz.App.Panels.Layout;
using Udoriz.Engine;
using static Udoriz.App.Panels.Layout.Ui;
using N = Udoriz.App.Panels.PanelNames;

namespace Udoriz.App.Panels;

public static partial class PanelLayout
{
    // The viewer panel is one card, kept well inside an eye's view (about 560 × 630 canvas units
    // are visible at its distance); the flat panel's bar spans most of a 1280 × 720 window.
    const float CardWidth = 450f, CardTop = 186f, Pad = 16f;
    const float BarWidth = 980f, BarHeight = 140f, BarBottom = 16f;
    const float RowHeight = 28f, SliderHeight = 26f, LabelWidth = 104f, ResetSize = 26f;
    const float TransportRowY = -108f, SeekStep = 54f, FileStep = 108f, FullScreenRoom = 48f;

    /// <summary>
    /// Fractions of a rectangle with y pointing up, used both as anchors in the parent and as
    /// pivots of the placed object. Offsets from TopLeft therefore go down with negative y.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), Middle = new(0.5f, 0.5f), BottomMiddle = new(0.5f, 0f);

    // ---- the main page ----

    static void MainPage(RectTransform canvas, PanelCanvas d)
    {
        RectTransform page = Rect(canvas, N.MainPage, typeof(CanvasGroup));
        Stack stack = page.gameObject.AddComponent<Stack>();
        RectTransform frame;
        if (d.CardPage)
        {
            page.At(Middle, new Vector2(0f, CardTop), new Vector2(CardWidth, 0f), new Vector2(0.5f, 1f));
            Card(page);
            frame = page;
        }
        else
        {
            page.Fill();
            page.pivot = new Vector2(0.5f, 0f);
            frame = Rect(page, d.TransportHolder!, typeof(Image));
            frame.At(BottomMiddle, new Vector2(0f, BarBottom), new Vector2(BarWidth, BarHeight), BottomMiddle);
            CardFace(frame.gameObject.GetComponent<Image>()!);
        }
        float frameWidth = frame.sizeDelta.x;

        // Position and file name across the top of the frame, transport buttons under them.
        // The gaze tells a seek by the object it rests on: the strip itself, never its knob or fill.
        Slider position = Slider(frame, N.Position, Theme.Knob(14f, catchesPointer: false), new Vector2(frameWidth - 2 * Pad, 22f));
        ((RectTransform)position.transform).At(TopLeft, new Vector2(Pad, -40f), new Vector2(frameWidth - 2 * Pad, 22f));
        Text elapsed = Text(position.transform, N.TimeCurrent, "00:00:00", Theme.Small, Theme.Muted, TextAnchor.UpperLeft);
        elapsed.rectTransform.At(new Vector2(0f, 0f), new Vector2(0f, -1f), new Vector2(140f, 20f), TopLeft);
        Text left = Text(position.transform, N.TimeLeft, "-00:00:00", Theme.Small, Theme.Muted, TextAnchor.UpperRight);
        left.rectTransform.At(new Vector2(1f, 0f), new Vector2(0f, -1f), new Vector2(140f, 20f), new Vector2(1f, 1f));
        Text fileName = Text(d.FileNameUnderPosition ? position.transform : frame, N.FileName, "", Theme.Body + 1, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        if (d.FileNameUnderPosition) fileName.rectTransform.At(TopLeft, new Vector2(0f, 28f), new Vector2(frameWidth - 2 * Pad - 50f, 24f));
        else fileName.rectTransform.At(TopLeft, new Vector2(Pad, -10f), new Vector2(frameWidth - 2 * Pad - 50f, 24f));

        Transport(frame, d, frameWidth);
        if (d.CardPage) Divider(page, TransportRowY - 31f);

        Button settings = Button(page, N.Settings, Theme.Round);
        Icon(settings, Shapes.Gear, 22f, Theme.TextColor);
        if (d.CardPage) ((RectTransform)settings.transform).At(TopLeft, new Vector2(frameWidth - Pad - 34f, -8f), new Vector2(34f, 34f));
        else ((RectTransform)settings.transform).At(BottomMiddle, new Vector2(BarWidth / 2 - Pad - 20f, BarBottom + BarHeight + TransportRowY), new Vector2(40f, 40f), Middle);

        // The viewer's geometry, one row each, and the view buttons. On the card they stack under
        // the transport row; over the window they split between the top corners, in the band a
        // flat screen leaves above each eye's picture, and the rest goes under the right ones.
        Stack.Column rows = d.CardPage
            ? stack.AddColumn(Pad, -TransportRowY + 34f)
            : stack.AddColumn(Pad + ResetSize + 10f, 14f, spacing: 12f, fromRight: true);
        Stack.Column first = d.CardPage ? rows : stack.AddColumn(Pad + LabelWidth + 12f, 14f, spacing: 12f);
        string[] geometry = { N.Fov, N.LensCorrection, N.Distance, N.DistanceVertical, N.RectSize };
        string[] captions = { "Field of view", "Lens", "Eye distance", "Height", "Eye width" };
        string[] values = { N.FovValue, N.LensCorrectionValue, N.DistanceValue, N.DistanceValue, N.RectSizeValue };
        string?[] resets = { null, N.LensCorrectionReset, N.DistanceReset, N.DistanceVerticalReset, N.RectSizeReset };
        float trackWidth = d.CardPage ? CardWidth - 2 * Pad - LabelWidth - ResetSize - 10f : 220f;
        for (int i = 0; i < geometry.Length; i++)
            (i < 3 ? first : rows).Add(RowHeight, SliderRow(page, geometry[i], captions[i], values[i], resets[i], trackWidth, !d.CardPage)).indent =
                d.CardPage ? LabelWidth : 0f;
        if (d.EffectSliders)
        {
            // Their ranges belong to the 3D mode the scene sets up beside them.
            rows.Add(RowHeight, SliderRow(page, N.TimeStep, "Step, ms", null, null, trackWidth, true));
            rows.Add(RowHeight, SliderRow(page, N.Rayas, "Stripes", null, null, trackWidth, true));
        }
        if (d.PhotoControls)
        {
            rows.Add(44f, Chip(page, N.Projection, "Projection", N.ProjectionStatus, "", statusLines: 2, overPhoto: true),
                Chip(page, N.RotateScreen, "Turn", N.RotateScreenStatus, "0º", overPhoto: true), Chip(page, N.Sound, "Sound", N.SoundStatus, "OFF", overPhoto: true));
        }

        RectTransform reset = Chip(page, N.Reset, "Recenter", null, null);
        RectTransform switchView = Chip(page, N.SwitchView, "Swap eyes", N.SwitchViewStatus, "OFF");
        if (d.CardPage)
        {
            RectTransform panelMode = Chip(page, N.PanelMode, "Panel", N.PanelModeStatus, "AUTO");
            Stack.Line chips = rows.Add(32f, reset, panelMode, switchView);
            chips.before = 6f;
            stack.fitBottom = Pad;
        }
        else
        {
            // Beside the transport buttons, at the bar's left end.
            reset.At(BottomMiddle, new Vector2(-BarWidth / 2 + Pad, BarBottom + BarHeight + TransportRowY), reset.sizeDelta, new Vector2(0f, 0.5f));
            switchView.At(BottomMiddle, new Vector2(-BarWidth / 2 + Pad + reset.sizeDelta.x + 8f, BarBottom + BarHeight + TransportRowY), switchView.sizeDelta, new Vector2(0f, 0.5f));
        }
        stack.Arrange();
    }

    /// <summary>
    /// Previous, −10 s, play or pause, +10 s, next and the rate, in one row of the frame. The
    /// seek and rate buttons hang under previous and pause, as the panels expect them; pause is
    /// never hidden, so neither are they: play covers it while paused.
    /// </summary>
    static void Transport(RectTransform frame, PanelCanvas d, float frameWidth)
    {
        float centre = frameWidth / 2f;
        Button previous = TransportButton(frame, N.PreviousFile, Shapes.Previous, 40f, 22f);
        Place(previous, frame, centre - FileStep);
        Button back = SeekButton(previous.transform, N.Back10s, Shapes.Back);
        ((RectTransform)back.transform).At(Middle, new Vector2(FileStep - SeekStep, 0f), new Vector2(44f, 44f));

        Button pause = TransportButton(frame, N.Pause, Shapes.Pause, 50f, 22f, Theme.AccentRound);
        Place(pause, frame, centre);

        Button forward = SeekButton(pause.transform, N.Forward10s, Shapes.Forward);
        ((RectTransform)forward.transform).At(Middle, new Vector2(SeekStep, 0f), new Vector2(44f, 44f));
        Button next = TransportButton(d.NextFileUnderPause ? pause.transform : frame, N.NextFile, Shapes.Next, 40f, 22f);
        if (d.NextFileUnderPause) ((RectTransform)next.transform).At(Middle, new Vector2(FileStep, 0f), new Vector2(40f, 40f));
        else Place(next, frame, centre + FileStep);

        Button rate = Button(pause.transform, N.RateButton, Theme.Plain);
        // On the bar: left of the settings button (and of full screen, when the bar has it).
        float rateRight = d.CardPage ? frameWidth - Pad : frameWidth - Pad - 40f - 12f - (d.BarControls ? FullScreenRoom : 0f);
        ((RectTransform)rate.transform).At(Middle, new Vector2(rateRight - 28f - centre, 0f), new Vector2(56f, 32f));
        Text rateText = Text(rate.transform, N.RateButtonText, "x1", Theme.Body, Theme.TextColor, bold: true);
        rateText.rectTransform.Fill();

        if (d.BarControls) BarControls(frame, centre, rate);

        // Made last, so while paused it lies over pause, which stays up with what hangs under it.
        Button play = TransportButton(frame, N.Play, Shapes.Play, 50f, 24f, Theme.AccentRound);
        Place(play, frame, centre);
        play.gameObject.SetActive(false);
    }

    /// <summary>Between next and the rate: the volume, a speaker before its slider; before the settings button: full screen.</summary>
    static void BarControls(RectTransform frame, float centre, Button rate)
    {
        float left = centre + FileStep + 40f, right = ((RectTransform)rate.transform).anchoredPosition.x + centre - 28f - 16f;
        Image speaker = Picture(frame, "Speaker", Theme.Muted, Shapes.Speaker);
        speaker.rectTransform.At(TopLeft, new Vector2(left + 12f, TransportRowY), new Vector2(22f, 22f), Middle);
        speaker.raycastTarget = false;
        float trackLeft = left + 32f, width = right - trackLeft;
        Slider volume = Slider(frame, N.BarVolume, Theme.Knob(16f), new Vector2(width, 20f));
        ((RectTransform)volume.transform).At(TopLeft, new Vector2(trackLeft, TransportRowY), new Vector2(width, 20f), new Vector2(0f, 0.5f));
        volume.minValue = 0f;
        volume.maxValue = 1f;

        Button full = TransportButton(frame, N.FullScreen, Shapes.FullScreen, 40f, 20f);
        ((RectTransform)full.transform).At(TopLeft, new Vector2(frame.sizeDelta.x - Pad - 40f - 12f - 20f, TransportRowY), new Vector2(40f, 40f), Middle);
    }

    static void Place(Button button, RectTransform frame, float x)
    {
        // Keeps the button's present size, so the size must be set before this call, as
        // TransportButton does.
        var rt = (RectTransform)button.transform;
        rt.At(TopLeft, new Vector2(x, TransportRowY), rt.sizeDelta, Middle);
    }

    static Button TransportButton(Transform parent, string name, Texture2D icon, float size, float iconSize, ButtonLook? look = null)
    {
        Button b = Button(parent, name, look ?? Theme.Round);
        ((RectTransform)b.transform).sizeDelta = new Vector2(size, size);
        Icon(b, icon, iconSize, Theme.TextColor);
        return b;
    }

    static Button SeekButton(Transform parent, string name, Texture2D arrow)
    {
        // The size is left to the caller, which sets 44 × 44 when it places the button. Both
        // directions show the same "10"; the arrow tells them apart.
        Button b = Button(parent, name, Theme.Round);
        Icon(b, arrow, 40f, Theme.TextColor);
        Text ten = Text(b.transform, "Label", "10", Theme.Small, Theme.TextColor, bold: true);
        ten.rectTransform.Fill(top: -1f);
        return b;
    }

    /// <summary>A slider as one row: caption at its left, value on its handle, reset button at its right.</summary>
    static RectTransform SliderRow(RectTransform page, string name, string caption, string? valueName, string? resetName, float width, bool rowFace)
    {
        // A handle with a value on it is a pill; without one, a round knob.
        Slider slider = Slider(page, name, valueName is null ? Theme.Knob(18f) : Theme.Bar(54f, 20f), new Vector2(width, SliderHeight));
        // The returned rectangle covers the track alone. The caption hangs 104 to its left and the
        // reset button reaches 36 past its right end, so a caller that stacks rows from the left
        // must indent them by LabelWidth.
        var rt = (RectTransform)slider.transform;
        if (rowFace)
        {
            // A row of its own on the flat screen: a face behind caption, track and reset.
            Image face = Picture(rt, "Row", Theme.Row, Shapes.RoundedBox);
            face.type = Image.Type.Sliced;
            face.border = Shapes.RoundedBoxBorder;
            face.pixelsPerUnit = 1.6f;
            // Negative insets make the face overhang the slider: 116 left, 42 right and 5 above
            // and below. It is 36 high, which fits the flat column's step of 28 + 12 = 40. The
            // right side allows for a reset button even when the row has none, so the faces end in
            // line.
            face.rectTransform.Fill(left: -LabelWidth - 12f, bottom: -5f, right: -(ResetSize + 16f), top: -5f);
            // Siblings are drawn in order, and the face was added after the slider's own parts;
            // without this move it would cover the track and handle.
            face.transform.SetSiblingIndex(0);
        }
        Text label = Text(rt, "Label", caption, Theme.Body, Theme.Muted, TextAnchor.MiddleLeft);
        label.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(-LabelWidth, 0f), new Vector2(LabelWidth - 6f, SliderHeight), new Vector2(0f, 0.5f));
        if (valueName is not null) HandleText(slider, valueName, Theme.Small, Theme.OnLight);
        if (resetName is not null)
        {
            Button reset = Button(rt, resetName, Theme.Round);
            ((RectTransform)reset.transform).At(new Vector2(1f, 0.5f), new Vector2(10f, 0f), new Vector2(ResetSize, ResetSize), new Vector2(0f, 0.5f));
            Icon(reset, Shapes.Undo, 16f, Theme.TextColor);
        }
        return rt;
    }

    /// <summary>A labelled button; its status text, when it has one, follows the caption.</summary>
    static RectTransform Chip(RectTransform page, string name, string caption, string? statusName, string? status, int statusLines = 1, bool overPhoto = false)
    {
        // A chip over a photo has a face of its own: the photo may be as light as the plain face.
        Button b = Button(page, name, overPhoto ? Theme.DarkPlain : Theme.Plain);
        var rt = (RectTransform)b.transform;
        float height = overPhoto ? 44f : 32f;
        Text label = Text(rt, "Label", caption, Theme.Body, Theme.TextColor, TextAnchor.MiddleLeft);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        float width = label.preferredWidth + 28f;
        label.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(label.preferredWidth + 2f, 30f), new Vector2(0f, 0.5f));
        if (statusName is not null)
        {
            // A two-line status ("2D", "360º") is set smaller, one line under the other.
            int size = statusLines > 1 ? Theme.Small - 2 : Theme.Body;
            float statusWidth = statusLines > 1 ? 84f : overPhoto ? 44f : 62f;
            Text value = Text(rt, statusName, status ?? "", size, Theme.AccentText, TextAnchor.MiddleLeft, bold: true);
            value.horizontalOverflow = HorizontalWrapMode.Overflow;
            value.verticalOverflow = VerticalWrapMode.Overflow;
            value.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(width - 6f, 0f), new Vector2(statusWidth, height - 4f), new Vector2(0f, 0.5f));
            width += statusWidth;
        }
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    // ---- the settings and subtitle pages ----

    static void SettingsPage(RectTransform canvas, PanelCanvas d)
    {
        RectTransform page = DialogPage(canvas, d, N.SettingsPage, "Settings", N.SettingsOk);
        page.gameObject.AddComponent<CanvasGroup>();
        Stack stack = page.gameObject.GetComponent<Stack>()!;
        Stack.Column column = stack.columns[0];
        float track = CardWidth - 2 * Pad - LabelWidth - 6f;
        (string name, string caption, string value)[] sliders =
        {
            (N.Volumen, "Volume", N.VolumenValue), (N.Brillo, "Brightness", N.BrilloValue), (N.Saturacion, "Saturation", N.SaturacionValue),
            (N.Contraste, "Contrast", N.ContrasteValue), (N.Resolution, "Resolution", N.ResolutionValue),
        };
        foreach (var (name, caption, value) in sliders)
            column.Add(RowHeight, SliderRow(page, name, caption, value, null, track, false)).indent = LabelWidth;

        float tile = (CardWidth - 2 * Pad - 3 * 8f) / 4f;
        column.Add(46f, Tile(page, N.Scale, "Aspect", N.ScaleText, "1:1", tile), Tile(page, N.InvertScale, "Invert", N.InvertScaleText, "OFF", tile),
            Tile(page, N.Loop, "Loop", N.LoopText, "NEXT", tile), Tile(page, N.SubtitleConfig, "Subtitles", null, "Adjust", tile)).before = 6f;
        column.Add(34f, Track(page, N.AudioTrack, "Audio track", N.AudioTrackText, N.AudioTrackDescription, CardWidth - 2 * Pad));
        column.Add(34f, Track(page, N.SubtitleTrack, "Subtitle track", N.SubtitleTrackText, N.SubtitleTrackDescription, CardWidth - 2 * Pad));
        stack.Arrange();
    }

    static void SubtitlePage(RectTransform canvas, PanelCanvas d)
    {
        RectTransform page = DialogPage(canvas, d, N.SubtitlePage, "Subtitles", N.SubtitleConfigOk);
        Stack stack = page.gameObject.GetComponent<Stack>()!;
        float track = CardWidth - 2 * Pad - LabelWidth - 6f;
        stack.columns[0].Add(RowHeight, SliderRow(page, N.SubtitleSize, "Size", N.SubtitleSizeText, null, track, false)).indent = LabelWidth;
        stack.columns[0].Add(RowHeight, SliderRow(page, N.SubtitlePosition, "Height", N.SubtitlePositionText, null, track, false)).indent = LabelWidth;
        stack.columns[0].Add(RowHeight, SliderRow(page, N.SubtitleDepth, "Depth", N.SubtitleDepthText, null, track, false)).indent = LabelWidth;
        stack.Arrange();
    }

    /// <summary>A card with a title and its OK button at the top; rows go into its stack's one column.</summary>
    static RectTransform DialogPage(RectTransform canvas, PanelCanvas d, string name, string title, string okName)
    {
        // In the viewer a dialog hangs from the same top edge as the main card. On the flat screen
        // its pivot is the centre, so it grows equally up and down as rows are added.
        RectTransform page = Rect(canvas, name);
        if (d.World) page.At(Middle, new Vector2(0f, CardTop), new Vector2(CardWidth, 0f), new Vector2(0.5f, 1f));
        else page.At(Middle, Vector2.zero, new Vector2(CardWidth, 0f), Middle);
        Card(page);
        Text heading = Text(page, "Title", title, Theme.Title, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        heading.rectTransform.At(TopLeft, new Vector2(Pad, -12f), new Vector2(240f, 30f));
        Button ok = Button(page, okName, Theme.AccentPlain);
        ((RectTransform)ok.transform).At(new Vector2(1f, 1f), new Vector2(-Pad, -10f), new Vector2(76f, 32f));
        Text okText = Text(ok.transform, "Label", "Done", Theme.Body, Color.white, bold: true);
        okText.rectTransform.Fill();
        Divider(page, -50f);
        // The caller adds its rows to this column and must then call Arrange itself, since the
        // rows are not known here.
        Stack stack = page.gameObject.AddComponent<Stack>();
        stack.AddColumn(Pad, 60f);
        stack.fitBottom = Pad;
        return page;
    }

    /// <summary>A button with a caption over its current value.</summary>
    static RectTransform Tile(RectTransform page, string name, string caption, string? valueName, string value, float width)
    {
        Button b = Button(page, name, Theme.Plain);
        var rt = (RectTransform)b.transform;
        rt.sizeDelta = new Vector2(width, 46f);
        Text label = Text(rt, "Label", caption, Theme.Small, Theme.Muted, TextAnchor.UpperCenter);
        label.rectTransform.Fill(left: 4f, right: 4f, top: 4f);
        // Caption and value both span the tile and are kept apart by their alignment, top and
        // bottom. Without a valueName the text is called "Value", as on the Subtitles tile, whose
        // "Adjust" is a fixed word.
        Text shown = Text(rt, valueName ?? "Value", value, Theme.Body, Theme.TextColor, TextAnchor.LowerCenter, bold: true);
        shown.rectTransform.Fill(left: 4f, bottom: 5f, right: 4f);
        return rt;
    }

    /// <summary>A track button: caption, then the track's number and, after it, its description.</summary>
    static RectTransform Track(RectTransform page, string name, string caption, string numberName, string descriptionName, float width)
    {
        Button b = Button(page, name, Theme.Plain);
        var rt = (RectTransform)b.transform;
        rt.sizeDelta = new Vector2(width, 34f);
        Text label = Text(rt, "Label", caption, Theme.Body, Theme.Muted, TextAnchor.MiddleLeft);
        label.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(LabelWidth + 8f, 30f), new Vector2(0f, 0.5f));
        Text number = Text(rt, numberName, "1", Theme.Body, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        number.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(LabelWidth + 24f, 0f), new Vector2(26f, 30f), new Vector2(0f, 0.5f));
        // A child of the number, placed 4 after the right edge of its 26-wide box whatever the
        // digits. In a button 418 wide it starts at 158 and is 248 wide, ending 12 before the
        // right edge.
        Text description = Text(number.transform, descriptionName, "", Theme.Body, Theme.TextColor, TextAnchor.MiddleLeft);
        description.rectTransform.At(new Vector2(1f, 0.5f), new Vector2(4f, 0f), new Vector2(width - LabelWidth - 24f - 26f - 16f, 30f), new Vector2(0f, 0.5f));
        return rt;
    }

    // ---- notices and the viewer panel's toggle ----

    static void ResetCounter(RectTransform canvas, PanelCanvas d)
    {
        Image disc = Picture(canvas, N.ResetCounter, new Color(0.06f, 0.07f, 0.09f, 0.97f), Shapes.Disc);
        disc.rectTransform.At(Middle, d.World ? new Vector2(0f, 10f) : Vector2.zero, new Vector2(124f, 124f));
        Image ring = Picture(disc.transform, "Ring", Theme.Accent, Shapes.Ring);
        ring.rectTransform.Fill(left: 6f, bottom: 6f, right: 6f, top: 6f);
        Text count = Text(disc.transform, "Count", "5", 52, Theme.TextColor, bold: true);
        count.rectTransform.Fill();
    }

    static void BufferingNotice(RectTransform canvas, PanelCanvas d)
    {
        Image pill = Picture(canvas, N.Buffering, new Color(0.06f, 0.07f, 0.09f, 0.9f), Shapes.RoundedBox);
        pill.type = Image.Type.Sliced;
        pill.border = Shapes.RoundedBoxBorder;
        // Above the viewer card; on the flat screen high in the picture, clear of the pages.
        pill.rectTransform.At(Middle, d.World ? new Vector2(0f, CardTop + 34f) : new Vector2(0f, 250f), new Vector2(260f, 50f));
        Text notice = Text(pill.transform, "Notice", "BUFFERING...", Theme.Body, Theme.TextColor, bold: true);
        notice.rectTransform.Fill(left: 10f, right: 10f);
    }

    static void ResumeNotice(RectTransform canvas, PanelCanvas d)
    {
        Button button = Button(canvas, N.ResumeNotice, Theme.AccentPlain);
        // Under the buffering notice's place: the two never show at once, but a late buffering line stays readable.
        ((RectTransform)button.transform).At(Middle, d.World ? new Vector2(0f, CardTop + 90f) : new Vector2(0f, 190f), new Vector2(320f, 50f));
        Text text = Text(button.transform, "Text", "", Theme.Body, Color.white, bold: true);
        text.rectTransform.Fill(left: 10f, right: 10f);
        button.gameObject.SetActive(false);
    }

    /// <summary>A line over the picture (the key feedback and the pause mark), where the buffering notice shows; it never takes the pointer or the gaze.</summary>
    static void Message(RectTransform canvas, PanelCanvas d) => Message(canvas, d.World ? new Vector2(0f, CardTop + 34f) : new Vector2(0f, 250f));

    /// <summary>The key feedback line and pause mark at a place of a canvas (a scene with a panel of its own has one too).</summary>
    public static OnScreenMessage Message(RectTransform canvas, Vector2 at)
    {
        Image pill = Picture(canvas, N.Message, new Color(0.06f, 0.07f, 0.09f, 0.85f), Shapes.RoundedBox);
        pill.type = Image.Type.Sliced;
        pill.border = Shapes.RoundedBoxBorder;
        pill.raycastTarget = false;
        pill.rectTransform.At(Middle, at, new Vector2(160f, 44f));
        CanvasGroup group = pill.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        Image icon = Picture(pill.transform, "Icon", Theme.TextColor, Shapes.Pause);
        icon.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(22f, 22f), new Vector2(0f, 0.5f));
        icon.raycastTarget = false;
        icon.gameObject.SetActive(false);
        Text text = Text(pill.transform, "Text", "", Theme.Body + 1, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        text.rectTransform.Fill(left: 12f, right: 12f);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        OnScreenMessage message = pill.gameObject.AddComponent<OnScreenMessage>();
        (message.group, message.text, message.pauseIcon) = (group, text, icon);
        return message;
    }

    static void PanelToggle(RectTransform canvas)
    {
        Toggle toggle = Toggle(canvas, N.PanelToggle, Theme.DarkPlain, Shapes.Check, 18f, Theme.AccentText);
        var rt = (RectTransform)toggle.transform;
        rt.At(Middle, new Vector2(0f, -234f), new Vector2(132f, 34f));
        Text label = Text(rt, "Label", "Controls", Theme.Body, Theme.TextColor, TextAnchor.MiddleLeft);
        label.rectTransform.Fill(left: 36f, right: 10f);
    }

    /// <summary>
    /// The static view's lock countdown: a bar just under the card that fills while the head is
    /// held still. Only head tracking shows it, and the gaze passes through it.
    /// </summary>
    static void LockBar(RectTransform canvas)
    {
        Slider bar = Slider(canvas, N.LockView, Theme.Knob(0f, catchesPointer: false), new Vector2(260f, 14f));
        ((RectTransform)bar.transform).At(Middle, new Vector2(0f, -204f), new Vector2(260f, 14f));
        bar.interactable = false;
        if (bar.transform.Find("Background")?.GetComponent<Image>() is { } track) track.raycastTarget = false;
        bar.gameObject.SetActive(false);
    }

    static void Divider(RectTransform page, float y)
    {
        // The width comes from the page's sizeDelta, so the page needs its fixed width before this
        // call; a card 450 wide gets a line of 418.
        Image line = Picture(page, "Divider", Theme.Divider);
        line.rectTransform.At(TopLeft, new Vector2(Pad, y), new Vector2(page.sizeDelta.x - 2 * Pad, 1f), new Vector2(0f, 0.5f));
    }

    /// <summary>
    /// For a rectangle that has no Image yet; one that was created with an Image goes straight to
    /// CardFace.
    /// </summary>
    static void Card(RectTransform page) => CardFace(page.gameObject.AddComponent<Image>());

    static void CardFace(Image face)
    {
        face.color = Theme.Card;
        face.sprite = Shapes.RoundedBox;
        face.type = Image.Type.Sliced;
        face.border = Shapes.RoundedBoxBorder;
        face.pixelsPerUnit = 0.9f;
        // The card takes the gaze and the pointer, so nothing behind it reacts through it.
        face.raycastTarget = true;
    }
}
