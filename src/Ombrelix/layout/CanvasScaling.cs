using Ombrelix.Engine;
using Ombrelix.Engine.UI;

/// <summary>The scale of the main and popup canvases, set when their controllers are created and again whenever the window's size changes.</summary>
public static class CanvasScaling
{
    public const float DesktopReferenceHeight = 768f;
    public const float PhoneReferenceHeight = 900f;

    /// <summary>The narrowest the desktop layout is laid out for, in canvas units: a narrower window scales the canvas down.</summary>
    public const float DesktopMinimumUnits = 960f;

    /// <summary>The narrowest the phone layout is laid out for, in canvas units.</summary>
    public const float PhoneMinimumUnits = 360f;

    /// <summary>The smallest window the host allows, per layout; every screen fits down to it.</summary>
    public static readonly (int Width, int Height) DesktopMinimumWindow = (800, 560);
    public static readonly (int Width, int Height) PhoneMinimumWindow = (360, 640);

    /// <summary>
    /// The canvas scale for the screen: the window height over 768 on the desktop (the screen height over 900 on
    /// phones), but never more than keeps 960 units (360 on phones) across the window.
    /// </summary>
    public static float Factor(bool isPC, int width, int height)
    {
        var byHeight = height / (isPC ? DesktopReferenceHeight : PhoneReferenceHeight);
        var byWidth = width / (isPC ? DesktopMinimumUnits : PhoneMinimumUnits);
        var f = Math.Min(byHeight, byWidth);
        return f > 0 ? f : 1f;
    }

    /// <summary>Constant pixel size, 100 reference pixels per unit, at <see cref="Factor"/>.</summary>
    public static void Apply(Canvas? canvas, bool isPC)
    {
        if (canvas is null) return;
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>() ?? canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.referencePixelsPerUnit = 100f;
        scaler.scaleFactor = Factor(isPC, Screen.width, Screen.height);
        canvas.scaleFactor = scaler.scaleFactor;
        canvas.referencePixelsPerUnit = scaler.referencePixelsPerUnit;
    }

    public static RectTransform? SafeArea(Component owner)
        => owner.transform.Find("SafeArea") as RectTransform;
}
