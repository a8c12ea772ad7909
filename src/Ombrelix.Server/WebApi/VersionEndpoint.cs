/*
 * Builds the version reply from configuration on each call, without needing a session. The update
 * texts are read once and combined with every platform, so all platforms list the same languages
 * and differ in link and version number.
 */
using Ombrelix.Server.Hosting;

namespace Ombrelix.Server.WebApi;

/// <summary>GET /api/version/info: the lowest version per platform that may still run, from the "Versions" settings.</summary>
internal static class VersionEndpoint
{
    private static readonly string[] Platforms = ["Windows", "Mac", "Linux", "Android", "IOS"];

    public static Microsoft.AspNetCore.Http.HttpResults.JsonHttpResult<Envelope<OsVersions>> Handle(IConfiguration configuration, PublicAddress address)
    {
        var section = configuration.GetSection("Versions");
        var texts = section.GetSection("UpdateTexts").GetChildren()
            .Select(t => (Lang: t["Lang"] ?? "", Text: t["Text"] ?? ""))
            .Where(t => t.Lang.Length > 0)
            .ToList();
        // The keys come from Platforms, and the lookups for the reply below throw if one of their
        // names is missing there.
        var byPlatform = Platforms.ToDictionary(p => p, p =>
        {
            var platform = section.GetSection("Platforms").GetSection(p);
            var url = platform["UpdateUrl"];
            // Without an UpdateUrl the link depends on the language: "jp" gives DL?lang=jp, while
            // "fr" gives DL?lang=en.
            var languages = texts
                .Select(t => new UpdateLanguage(t.Lang, string.IsNullOrEmpty(url) ? DownloadPage(address, t.Lang) : url, t.Text))
                .ToList();
            return new AllowedVersion(platform.GetValue("AllowLastestVersion", 0f), languages);
        });
        var versions = new OsVersions(byPlatform["Windows"], byPlatform["Mac"], byPlatform["Linux"], byPlatform["Android"], byPlatform["IOS"]);
        return Replies.Structured(ApiStatus.Success, "", versions);
    }

    /// <summary>The server's own page, on its configured public address.</summary>
    private static string DownloadPage(PublicAddress address, string lang)
        => address.Link($"DL?lang={(lang.Equals("JP", StringComparison.OrdinalIgnoreCase) ? "jp" : "en")}");
}
