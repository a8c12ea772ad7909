using Core;
using Core.Config;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map;

/// <summary>
/// Keeps the map's place names in the user's language (Japanese for a Japanese user, else English): set when the
/// map is shown and again whenever the language changes, which fetches and redraws the tiles in it.
/// </summary>
public sealed class MapTileLanguage : Component
{
    public static string For(string? language) => language == Const.JAPANESE ? Const.JA : Const.EN;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (gameObject.GetComponent<TileMap>() is { } map) map.tileLanguage = For(CurrentUserData.language);
    }
}
