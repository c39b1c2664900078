namespace Udoriz.Engine;

/// <summary>Toggles of which at most one is on; unless switching all off is allowed, exactly one is once the group starts.</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle toggle) { if (!toggles.Contains(toggle)) toggles.Add(toggle); }
    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Switches every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!toggles.Contains(toggle)) throw new ArgumentException($"toggle {toggle.name} is not part of group {name}");
        foreach (Toggle other in toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle)) continue;
            if (sendCallback) other.isOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool saved = allowSwitchOff;
        allowSwitchOff = true;
        foreach (Toggle t in toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = saved;
    }

    protected internal override void Start() => EnsureValidState();

    /// <summary>One toggle on when all-off is not allowed; never more than one.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0) toggles[0].isOn = true;
        Toggle? first = GetFirstActiveToggle();
        if (first is not null && toggles.Count(t => t.isOn) > 1)
            foreach (Toggle t in toggles.ToArray()) if (!ReferenceEquals(t, first) && t.isOn) t.isOn = false;
    }
}
