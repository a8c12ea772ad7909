using System.Numerics;
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Client.Tests.Popups.Support;

/// <summary>A 1600 × 900 screen with the approximate text measurer, and clicks fed through the engine's input.</summary>
public static class ScreenPointer
{
    public static void UseScreen(int width = 1600, int height = 900)
    {
        Screen.width = width;
        Screen.height = height;
        TextMeasurer.Current = new ApproximateTextMeasurer();
    }

    public static Rect ScreenRect(Component c)
    {
        Canvas.ForceUpdateCanvases();
        return ((RectTransform)c.transform).GetScreenRect();
    }

    /// <summary>Presses and releases the left button over the middle of <paramref name="target"/>.</summary>
    public static void Click(EngineHarness engine, Component target)
    {
        var input = EngineRuntime.Current.Input;
        input.SetMousePosition(ScreenRect(target).center);
        input.SetMouseButton(0, true);
        engine.Advance(0.1);
        input.SetMouseButton(0, false);
        engine.Advance(0.1);
    }
}
