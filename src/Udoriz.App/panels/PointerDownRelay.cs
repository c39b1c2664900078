using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>Tells a panel when the pointer goes down on this object (the controls themselves only report their values).</summary>
public sealed class PointerDownRelay : Behaviour, IPointerDownHandler
{
    public Action? pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) pressed?.Invoke();
    }
}
