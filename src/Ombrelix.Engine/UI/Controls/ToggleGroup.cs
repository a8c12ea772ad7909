/*
 * Holds the toggles that joined through Toggle.group and keeps the one-on rule among them. A
 * toggle going on calls NotifyToggleOn, which switches the others off through their own setters.
 * Which toggle is on is not stored here; queries read isOn from the list.
 */
namespace Ombrelix.Engine.UI;

/// <summary>Keeps at most one of its toggles on; without <see cref="allowSwitchOff"/> the one that is on stays on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);

    /// <summary>
    /// With two on the count is 2, so either may still go off.
    /// </summary>
    internal bool IsOnlyOn(Toggle t) => t.isOn && _toggles.Count(x => x.isOn) == 1;

    /// <summary>Turns the other toggles off after <paramref name="toggle"/> went on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Event handlers may add or remove toggles, so the loop runs over a copy.
        foreach (var other in _toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle) || !other.isOn) continue;
            if (sendCallback) ForceOff(other, true);
            else other.SetIsOnWithoutNotify(false);
        }
    }

    private void ForceOff(Toggle t, bool notify)
    {
        var keep = allowSwitchOff;
        // Toggle.Set would otherwise refuse to turn off the last one on; the finally restores the
        // setting even if a handler throws.
        allowSwitchOff = true;
        try { if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        finally { allowSwitchOff = keep; }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray()) ForceOff(t, sendCallback);
    }
}
