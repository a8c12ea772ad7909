using Ombrelix.Engine;

namespace Cloud.View;

/// <summary>A cluster's rain grid: each cell in the colour of its intensity level (1 to 6).</summary>
public sealed class RainView : BaseDrawView
{
    /// <summary>The rain colours, by level − 1.</summary>
    public static readonly Color32[] AlertLevelColors =
    [
        new(160, 200, 255, 255),
        new(40, 80, 255, 255),
        new(240, 240, 0, 255),
        new(255, 133, 27, 255),
        new(255, 0, 0, 255),
        new(160, 0, 160, 255),
    ];

    /// <summary>The texture's palette: index 0 transparent, then the level colours.</summary>
    public static readonly Color32[] LevelPalette = [Color32.Transparent, .. AlertLevelColors];

    private bool _isVisible = true;

    protected override Color32[] Palette => LevelPalette;

    /// <summary>Whether a camera sees the plane; becoming visible draws the grid stored while it was not.</summary>
    public bool IsVisible
    {
        get => _isVisible;
        set
        {
            _isVisible = value;
            if (value) DrawTexture(_mapInfo, _byteData);
        }
    }

    public void DrawTexture(MapInfo? mapInfo, byte[]? rainData)
    {
        if (mapInfo is null || rainData is null) return;
        _mapInfo = mapInfo;
        _byteData = rainData;
        if (!_isVisible) return;
        _nameMesh = "cloud_plane";
        if (!SetTexture()) return;
        Paint(rainData, static level => level is >= 1 and <= 6 ? (byte)level : (byte)0);
        Reposition();
        if (_isVisible) ShowTexture();
    }

    protected override void MapUpdated() => Reposition();

    protected override void OnBecameInvisible() => _isVisible = false;

    protected override void OnBecameVisible()
    {
        if (!_isVisible) IsVisible = true;
    }
}
