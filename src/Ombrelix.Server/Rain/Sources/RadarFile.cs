using System.Collections.Concurrent;
using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Server.Rain.Sources;

/// <summary>One radar file read in whichever of the known formats it is: a polar volume or scan, or a Cartesian image.</summary>
internal sealed class RadarFile
{
    private RadarFile(string name, IReadOnlyList<PolarSweep>? sweeps, CartesianImage? image)
    {
        Name = name;
        Sweeps = sweeps;
        Image = image;
    }

    public string Name { get; }
    public IReadOnlyList<PolarSweep>? Sweeps { get; }
    public CartesianImage? Image { get; }

    /// <summary>The sweep a rain map is drawn from, for a polar file.</summary>
    public PolarSweep? Lowest => Sweeps is null ? null : SweepSelection.Lowest(Sweeps);

    public RadarIdentity Identity => Image?.Identity ?? Lowest?.Identity ?? Sweeps![0].Identity;

    public DateTime StartUtc => Image?.StartUtc ?? Lowest?.StartUtc ?? Sweeps![0].StartUtc;
    public DateTime EndUtc => Image?.EndUtc ?? Lowest?.EndUtc ?? Sweeps![0].EndUtc;

    /// <summary>Reads a file's bytes in the first format that accepts them; a <see cref="RadarFileException"/> says why none did.</summary>
    public static RadarFile Read(byte[] bytes, string name)
    {
        var reasons = new List<string>();
        try { return new RadarFile(name, OdimPolarReader.Read(bytes, name), null); }
        catch (RadarFileException e) { reasons.Add(e.Message); }
        try { return new RadarFile(name, null, OdimCartesianReader.Read(bytes, name)); }
        catch (RadarFileException e) { reasons.Add(e.Message); }
        try { return new RadarFile(name, null, KnmiCompositeReader.Read(bytes, name)); }
        catch (RadarFileException e) { reasons.Add(e.Message); }
        try { return new RadarFile(name, CfRadialReader.Read(bytes, name), null); }
        catch (RadarFileException e) { reasons.Add(e.Message); }
        // Every reader gives the same reason for bytes that are no HDF5 at all; say it once.
        throw new RadarFileException(string.Join(" | ", reasons.Distinct()));
    }

    public static RadarFile Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RadarFileException($"{Path.GetFileName(path)}: cannot be read ({e.Message}).", e);
        }
        return Read(bytes, Path.GetFileName(path));
    }
}

/// <summary>Grids radar files onto cluster grids, keeping the cell→gate (or cell→pixel) table of each radar and grid.</summary>
internal sealed class RadarFileGridder(ReflectivityLevels levels)
{
    private readonly ConcurrentDictionary<(GateTable.SweepGeometry, LatLonGrid), GateTable> _gates = new();
    private readonly ConcurrentDictionary<(PixelTable.ImageGeometry, LatLonGrid), PixelTable> _pixels = new();

    public RadarGrid Grid(RadarFile file, LatLonGrid grid)
    {
        if (file.Image is { } image)
        {
            var table = _pixels.GetOrAdd((PixelTable.ImageGeometry.Of(image), grid), _ => PixelTable.Build(image, grid));
            return ImageGridder.Grid(image, table, levels);
        }
        var sweep = file.Lowest ?? throw new RadarFileException($"{file.Name}: no sweep observed anything.");
        var gates = _gates.GetOrAdd((GateTable.SweepGeometry.Of(sweep), grid), _ => GateTable.Build(sweep, grid));
        return SweepGridder.Grid(sweep, gates, levels);
    }

    /// <summary>Several files of one observation (sweeps of one radar in separate files, or several radars): per cell the lowest beam.</summary>
    public RadarGrid Grid(IReadOnlyList<RadarFile> files, LatLonGrid grid)
    {
        // Sweeps of one radar split over files: only the lowest of them counts, as within a volume.
        var polar = files.Where(f => f.Sweeps is not null)
            .GroupBy(f => f.Identity.ToString())
            .Select(g => g.OrderBy(f => f.Lowest?.ElevationDegrees ?? double.MaxValue).First());
        var grids = polar.Concat(files.Where(f => f.Image is not null)).Select(f => Grid(f, grid)).ToList();
        return grids.Count == 1 ? grids[0] : RadarGrid.Merge(grids);
    }
}
