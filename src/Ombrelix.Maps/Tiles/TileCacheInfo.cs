/*
 * Turns the caching headers of a response into an expiry time and validators, and carries them
 * through the text form that TileDiskCache keeps beside each tile. FromResponse builds the record,
 * Serialise and Parse take it to disk and back, and IsFresh decides whether a tile read from disk
 * needs asking about. AddValidators makes a request conditional, and Refreshed merges the answer
 * into the old record.
 */
using System.Globalization;
using System.Net.Http.Headers;

namespace Ombrelix.Maps;

/// <summary>
/// How long a tile may be used without asking again, and the validators for asking.
/// Tiles without caching headers are kept for <see cref="DefaultLifetime"/>.
/// </summary>
internal sealed record TileCacheInfo(DateTimeOffset FreshUntil, string? ETag, DateTimeOffset? LastModified, bool NoStore = false)
{
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(7);

    /// <summary>
    /// The comparison is strict, so a no-cache response, whose FreshUntil equals now, is stale at
    /// once.
    /// </summary>
    public bool IsFresh(DateTimeOffset now) => now < FreshUntil;

    /// <summary>Reads Cache-Control (no-store, no-cache, max-age), Expires, ETag and Last-Modified.</summary>
    public static TileCacheInfo FromResponse(HttpResponseMessage response, DateTimeOffset now)
    {
        var cc = response.Headers.CacheControl;
        var noStore = cc?.NoStore == true;
        DateTimeOffset freshUntil;
        // The first match wins: no-cache, then max-age, then Expires, then the default lifetime.
        if (cc?.NoCache == true) freshUntil = now;
        else if (cc?.MaxAge is { } maxAge) freshUntil = now + maxAge;
        else if (response.Content.Headers.Expires is { } expires)
        {
            var date = response.Headers.Date ?? now;
            // Measuring Expires against the server's own Date cancels out clock differences: with
            // Date 12:00, Expires 13:00 and a local time of 12:05, the tile is fresh until 13:05.
            freshUntil = now + (expires - date);
        }
        else freshUntil = now + DefaultLifetime;
        return new TileCacheInfo(freshUntil, response.Headers.ETag?.ToString(), response.Content.Headers.LastModified, noStore);
    }

    /// <summary>The answer to a revalidation keeps the old validators unless it brings new ones.</summary>
    public TileCacheInfo Refreshed(TileCacheInfo update) =>
        update with { ETag = update.ETag ?? ETag, LastModified = update.LastModified ?? LastModified };

    public void AddValidators(HttpRequestHeaders headers)
    {
        // Last-Modified is sent only when there is no ETag that parses; with neither, the request
        // stays unconditional.
        if (ETag is not null && EntityTagHeaderValue.TryParse(ETag, out var tag)) headers.IfNoneMatch.Add(tag);
        else if (LastModified is { } lm) headers.IfModifiedSince = lm;
    }

    /// <summary>
    /// Times are cut to whole seconds. NoStore is left out, so Parse gives false for it.
    /// </summary>
    public string Serialise() => string.Join('\n',
        "fresh-until=" + FreshUntil.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
        "etag=" + (ETag ?? ""),
        "last-modified=" + (LastModified?.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) ?? ""));

    public static TileCacheInfo? Parse(string text)
    {
        long? fresh = null, modified = null;
        string? etag = null;
        foreach (var line in text.Split('\n'))
        {
            // Splitting at the first '=' keeps an ETag that contains one, such as "a=b", whole.
            var eq = line.IndexOf('=');
            if (eq < 0) continue;
            var (key, value) = (line[..eq], line[(eq + 1)..].Trim());
            switch (key)
            {
                case "fresh-until" when long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f): fresh = f; break;
                case "etag" when value.Length > 0: etag = value; break;
                case "last-modified" when long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m): modified = m; break;
            }
        }
        // Without a readable expiry the entry is useless, and TryRead then reports the tile as
        // missing.
        if (fresh is null) return null;
        return new TileCacheInfo(DateTimeOffset.FromUnixTimeSeconds(fresh.Value), etag,
            modified is null ? null : DateTimeOffset.FromUnixTimeSeconds(modified.Value));
    }
}
