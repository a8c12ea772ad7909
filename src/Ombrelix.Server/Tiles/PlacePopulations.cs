using System.Globalization;
using System.Text;
using Ombrelix.Server.Geocoding;

namespace Ombrelix.Server.Tiles;

/// <summary>
/// The gazetteer's municipalities have no population; GeoNames' Japanese places have. A municipality takes the
/// population of the nearest Japanese place within <see cref="MatchKm"/> of its point whose name reads the same as
/// its English name, compared without the municipal suffix, macrons, case, spaces and hyphens ("Hachiōji-shi" and
/// "Hachiōji"). GeoNames often counts a town's people under its central district instead ("Kakogawachō-honmachi",
/// "Nishinomiya-hama"), so a place's first word, without a "-chō" or "-machi" grown onto it, names the municipality
/// too. Municipalities that GeoNames names otherwise (wards, merged towns) stay unknown: 0.
/// </summary>
public static class PlacePopulations
{
    public const string Japan = "JP";

    /// <summary>Far enough for a town hall against a district's centre, near enough not to take a namesake elsewhere.</summary>
    public const double MatchKm = 15;

    private static readonly string[] Suffixes = ["shi", "ku", "cho", "machi", "mura", "son", "gun"];
    private static readonly string[] GrownSuffixes = ["cho", "machi", "mura"];

    /// <summary>Per municipality, in the gazetteer's order, its matched population or 0.</summary>
    public static int[] OfMunicipalities(IReadOnlyList<Municipality> municipalities, IReadOnlyList<WorldPlace> world)
    {
        var byName = world.Where(p => p.Country == Japan && p.Population > 0)
            .SelectMany(p => NamesOf(p.Name).Select(name => (Name: name, Place: p)))
            .ToLookup(x => x.Name, x => x.Place);
        var populations = new int[municipalities.Count];
        for (int i = 0; i < municipalities.Count; i++)
        {
            var m = municipalities[i];
            var nearest = byName[Key(PlaceNames.PlainEnglish(m.NameEn))]
                .Select(p => (Place: p, Km: Gazetteer.DistanceKm(m.Latitude, m.Longitude, p.Latitude, p.Longitude)))
                .Where(c => c.Km <= MatchKm)
                .OrderBy(c => c.Km)
                .FirstOrDefault();
            populations[i] = nearest.Place?.Population ?? 0;
        }
        return populations;
    }

    /// <summary>A name reduced to lower-case ASCII letters, without a trailing municipal suffix set off by a hyphen or space.</summary>
    public static string Key(string name)
    {
        var words = Words(name);
        if (words.Count > 1 && Suffixes.Contains(words[^1]))
            words.RemoveAt(words.Count - 1);
        return string.Concat(words);
    }

    /// <summary>The keys under which a GeoNames place may name a municipality: its whole name, its first word, that word without a grown suffix.</summary>
    private static IEnumerable<string> NamesOf(string name)
    {
        var words = Words(name);
        var names = new HashSet<string>(StringComparer.Ordinal) { Key(name) };
        if (words.Count > 0)
        {
            names.Add(words[0]);
            foreach (var suffix in GrownSuffixes)
                if (words[0].Length >= suffix.Length + 2 && words[0].EndsWith(suffix, StringComparison.Ordinal))
                    names.Add(words[0][..^suffix.Length]);
        }
        names.Remove("");
        return names;
    }

    private static List<string> Words(string name)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        foreach (char ch in name.Normalize(NormalizationForm.FormD))
        {
            if (char.IsLetter(ch))
                word.Append(char.ToLowerInvariant(ch));
            else if (CharUnicodeInfo.GetUnicodeCategory(ch) != UnicodeCategory.NonSpacingMark && word.Length > 0)
            {
                words.Add(word.ToString());
                word.Clear();
            }
        }
        if (word.Length > 0)
            words.Add(word.ToString());
        return words;
    }
}
