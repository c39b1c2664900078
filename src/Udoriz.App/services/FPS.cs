using System.Collections;
using System.Globalization;
using Udoriz.Engine;

namespace Udoriz.App.Services;

/// <summary>
/// A draggable frame-rate readout for testing, shown and hidden with F3 in every scene: the
/// mean of the frames' rates over each half second, green from 30, red above 10, yellow below.
/// Hidden, it only counts: its window is switched off, so it adds nothing to a frame's drawing.
/// </summary>
public sealed class FPS : Behaviour
{
    public Rect startRect = new(10f, 10f, 75f, 50f);
    public bool updateColor = true;
    public bool allowDrag = true;
    public float frequency = 0.5f;
    public int nbDecimal = 1;
    public float accum;
    public int frames;
    public Color color = Color.white;
    public string sFPS = "";

    public static readonly Color Good = new(0f, 1f, 0f, 1f), Poor = new(1f, 0f, 0f, 1f), Bad = new(1f, 0.9215686f, 0.0156863f, 1f);

    /// <summary>The window (a screen canvas's panel, placed by <see cref="startRect"/> in pixels from the top left) and its label.</summary>
    public RectTransform? window;
    public Text? label;

    bool dragging;
    Vector2 grab;

    public bool Shown => window is not null && window.gameObject.activeSelf;

    protected override void Start()
    {
        window?.gameObject.SetActive(false);
        StartCoroutine(Measure());
    }

    protected override void Update()
    {
        if (Time.deltaTime > 0f)
        {
            accum += Time.timeScale / Time.deltaTime;
            frames++;
        }
        if (Input.GetKeyDown(KeyCode.F3) && window is not null)
        {
            window.gameObject.SetActive(!window.gameObject.activeSelf);
            dragging = false;
            Show();
        }
        if (Shown && allowDrag) Drag();
    }

    IEnumerator Measure()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(frequency);
            Tally();
        }
    }

    /// <summary>The interval's mean rate into the text and the colour, and a new interval.</summary>
    public void Tally()
    {
        float rate = frames == 0 ? 0f : accum / frames;
        sFPS = Format(rate, nbDecimal);
        color = ColorFor(rate);
        accum = 0f;
        frames = 0;
        if (Shown) Show();
    }

    public static string Format(float rate, int decimals) =>
        rate.ToString("F" + Math.Clamp(decimals, 0, 10).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    public static Color ColorFor(float rate) => rate >= 30f ? Good : rate > 10f ? Poor : Bad;

    void Show()
    {
        if (window is null || label is null) return;
        label.text = sFPS + " FPS";
        label.color = updateColor ? color : Color.white;
        Place();
    }

    /// <summary>The whole window is the handle: a press inside it drags it.</summary>
    void Drag()
    {
        // Pointer positions count from the bottom left, the window's rectangle from the top left.
        Vector3 m = Input.mousePosition;
        var pointer = new Vector2(m.x, Screen.height - m.y);
        if (Input.GetMouseButtonDown(0) && startRect.Contains(pointer))
        {
            dragging = true;
            grab = pointer - startRect.position;
        }
        if (!Input.GetMouseButton(0)) dragging = false;
        if (!dragging) return;
        Vector2 at = pointer - grab;
        if (at == startRect.position) return;
        startRect = new Rect(at.x, at.y, startRect.width, startRect.height);
        Place();
    }

    void Place()
    {
        if (window is null) return;
        window.anchorMin = window.anchorMax = new Vector2(0f, 1f);
        window.pivot = new Vector2(0f, 1f);
        window.anchoredPosition = new Vector2(startRect.x, -startRect.y);
        window.sizeDelta = new Vector2(startRect.width, startRect.height);
    }
}
