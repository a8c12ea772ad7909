using Ombrelix.Server.Geocoding;

namespace Ombrelix.Server.Tiles;

/// <summary>
/// A place name for the map, drawn from zoom <see cref="MinZoom"/> on. Labels are placed in the order of
/// <see cref="Rank"/>, then the more populous first, so where names would overlap the better-known place keeps its
/// name. In Japan, the gazetteer's municipalities: designated cities first, then the other prefectural capitals, then
/// the other cities (and Tokyo's wards), then towns and villages; their population is GeoNames' where it names the
/// same place (<see cref="PlacePopulations"/>), else unknown and last in its rank. Abroad, GeoNames' places: capitals,
/// then seats of first-order divisions, then the others. Cities appear from zoom 9 and towns and villages from 11,
/// populous places earlier (<see cref="ZoomFor"/>).
/// </summary>
public sealed record PlaceLabel(string Text, double X, double Y, bool IsTown, int Rank)
{
    /// <summary>The lowest zoom at which any place is named.</summary>
    public const int FirstZoom = 5;

    /// <summary>From this zoom on, the seats of first-order divisions abroad (a Norwegian county's, a French region's) are named.</summary>
    public const int RegionalSeatZoom = 7;

    public int MinZoom { get; init; } = TileStyle.CityLabelZoom;

    /// <summary>Inhabitants, 0 when unknown.</summary>
    public int Population { get; init; }

    /// <summary>Drawn in the Latin typeface in either language: the names of places abroad, which have no Japanese form here.</summary>
    public bool Latin { get; init; }

    // The twenty cities designated by government ordinance.
    private static readonly HashSet<string> DesignatedCities = new(StringComparer.Ordinal)
    {
        "札幌市", "仙台市", "さいたま市", "千葉市", "横浜市", "川崎市", "相模原市", "新潟市", "静岡市", "浜松市",
        "名古屋市", "京都市", "大阪市", "堺市", "神戸市", "岡山市", "広島市", "北九州市", "福岡市", "熊本市",
    };

    // The seat of each prefecture's government, by prefecture.
    private static readonly Dictionary<string, string> Capitals = new(StringComparer.Ordinal)
    {
        ["北海道"] = "札幌市", ["青森県"] = "青森市", ["岩手県"] = "盛岡市", ["宮城県"] = "仙台市", ["秋田県"] = "秋田市",
        ["山形県"] = "山形市", ["福島県"] = "福島市", ["茨城県"] = "水戸市", ["栃木県"] = "宇都宮市", ["群馬県"] = "前橋市",
        ["埼玉県"] = "さいたま市", ["千葉県"] = "千葉市", ["東京都"] = "新宿区", ["神奈川県"] = "横浜市", ["新潟県"] = "新潟市",
        ["富山県"] = "富山市", ["石川県"] = "金沢市", ["福井県"] = "福井市", ["山梨県"] = "甲府市", ["長野県"] = "長野市",
        ["岐阜県"] = "岐阜市", ["静岡県"] = "静岡市", ["愛知県"] = "名古屋市", ["三重県"] = "津市", ["滋賀県"] = "大津市",
        ["京都府"] = "京都市", ["大阪府"] = "大阪市", ["兵庫県"] = "神戸市", ["奈良県"] = "奈良市", ["和歌山県"] = "和歌山市",
        ["鳥取県"] = "鳥取市", ["島根県"] = "松江市", ["岡山県"] = "岡山市", ["広島県"] = "広島市", ["山口県"] = "山口市",
        ["徳島県"] = "徳島市", ["香川県"] = "高松市", ["愛媛県"] = "松山市", ["高知県"] = "高知市", ["福岡県"] = "福岡市",
        ["佐賀県"] = "佐賀市", ["長崎県"] = "長崎市", ["熊本県"] = "熊本市", ["大分県"] = "大分市", ["宮崎県"] = "宮崎市",
        ["鹿児島県"] = "鹿児島市", ["沖縄県"] = "那覇市",
    };

    /// <summary>Every label in one language, in placement order: the municipalities of Japan and the places abroad.</summary>
    public static IReadOnlyList<PlaceLabel> From(Gazetteer gazetteer, IReadOnlyList<WorldPlace> world, TileLanguage language = TileLanguage.English)
    {
        var populations = PlacePopulations.OfMunicipalities(gazetteer.Municipalities, world);
        var japan = gazetteer.Municipalities.Select((m, i) => (Key: m.NameJa, Label: new PlaceLabel(
            language == TileLanguage.Japanese ? m.NameJa : PlaceNames.PlainEnglish(m.NameEn),
            WebMercator.X(m.Longitude), WebMercator.Y(m.Latitude), !IsCity(m), RankOf(m))
        {
            Population = populations[i],
            MinZoom = Math.Min(IsCity(m) ? TileStyle.CityLabelZoom : TileStyle.TownLabelZoom, ZoomFor(populations[i])),
        }));
        var abroad = world.Where(p => p.Country != PlacePopulations.Japan).Select(p =>
        {
            int zoom = p.Kind switch
            {
                WorldPlaceKind.Capital => FirstZoom,
                WorldPlaceKind.RegionalSeat => Math.Min(RegionalSeatZoom, ZoomFor(p.Population)),
                _ => ZoomFor(p.Population),
            };
            int rank = p.Kind switch { WorldPlaceKind.Capital => 0, WorldPlaceKind.RegionalSeat => 1, _ => zoom < TileStyle.TownLabelZoom ? 2 : 3 };
            return (Key: p.Name, Label: new PlaceLabel(p.Name, WebMercator.X(p.Longitude), WebMercator.Y(p.Latitude), zoom >= TileStyle.TownLabelZoom, rank)
            {
                Population = p.Population,
                MinZoom = zoom,
                Latin = true,
            });
        });
        return japan.Concat(abroad)
            .OrderBy(p => p.Label.Rank).ThenByDescending(p => p.Label.Population).ThenBy(p => p.Key, StringComparer.Ordinal).ThenBy(p => p.Label.X)
            .Select(p => p.Label)
            .ToArray();
    }

    /// <summary>The zoom from which a place of this many inhabitants is named even when it is a town.</summary>
    public static int ZoomFor(int population) => population switch
    {
        >= 1_000_000 => FirstZoom,
        >= 300_000 => 6,
        >= 100_000 => 7,
        >= 40_000 => 8,
        >= 15_000 => TileStyle.CityLabelZoom,
        _ => TileStyle.TownLabelZoom,
    };

    private static int RankOf(Municipality m) =>
        DesignatedCities.Contains(m.NameJa) ? 0
        : Capitals.TryGetValue(m.PrefectureJa, out var capital) && capital == m.NameJa ? 1
        : IsCity(m) ? 2
        : 3;

    private static bool IsCity(Municipality m) =>
        m.NameJa.EndsWith('市') || (m.PrefectureJa == "東京都" && m.NameJa.EndsWith('区'));
}
