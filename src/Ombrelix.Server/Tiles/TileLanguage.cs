namespace Ombrelix.Server.Tiles;

/// <summary>The language of a tile's place names: the "lang" query value "ja" for Japanese, anything else English.</summary>
public enum TileLanguage { English, Japanese }

public static class TileLanguages
{
    public static TileLanguage Parse(string? query) => string.Equals(query, "ja", StringComparison.OrdinalIgnoreCase) ? TileLanguage.Japanese : TileLanguage.English;

    /// <summary>"en" or "ja": the query value, also the tile folder on disk.</summary>
    public static string Code(this TileLanguage language) => language == TileLanguage.Japanese ? "ja" : "en";
}
