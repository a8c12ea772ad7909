namespace Ombrelix.Server.Rain;

/// <summary>What the radars of a cluster see in each cell of its grid.</summary>
public sealed class CoverageMap
{
    public const byte Outside = 0, Observed = 1, Screened = 2;

    private CoverageMap(ClusterGrid grid, byte[] cells)
    {
        Grid = grid;
        Cells = cells;
    }

    public ClusterGrid Grid { get; }

    /// <summary>The coverage of radars whose files say what they observed, a state per cell.</summary>
    public static CoverageMap FromCells(ClusterGrid grid, byte[] cells) =>
        cells.Length == grid.Columns * grid.Rows ? new CoverageMap(grid, cells) : throw new ArgumentException("One state per cell of the grid.", nameof(cells));

    /// <summary>Row-major, row 0 southernmost: <see cref="Outside"/>, <see cref="Observed"/> or <see cref="Screened"/>.</summary>
    public byte[] Cells { get; }

    /// <summary>A cell counts as observed when any radar of the cluster sees it; screened when every radar in range is blocked there.</summary>
    public static CoverageMap Build(ClusterGrid grid)
    {
        var radars = grid.Radars.Select(r => (Radar: r, RangeKm: r.RadiusMetres / 1000, Blockages: BeamBlockage.For(r))).ToArray();
        var cells = new byte[grid.Columns * grid.Rows];
        for (int row = 0; row < grid.Rows; row++)
        {
            double latitude = grid.CellCentreLatitude(row);
            for (int column = 0; column < grid.Columns; column++)
            {
                double longitude = grid.CellCentreLongitude(column);
                byte state = Outside;
                foreach (var (radar, rangeKm, blockages) in radars)
                {
                    var (east, north) = ClusterGrid.OffsetKm(radar, latitude, longitude);
                    double distance = Math.Sqrt(east * east + north * north);
                    if (distance > rangeKm)
                        continue;
                    double azimuth = (Math.Atan2(east, north) * 180 / Math.PI + 360) % 360;
                    if (blockages.Any(b => b.Hides(azimuth, distance)))
                        state = Screened;
                    else
                    {
                        state = Observed;
                        break;
                    }
                }
                cells[row * grid.Columns + column] = state;
            }
        }
        return new CoverageMap(grid, cells);
    }
}
