/*
 * Finds the municipality nearest to a point by scanning a list held in memory. LoadBundled reads
 * that list from the tab-separated resource built into the assembly, and Nearest then measures
 * each entry with DistanceKm. Nothing here limits the distance, so a caller such as RadarSites
 * compares it with its own maximum.
 */
using System.Globalization;

namespace Ombrelix.Server.Geocoding;

/// <summary>The bundled municipalities of Japan, searched for the one nearest to a point.</summary>
public sealed class Gazetteer
{
    private const double EarthRadiusKm = 6371.0088;

    public Gazetteer(IReadOnlyList<Municipality> municipalities) => Municipalities = municipalities;

    public IReadOnlyList<Municipality> Municipalities { get; }

    /// <summary>The embedded resource of Data/municipalities.tsv.</summary>
    public const string ResourceName = "Ombrelix.Server.Geocoding.municipalities.tsv";

    public static Gazetteer LoadBundled()
    {
        using var stream = typeof(Gazetteer).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The gazetteer resource is missing from the build.");
        using var reader = new StreamReader(stream);
        reader.ReadLine(); // column names
        var list = new List<Municipality>();
        while (reader.ReadLine() is { } line)
        {
            // Fields are taken by position: four names, then latitude and longitude in degrees.
            // The invariant culture reads "34.76" the same on a machine that uses decimal commas.
            var f = line.Split('\t');
            list.Add(new Municipality(f[0], f[1], f[2], f[3],
                double.Parse(f[4], CultureInfo.InvariantCulture), double.Parse(f[5], CultureInfo.InvariantCulture)));
        }
        return new Gazetteer(list);
    }

    /// <summary>
    /// Returns null for an empty list; on equal distances the earlier entry stays.
    /// </summary>
    public (Municipality Place, double DistanceKm)? Nearest(double latitude, double longitude)
    {
        Municipality? best = null;
        double bestKm = double.MaxValue;
        foreach (var place in Municipalities)
        {
            double km = DistanceKm(latitude, longitude, place.Latitude, place.Longitude);
            if (km < bestKm)
            {
                bestKm = km;
                best = place;
            }
        }
        return best is null ? null : (best, bestKm);
    }

    public static double DistanceKm(double lat1, double lon1, double lat2, double lon2)
    {
        double toRad = Math.PI / 180;
        double dLat = (lat2 - lat1) * toRad, dLon = (lon2 - lon1) * toRad;
        // Haversine formula: one degree of latitude gives about 111.2 km. The Min below keeps a
        // rounding excess over 1 from turning Asin into NaN.
        double a = Math.Pow(Math.Sin(dLat / 2), 2) + Math.Cos(lat1 * toRad) * Math.Cos(lat2 * toRad) * Math.Pow(Math.Sin(dLon / 2), 2);
        return 2 * EarthRadiusKm * Math.Asin(Math.Min(1, Math.Sqrt(a)));
    }
}
