using Cloud.Model;
using Ombrelix.Engine;

namespace Cloud.View;

/// <summary>A cluster's screening mask: cells the radars cannot see, in grey.</summary>
public sealed class ScreeningView : BaseDrawView
{
    public const int SCREENING = 1;
    public static readonly Color32 ScreeningColors = new(200, 200, 200, 255);
    public static readonly Color32[] MaskPalette = [Color32.Transparent, ScreeningColors];

    protected override Color32[] Palette => MaskPalette;

    protected override bool KeepsTexels => false;

    /// <summary>Draws the mask whether or not a camera sees the plane (it changes rarely).</summary>
    public void DrawTexture(MapInfo? mapInfo, byte[]? screeningData)
    {
        if (mapInfo is null || screeningData is null) return;
        _mapInfo = mapInfo;
        _byteData = screeningData;
        _nameMesh = "screening_plane";
        var repaint = !Shows(mapInfo, screeningData);
        if (!SetTexture(clear: repaint)) return;
        if (repaint) Paint(screeningData);
        UpdateScreeningDraw();
    }

    /// <summary>Marks every record of level <see cref="SCREENING"/> inside the texture; other records draw nothing.</summary>
    private void Paint(byte[] records)
    {
        var tex = _planeTex!;
        for (var i = 0; i < RainGridRecords.RecordCount(records); i++)
        {
            var (y, x, level) = RainGridRecords.Read(records, i);
            if (level == SCREENING && x < tex.Width && y < tex.Height) tex.SetIndex(x, y, SCREENING);
        }
        Painted(records);
    }

    public void UpdateScreeningDraw()
    {
        if (_mapInfo is null) return;
        ShowTexture();
        Reposition();
    }

    protected override void MapUpdated() => UpdateScreeningDraw();
}
