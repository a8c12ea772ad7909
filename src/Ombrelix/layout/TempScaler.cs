using Ombrelix.Engine;

/// <summary>In the Windows and macOS players and editors gives the panel a width of 800 units at its first frame.</summary>
public sealed class TempScaler : Component
{
    public const float DesktopWidth = 800f;

    public RectTransform? _rect;

    protected override void Start()
    {
        var platform = EngineRuntime.Current.Application.Platform;
        if (platform is not (RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor)) return;
        (_rect ?? gameObject.rectTransform)?.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, DesktopWidth);
    }
}
