namespace Ombrelix.Server.Rain.Radar;

/// <summary>
/// A latitude/longitude grid laid out as the rain API's: row 0 southernmost, cell (row, column) centred at
/// MinLat + (row + ½)·LatMesh, MinLon + (column + ½)·LonMesh (the grid's 32-bit edges and meshes widened to double).
/// </summary>
public readonly record struct LatLonGrid(double MinLat, double MinLon, double LatMesh, double LonMesh, int Columns, int Rows)
{
    public int CellCount => Columns * Rows;

    public double CellCentreLatitude(int row) => MinLat + (row + 0.5) * LatMesh;

    public double CellCentreLongitude(int column) => MinLon + (column + 0.5) * LonMesh;
}

/// <summary>
/// What the radars say for each cell of a <see cref="LatLonGrid"/>, row-major: rain rate, level, whether observed, and how
/// high the beam was there.
/// </summary>
public sealed class RadarGrid
{
    /// <summary>Cell states, the same numbers as the server's coverage map.</summary>
    public const byte Outside = 0, Observed = 1, Screened = 2;

    public RadarGrid(LatLonGrid grid)
    {
        Grid = grid;
        RainRate = new float[grid.CellCount];
        Levels = new byte[grid.CellCount];
        States = new byte[grid.CellCount];
        BeamHeightMetres = new float[grid.CellCount];
        Array.Fill(BeamHeightMetres, float.PositiveInfinity);
    }

    public LatLonGrid Grid { get; }

    /// <summary>mm/h; 0 where dry or not observed.</summary>
    public float[] RainRate { get; }

    /// <summary>0 (dry) to 6, what the grid records carry.</summary>
    public byte[] Levels { get; }

    /// <summary><see cref="Outside"/> (beyond every radar's range), <see cref="Observed"/> or <see cref="Screened"/> (in range, not observed).</summary>
    public byte[] States { get; }

    /// <summary>Beam centre above sea level where observed; +∞ elsewhere, 0 for a composite (height unknown).</summary>
    public float[] BeamHeightMetres { get; }

    public bool IsScreened(int cell) => States[cell] == Screened;

    /// <summary>Marks a cell observed with a measured value (or, for null, observed dry).</summary>
    internal void SetObserved(int cell, RadarQuantity quantity, float? value, ReflectivityLevels levels, float beamHeightMetres)
    {
        States[cell] = Observed;
        BeamHeightMetres[cell] = beamHeightMetres;
        if (value is float v)
            (RainRate[cell], Levels[cell]) = RateAndLevel(quantity, v, levels);
    }

    /// <summary>Rain rate (mm/h) and level of a measured value: reflectivity by Marshall–Palmer and its dBZ bounds.</summary>
    internal static (float Rate, byte Level) RateAndLevel(RadarQuantity quantity, float value, ReflectivityLevels levels) =>
        quantity == RadarQuantity.Reflectivity
            ? ((float)MarshallPalmer.RainRate(value), levels.LevelOfDbz(value))
            : (Math.Max(0, value), levels.LevelOfRate(value));

    public int CountOf(byte state) => States.Count(s => s == state);

    /// <summary>
    /// Several radars over one grid: each cell takes the radar whose beam is lowest there among those that observed it;
    /// a cell no radar observed is screened if any radar had it in range.
    /// </summary>
    public static RadarGrid Merge(IReadOnlyList<RadarGrid> grids)
    {
        if (grids.Count == 0)
            throw new ArgumentException("Nothing to merge.", nameof(grids));
        var merged = new RadarGrid(grids[0].Grid);
        foreach (var grid in grids)
        {
            if (grid.Grid != merged.Grid)
                throw new ArgumentException("Grids of different geometry cannot be merged.", nameof(grids));
            for (int i = 0; i < merged.States.Length; i++)
            {
                byte state = grid.States[i];
                if (state == Observed && (merged.States[i] != Observed || grid.BeamHeightMetres[i] < merged.BeamHeightMetres[i]))
                {
                    merged.States[i] = Observed;
                    merged.RainRate[i] = grid.RainRate[i];
                    merged.Levels[i] = grid.Levels[i];
                    merged.BeamHeightMetres[i] = grid.BeamHeightMetres[i];
                }
                else if (state == Screened && merged.States[i] == Outside)
                    merged.States[i] = Screened;
            }
        }
        return merged;
    }
}
