using Ombrelix.Engine;

/// <summary>On Android and iOS gives the panel a height of 380 units at its first frame.</summary>
public sealed class HeightScaler : Component
{
    public const float MobileHeight = 380f;

    public RectTransform? _rect;

    protected override void Start()
    {
        if (!EngineRuntime.Current.Application.IsMobilePlatform) return;
        (_rect ?? gameObject.rectTransform)?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, MobileHeight);
    }
}
