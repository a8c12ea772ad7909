using Ombrelix.Server.Geocoding;

namespace Ombrelix.Server.Tiles;

/// <summary>A place name for the map; cities (rank 0) appear from a lower zoom than towns and villages (rank 1).</summary>
public sealed record PlaceLabel(string Text, double X, double Y, int Rank)
{
    public static IReadOnlyList<PlaceLabel> From(Gazetteer gazetteer) =>
        gazetteer.Municipalities
            .Select(m => new PlaceLabel(PlaceNames.PlainEnglish(m.NameEn), WebMercator.X(m.Longitude), WebMercator.Y(m.Latitude), IsCity(m) ? 0 : 1))
            .OrderBy(l => l.Rank).ThenBy(l => l.Text, StringComparer.Ordinal).ThenBy(l => l.X)
            .ToArray();

    private static bool IsCity(Municipality m) =>
        m.NameJa.EndsWith('市') || (m.PrefectureJa == "東京都" && m.NameJa.EndsWith('区'));
}
