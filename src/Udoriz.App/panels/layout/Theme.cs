using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>
/// The panels' look: dark translucent cards, light text, one accent colour. The state tints
/// multiply a control's face, so faces are light and faint at rest and the tints bring up the
/// accent: a gaze or a mouse on a control lights it, a press deepens it. A control keeps no tint
/// once pressed: the panels have no keyboard focus, so a "selected" look would only linger.
/// </summary>
internal static class Theme
{
    public static readonly Color Card = new(0.06f, 0.07f, 0.09f, 0.93f);
    public static readonly Color Row = new(0.06f, 0.07f, 0.09f, 0.88f);
    public static readonly Color Divider = new(1f, 1f, 1f, 0.10f);
    public static readonly Color TextColor = new(0.95f, 0.96f, 0.98f, 1f);
    public static readonly Color Muted = new(0.66f, 0.69f, 0.75f, 1f);
    public static readonly Color Accent = new(0.27f, 0.58f, 1f, 1f);
    public static readonly Color AccentText = new(0.55f, 0.77f, 1f, 1f);
    public static readonly Color OnLight = new(0.07f, 0.08f, 0.10f, 1f);
    public static readonly Color Face = new(1f, 1f, 1f, 0.09f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.22f);

    public const int Title = 18, Body = 15, Small = 14;

    static readonly Color Greyed = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Tints for a faint white face: hover turns it into translucent accent, a press into solid accent.</summary>
    public static ColorBlock FaceStates => States(hover: new(0.27f, 0.58f, 1f, 5f), press: new(0.22f, 0.5f, 0.95f, 9f), disabled: new(1f, 1f, 1f, 0.35f));

    /// <summary>Tints for a solid accent face (play, pause, done): lighter on hover, darker when pressed.</summary>
    public static ColorBlock AccentStates => States(hover: new(1.3f, 1.22f, 1.1f, 1f), press: new(0.72f, 0.74f, 0.8f, 1f), disabled: Greyed);

    /// <summary>The tints that turn a face of this colour into the given colours.</summary>
    static ColorBlock StatesFor(Color face, Color hover, Color press)
    {
        static Color Over(Color target, Color face) => new(target.r / face.r, target.g / face.g, target.b / face.b, target.a / face.a);
        return States(Over(hover, face), Over(press, face), disabled: new(1f, 1f, 1f, 0.5f));
    }

    /// <summary>Tints for a white handle: accent-tinted on hover, accent when held.</summary>
    public static ColorBlock HandleStates => States(hover: new(0.62f, 0.8f, 1f, 1f), press: new(0.35f, 0.64f, 1f, 1f), disabled: Greyed);

    /// <summary>At rest and once pressed the face keeps its own colour; only hover, press and disabled tint it.</summary>
    static ColorBlock States(Color hover, Color press, Color disabled) => new()
    {
        normalColor = Color.white,
        highlightedColor = hover,
        pressedColor = press,
        selectedColor = Color.white,
        disabledColor = disabled,
        colorMultiplier = 1f,
    };

    /// <summary>A rounded face with corners of about ten units.</summary>
    public static ButtonLook Plain => new(Shapes.RoundedBox, Shapes.RoundedBoxBorder, 1.4f, Face, FaceStates);
    public static ButtonLook Round => new(Shapes.Disc, Vector4.zero, 1f, Face, FaceStates);
    /// <summary>A dark face of its own, for a control that stands alone over the picture.</summary>
    public static ButtonLook DarkPlain => new(Shapes.RoundedBox, Shapes.RoundedBoxBorder, 1.4f, Card, StatesFor(Card,
        hover: new Color(0.16f, 0.33f, 0.6f, 0.95f), press: new Color(0.2f, 0.45f, 0.85f, 1f)));
    public static ButtonLook AccentRound => new(Shapes.Disc, Vector4.zero, 1f, Accent, AccentStates);
    public static ButtonLook AccentPlain => new(Shapes.RoundedBox, Shapes.RoundedBoxBorder, 1.4f, Accent, AccentStates);

    /// <summary>A slider whose handle is a pill to write its value on.</summary>
    public static SliderLook Bar(float handleWidth, float handleHeight) => new(
        Shapes.ThinBar, Shapes.ThinBarBorder, Track, Accent,
        Shapes.Pill, Shapes.PillBorder, Color.white, handleWidth, handleHeight, true, HandleStates);

    /// <summary>A slider with a round knob, which may let the pointer through to the strip under it.</summary>
    public static SliderLook Knob(float size, bool catchesPointer = true) => new(
        Shapes.ThinBar, Shapes.ThinBarBorder, Track, Accent,
        Shapes.Disc, Vector4.zero, Color.white, size, size, catchesPointer, HandleStates);
}
