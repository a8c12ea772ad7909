/// <summary>
/// The geometry of a cluster's grid, as the region reply gives it. Column x counts eastwards from
/// <see cref="minLon"/>, row y northwards from <see cref="minLat"/>.
/// </summary>
public sealed class MapInfo
{
    public float minLat;
    public float minLon;
    public float maxLat;
    public float maxLon;
    public float latMesh;
    public float lonMesh;
    public int minAlt;
    public int maxAlt;
    public int stepHeight;

    /// <summary>ceil((maxLon − minLon) / lonMesh) in single precision; 0 for a geometry without a usable cell size.</summary>
    public int Columns => Cells(maxLon - minLon, lonMesh);

    /// <summary>ceil((maxLat − minLat) / latMesh) in single precision; 0 for a geometry without a usable cell size.</summary>
    public int Rows => Cells(maxLat - minLat, latMesh);

    /// <summary>The largest grid or mask body this geometry can mean: one record per cell.</summary>
    public long MaxRecordBytes => Net.ReplyLimits.GridBytes(Columns, Rows);

    private static int Cells(float extent, float mesh)
    {
        if (!(mesh > 0f) || !(extent > 0f) || !float.IsFinite(extent / mesh)) return 0;
        var n = MathF.Ceiling(extent / mesh);
        return n >= int.MaxValue ? int.MaxValue : (int)n;
    }
}
