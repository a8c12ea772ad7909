using Ombrelix.Engine;
using Ombrelix.Engine.UI;

/// <summary>The scale of the main and popup canvases, set once when their controllers are created.</summary>
internal static class CanvasScaling
{
    public const float DesktopReferenceHeight = 768f;
    public const float PhoneReferenceHeight = 900f;

    /// <summary>
    /// Constant pixel size, 100 reference pixels per unit; the factor is the window height over 768 on the desktop,
    /// the screen height over 900 on phones.
    /// </summary>
    public static void Apply(Canvas? canvas, bool isPC)
    {
        if (canvas is null) return;
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>() ?? canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.referencePixelsPerUnit = 100f;
        scaler.scaleFactor = Screen.height / (isPC ? DesktopReferenceHeight : PhoneReferenceHeight);
        canvas.scaleFactor = scaler.scaleFactor;
        canvas.referencePixelsPerUnit = scaler.referencePixelsPerUnit;
    }

    public static RectTransform? SafeArea(Component owner)
        => owner.transform.Find("SafeArea") as RectTransform;
}
