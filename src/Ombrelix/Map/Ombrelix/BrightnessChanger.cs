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
    }

    protected override void Update() => UpdateIcon();

    protected void UpdateIcon()
    {
        if (MarkerPosition == OmbrelixPos.zero) MarkerPosition = GetMarkerPosition();
        var bright = IsChange();
        BrightIcon?.SetActive(bright);
        Icon?.SetActive(!bright);
    }
}
