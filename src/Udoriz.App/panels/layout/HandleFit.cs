using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>Widens a slider's pill handle to the value written on it, so a long value ("21.79944") never spills out.</summary>
internal sealed class HandleFit : Behaviour
{
    public Text? value;
    public float minWidth;
    public float margin = 14f;

    protected override void LateUpdate()
    {
        if (value is null || transform is not RectTransform handle) return;
        float width = Math.Max(minWidth, value.preferredWidth + margin);
        if (handle.sizeDelta.x != width) handle.sizeDelta = new Vector2(width, handle.sizeDelta.y);
    }
}
