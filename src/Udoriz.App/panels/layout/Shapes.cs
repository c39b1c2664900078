using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>
/// The panels' pictures, drawn in code from distance fields: every pixel's coverage comes
/// from its distance to the shape's edge, so edges are smooth at any size, and mipmaps keep
/// them smooth when the viewer panel is seen small. Pictures are white with the shape in
/// their alpha, so an image's colour paints them. Made once per process and shared.
/// </summary>
internal static partial class Shapes
{
    /// <summary>Size of the rounded face pictures and their sliced borders, in picture pixels.</summary>
    public const int BoxSize = 64, BoxRadius = 14;
    public static readonly Vector4 RoundedBoxBorder = new(BoxRadius + 2, BoxRadius + 2, BoxRadius + 2, BoxRadius + 2);
    /// <summary>The bar picture's height; a bar drawn this many canvas units tall shows a line a fifth of it thick.</summary>
    public const int BarSize = 40;
    public static readonly Vector4 ThinBarBorder = new(10, 0, 10, 0);
    public const int PillHeight = 32;
    public static readonly Vector4 PillBorder = new(16, 16, 16, 16);

    static readonly ShapePicture roundedBox = new(() => Picture(BoxSize, BoxSize, p => Box(p, Vector2.zero, new Vector2(BoxSize / 2f - 1f, BoxSize / 2f - 1f), BoxRadius)));
    static readonly ShapePicture thinBar = new(() => Picture(BarSize, BarSize, p => Segment(p, new Vector2(-BarSize / 2f + 5f, 0f), new Vector2(BarSize / 2f - 5f, 0f), BarSize / 10f)));
    static readonly ShapePicture pill = new(() => Picture(PillHeight * 2, PillHeight, p => Segment(p, new Vector2(-PillHeight / 2f, 0f), new Vector2(PillHeight / 2f, 0f), PillHeight / 2f - 1f)));
    static readonly ShapePicture disc = new(() => Icon(p => Circle(p, Vector2.zero, 0.97f)));

    public static Texture2D RoundedBox => roundedBox.Value;
    public static Texture2D ThinBar => thinBar.Value;
    public static Texture2D Pill => pill.Value;
    public static Texture2D Disc => disc.Value;

    // ---- icons: drawn in a square from -1 to 1, y up ----

    static readonly ShapePicture play = new(() => Icon(p => Polygon(p, 0.1f, new(-0.52f, -0.78f), new(0.78f, 0f), new(-0.52f, 0.78f))));
    static readonly ShapePicture pause = new(() => Icon(p => Math.Min(
        Box(p, new(-0.36f, 0f), new(0.17f, 0.74f), 0.08f), Box(p, new(0.36f, 0f), new(0.17f, 0.74f), 0.08f))));
    static readonly ShapePicture next = new(() => Icon(p => Math.Min(
        Polygon(p, 0.08f, new(-0.72f, -0.66f), new(0.4f, 0f), new(-0.72f, 0.66f)), Box(p, new(0.6f, 0f), new(0.12f, 0.68f), 0.06f))));
    static readonly ShapePicture previous = new(() => Icon(p => Math.Min(
        Polygon(p, 0.08f, new(0.72f, 0.66f), new(-0.4f, 0f), new(0.72f, -0.66f)), Box(p, new(-0.6f, 0f), new(0.12f, 0.68f), 0.06f))));
    static readonly ShapePicture back = new(() => Icon(p => CircularArrow(p, clockwise: false, 0.1f)));
    static readonly ShapePicture forward = new(() => Icon(p => CircularArrow(p, clockwise: true, 0.1f)));
    static readonly ShapePicture undo = new(() => Icon(p => CircularArrow(p, clockwise: false, 0.15f)));
    static readonly ShapePicture gear = new(() => Icon(GearShape));
    static readonly ShapePicture check = new(() => Icon(p => Math.Min(
        Segment(p, new(-0.62f, 0.02f), new(-0.2f, -0.42f), 0.13f), Segment(p, new(-0.2f, -0.42f), new(0.66f, 0.5f), 0.13f))));
    static readonly ShapePicture speaker = new(() => Icon(p => Math.Min(Math.Min(
        Box(p, new(-0.58f, 0f), new(0.2f, 0.26f), 0.05f),
        Polygon(p, 0.05f, new(-0.46f, -0.26f), new(0.04f, -0.7f), new(0.04f, 0.7f), new(-0.46f, 0.26f))),
        Math.Max(Math.Abs(Circle(p, new(0.04f, 0f), 0.56f)) - 0.09f, 0.34f - p.x))));
    // Four corners of a frame: the window fills the screen, or goes back.
    static readonly ShapePicture fullScreen = new(() => Icon(p =>
    {
        var q = new Vector2(Math.Abs(p.x), Math.Abs(p.y));
        return Math.Min(Segment(q, new(0.72f, 0.72f), new(0.3f, 0.72f), 0.1f), Segment(q, new(0.72f, 0.72f), new(0.72f, 0.3f), 0.1f));
    }));
    static readonly ShapePicture ring = new(() => Icon(p => Math.Abs(Circle(p, Vector2.zero, 0.78f)) - 0.16f));

    public static Texture2D Play => play.Value;
    public static Texture2D Pause => pause.Value;
    public static Texture2D Speaker => speaker.Value;
    public static Texture2D FullScreen => fullScreen.Value;
    public static Texture2D Next => next.Value;
    public static Texture2D Previous => previous.Value;
    /// <summary>A circular arrow turning back (seek back, and reset with a bolder line) and one turning forward.</summary>
    public static Texture2D Back => back.Value;
    public static Texture2D Forward => forward.Value;
    public static Texture2D Undo => undo.Value;
    public static Texture2D Gear => gear.Value;
    public static Texture2D Check => check.Value;
    public static Texture2D Ring => ring.Value;

    const int IconSize = 96;

    static Drawn Icon(Func<Vector2, float> distance) =>
        Picture(IconSize, IconSize, p => distance(p * (2f / IconSize)) / (2f / IconSize));

    /// <summary>
    /// A white picture whose alpha is the shape's coverage. The distance function takes a point
    /// in picture pixels from the centre (y up) and answers in pixels, negative inside.
    /// </summary>
    static Drawn Picture(int width, int height, Func<Vector2, float> distance)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f - width / 2f, y + 0.5f - height / 2f);
                float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                pixels[y * width + x] = new Color32(255, 255, 255, (byte)MathF.Round(coverage * 255f));
            }
        return new Drawn(width, height, pixels);
    }

    /// <summary>
    /// Draws every picture's pixels on a worker (some 2 ms each, tens of milliseconds in all that a
    /// screen's first frame would wait for), while the window opens; the textures are still made
    /// on the main thread at their first use. A picture not drawn yet is drawn by its first user.
    /// </summary>
    public static void Preload() => Task.Run(() =>
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Shapes).TypeHandle);
        foreach (ShapePicture picture in ShapePicture.All()) picture.Draw();
    });

    /// <summary>A picture's pixels, drawn from its distance field.</summary>
    readonly record struct Drawn(int Width, int Height, Color32[] Pixels);

    /// <summary>One picture, drawn once (on any thread) and made a texture once (on the main thread), its pixels then let go.</summary>
    sealed class ShapePicture
    {
        static readonly List<ShapePicture> all = new();
        readonly Func<Drawn> draw;
        readonly object gate = new();
        Drawn? drawn;
        Texture2D? texture;

        public ShapePicture(Func<Drawn> draw)
        {
            this.draw = draw;
            lock (all) all.Add(this);
        }

        public static ShapePicture[] All()
        {
            lock (all) return all.ToArray();
        }

        public void Draw()
        {
            lock (gate)
                if (texture is null) drawn ??= draw();
        }

        public Texture2D Value
        {
            get
            {
                if (texture is not null) return texture;
                lock (gate)
                {
                    texture = Made(drawn ?? draw());
                    drawn = null;
                    return texture;
                }
            }
        }

        static Texture2D Made(Drawn d)
        {
            var texture = new Texture2D(d.Width, d.Height, TextureFormat.RGBA32, mipChain: true)
            {
                filterMode = FilterMode.Trilinear,
                wrapMode = TextureWrapMode.Clamp,
            };
            texture.SetPixels32(d.Pixels);
            texture.Apply();
            return texture;
        }
    }

    // ---- distance functions: negative inside, in the units of the point ----

    static float Circle(Vector2 p, Vector2 centre, float radius) => (p - centre).magnitude - radius;

    static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        float qx = MathF.Abs(p.x - centre.x) - half.x + radius, qy = MathF.Abs(p.y - centre.y) - half.y + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).magnitude - radius;
    }

    /// <summary>A polygon with corners rounded by <paramref name="rounding"/> (the corners given are the rounded shape's outline less it).</summary>
    static float Polygon(Vector2 p, float rounding, params ReadOnlySpan<Vector2> corners)
    {
        // The corners as given are the outline; pull them in so the rounded shape keeps that size.
        Vector2 centre = Vector2.zero;
        foreach (Vector2 c in corners) centre += c;
        centre /= corners.Length;
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            Vector2 a = Inset(corners[i], centre, rounding), b = Inset(corners[j], centre, rounding);
            Vector2 pa = p - a, ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
            best = Math.Min(best, (pa - ba * h).magnitude);
            if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x) inside = !inside;
        }
        return (inside ? -best : best) - rounding;
    }

    static Vector2 Inset(Vector2 corner, Vector2 centre, float by)
    {
        Vector2 toCentre = centre - corner;
        float length = toCentre.magnitude;
        return length <= by * 2f ? corner : corner + toCentre * (by * 2f / length);
    }

    /// <summary>Three quarters of a ring with an arrowhead at its end, its gap at the top.</summary>
    static float CircularArrow(Vector2 p, bool clockwise, float thickness)
    {
        const float radius = 0.7f;
        // The ring runs from just right of the top round to the top-left; the head points along it.
        float start = 70f * Mathf.Deg2Rad, sweep = 290f * Mathf.Deg2Rad;
        float side = clockwise ? 1f : -1f;
        var q = new Vector2(p.x * side, p.y);
        float angle = MathF.Atan2(q.y, q.x);
        float along = angle - start;
        while (along < 0f) along += MathF.Tau;
        float ring = along <= sweep
            ? MathF.Abs(q.magnitude - radius) - thickness
            : MathF.Min((q - Polar(start, radius)).magnitude, (q - Polar(start + sweep, radius)).magnitude) - thickness;
        // The head sits on the ring's start and points against the sweep: the way the arrow turns.
        Vector2 tip = Polar(start, radius);
        Vector2 tangent = new(MathF.Sin(start), -MathF.Cos(start));
        Vector2 outward = new(MathF.Cos(start), MathF.Sin(start));
        Vector2 point = tip + tangent * 0.34f;
        Vector2 baseCentre = tip - tangent * 0.06f;
        float head = Polygon(q, 0.03f, baseCentre + outward * 0.3f, point, baseCentre - outward * 0.3f);
        return MathF.Min(ring, head);
    }

    static Vector2 Polar(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);

    static float GearShape(Vector2 p)
    {
        float body = Circle(p, Vector2.zero, 0.56f);
        float angle = MathF.Atan2(p.y, p.x);
        const int teeth = 8;
        float sector = MathF.Tau / teeth;
        float nearest = MathF.Round(angle / sector) * sector;
        // Each tooth is a rounded box standing out from the body, turned to its place.
        float c = MathF.Cos(-nearest), s = MathF.Sin(-nearest);
        var local = new Vector2(p.x * c - p.y * s, p.x * s + p.y * c);
        float tooth = Box(local, new Vector2(0.7f, 0f), new Vector2(0.2f, 0.15f), 0.05f);
        float outline = MathF.Min(body, tooth);
        return MathF.Max(outline, -Circle(p, Vector2.zero, 0.25f));
    }
}
