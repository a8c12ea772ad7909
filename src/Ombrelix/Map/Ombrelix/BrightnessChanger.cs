using System.Collections;
using Map.Radar.Model;
using Ombrelix.Engine;

namespace Map.Ombrelix;

/// <summary>
/// A map button whose icon lights up while the map has not moved since the button was last used: it keeps the
/// world position of its target and compares it with the target's current one.
/// </summary>
public abstract class BrightnessChanger : Component
{
    /// <summary>World position of the target when last recorded (x in latitude, z in longitude).</summary>
    public OmbrelixPos MarkerPosition = OmbrelixPos.zero;

    // A target at the centre of the map lies at world zero, so zero cannot stand for "not recorded yet".
    private bool _recorded;

    public GameObject? Icon;
    public GameObject? BrightIcon;

    /// <summary>The current world position of the button's target.</summary>
    public abstract OmbrelixPos GetMarkerPosition();

    public virtual bool IsChange() => MarkerPosition == GetMarkerPosition();

    public void OnClick() => StartCoroutine(RecordNextFrame());

    private IEnumerator RecordNextFrame()
    {
        yield return null;
        MarkerPosition = GetMarkerPosition();
        _recorded = true;
    }

    protected override void Update() => UpdateIcon();

    protected void UpdateIcon()
    {
        if (!_recorded)
        {
            MarkerPosition = GetMarkerPosition();
            _recorded = true;
        }
        var bright = IsChange();
        BrightIcon?.SetActive(bright);
        Icon?.SetActive(!bright);
    }
}
