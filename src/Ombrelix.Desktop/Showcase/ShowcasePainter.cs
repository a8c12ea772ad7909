/*
 * Paints a fixed set of shapes and texts straight into the UI draw list, without UI components.
 * Start subscribes Paint to the runtime's RenderUi event and builds a small gradient icon;
 * OnDestroy unsubscribes. Paint places everything relative to the controls panel rectangle, so the
 * picture follows the screen height.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Showcase;

/// <summary>Hand-made draw commands exercising every command kind.</summary>
public sealed class ShowcasePainter : Component
{
    private static readonly Color Ink = Color.FromHex("#1F2933");
    private static readonly Color Muted = Color.FromHex("#616E7C");
    private static readonly Color Accent = Color.FromHex("#1A8CF7");
    private Texture2D? _icon;

    protected override void Start()
    {
        EngineRuntime.Current.RenderUi += Paint;
        _icon = new Texture2D(8, 8) { filterMode = FilterMode.Bilinear };
        // Channel values step by 32 up to 7 × 32 = 224, so the byte casts lose nothing.
        for (var y = 0; y < 8; y++) for (var x = 0; x < 8; x++) _icon.SetPixel(x, y, new Color32((byte)(x * 32), (byte)(y * 32), 200, 255));
        _icon.Apply();
    }

    /// <summary>
    /// Without this the event would keep the destroyed component reachable and go on calling Paint.
    /// </summary>
    protected override void OnDestroy() => EngineRuntime.Current.RenderUi -= Paint;

    private void Paint(DrawList list)
    {
        var h = Screen.height;
        var panel = ShowcaseLayout.ControlsPanel(h);
        list.Add(new DrawRect(panel, Color.white.WithAlpha(0.94f), 12, default, 0, 24));
        list.Add(new DrawText("Ombrelix コンポーネント", ShowcaseLayout.TitleRect(h), 20, Ink, Bold: true));
        list.Add(new DrawText("Rain radar 降水レーダー — 12:34 (now)", new Rect(panel.x + 24, panel.yMax - 72 - 24, 372, 24), 14, Muted));
        // Engine y runs upwards and a Rect starts at its lower edge: this one covers 110 to 150
        // pixels below the panel's top.
        list.Add(new DrawRect(new Rect(panel.x + 24, panel.yMax - 150, 160, 40), Accent, 8));
        list.Add(new DrawText("再読み込み Reload", new Rect(panel.x + 24, panel.yMax - 150, 160, 40), 16, Color.white, TextAlign.Center));
        list.Add(new DrawRect(new Rect(panel.x + 200, panel.yMax - 150, 160, 40), Color.white, 8, Color.FromHex("#E4E7EB"), 1));
        list.Add(new DrawLine([new(panel.x + 24, panel.yMax - 200), new(panel.x + 120, panel.yMax - 170), new(panel.x + 220, panel.yMax - 210), new(panel.x + 380, panel.yMax - 180)], 2, Accent));
        list.Add(new DrawTriangles([new(panel.x + 24, panel.yMax - 260), new(panel.x + 64, panel.yMax - 260), new(panel.x + 44, panel.yMax - 230)], [0, 1, 2], Color.FromHex("#2F9E44")));
        if (_icon is not null) list.Add(new DrawImage(_icon, new Rect(panel.x + 100, panel.yMax - 270, 40, 40), new Rect(0, 0, 1, 1), Color.white, 30));
        // The text rectangle below is 600 wide but the clip only 200. The matching PopClip must
        // follow, or the two texts after it would be clipped as well.
        list.Add(new PushClip(new Rect(panel.x + 24, panel.yMax - 340, 200, 40)));
        list.Add(new DrawText("Clipped text that runs well past its clip rectangle", new Rect(panel.x + 24, panel.yMax - 340, 600, 40), 14, Ink));
        list.Add(new PopClip());
        list.Add(new DrawText("12 caption", new Rect(panel.x + 24, panel.yMax - 380, 372, 20), 12, Muted));
        list.Add(new DrawText("28 18:42", new Rect(panel.x + 24, panel.yMax - 430, 372, 40), 28, Ink));
    }
}
