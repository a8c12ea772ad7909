namespace Core.Config;

/// <summary>
/// Server addresses given at run time, replacing those of the configuration record: command-line options
/// (<c>--rain-api URL</c>, <c>--web-api URL</c>, <c>--geocoding URL</c>, <c>--tiles URL</c>, also as
/// <c>--rain-api=URL</c>) win over the environment variables OMBRELIX_RAIN_API, OMBRELIX_WEB_API,
/// OMBRELIX_GEOCODING and OMBRELIX_TILES. <c>--tiles-credit TEXT</c> (OMBRELIX_TILES_CREDIT) is the credit line the
/// map shows for those tiles. <see cref="TilesCacheName"/> is set by the host only: it names a tile server whose
/// address changes between runs (the built-in one) in the map's disk cache.
/// </summary>
public sealed record EndpointOverrides(string? RainApi = null, string? WebApi = null, string? Geocoding = null, string? Tiles = null,
    string? TilesCredit = null, string? TilesCacheName = null)
{
    private const int CreditIndex = 4;

    private static readonly (string Option, string Variable)[] Names =
    {
        ("--rain-api", "OMBRELIX_RAIN_API"),
        ("--web-api", "OMBRELIX_WEB_API"),
        ("--geocoding", "OMBRELIX_GEOCODING"),
        ("--tiles", "OMBRELIX_TILES"),
        ("--tiles-credit", "OMBRELIX_TILES_CREDIT"),
    };

    public static EndpointOverrides None { get; } = new();

    public bool IsEmpty => RainApi is null && WebApi is null && Geocoding is null && Tiles is null && TilesCredit is null && TilesCacheName is null;

    /// <summary>The overrides of the process: its command line and environment.</summary>
    public static EndpointOverrides FromProcess(IReadOnlyList<string> args)
        => Parse(args, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Reads the options from <paramref name="args"/> and the variables through <paramref name="environment"/>.
    /// Options not listed above are left for others. Throws <see cref="ArgumentException"/> for an option
    /// without a value or an address that is not an absolute http or https URL.
    /// </summary>
    public static EndpointOverrides Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var values = new string?[Names.Length];
        for (var n = 0; n < Names.Length; n++)
        {
            var fromEnvironment = environment(Names[n].Variable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment))
                values[n] = n == CreditIndex ? fromEnvironment.Trim() : Normalise(fromEnvironment, Names[n].Variable);
        }

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            for (var n = 0; n < Names.Length; n++)
            {
                var option = Names[n].Option;
                string? value = null;
                if (arg == option)
                {
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new ArgumentException(n == CreditIndex
                            ? $"Option {option} needs a text, for example {option} \"© OpenStreetMap contributors\""
                            : $"Option {option} needs an address, for example {option} http://127.0.0.1:5080");
                    value = args[++i];
                }
                else if (arg.StartsWith(option + "=", StringComparison.Ordinal))
                {
                    value = arg[(option.Length + 1)..];
                }
                if (value is null) continue;
                values[n] = n == CreditIndex ? value.Trim() : Normalise(value, option);
                break;
            }
        }
        return new EndpointOverrides(values[0], values[1], values[2], values[3], values[CreditIndex]);
    }

    /// <summary>Fills the addresses that are not overridden here from <paramref name="fallback"/>.</summary>
    public EndpointOverrides Or(EndpointOverrides fallback)
        => new(RainApi ?? fallback.RainApi, WebApi ?? fallback.WebApi, Geocoding ?? fallback.Geocoding, Tiles ?? fallback.Tiles,
            TilesCredit ?? fallback.TilesCredit, TilesCacheName ?? fallback.TilesCacheName);

    /// <summary>Writes the overridden addresses into <paramref name="config"/>.</summary>
    public void ApplyTo(AppConfig config)
    {
        if (RainApi is not null) config.ApiConfig.RainApiDomain = RainApi;
        if (WebApi is not null) config.ApiConfig.WebApiDomain = WebApi;
        if (Geocoding is not null) config.GoogleApiConfig.Proxy = Geocoding;
    }

    // Base addresses are joined to paths by plain concatenation, so a trailing "/" is dropped here.
    private static string Normalise(string value, string source)
    {
        var trimmed = value.Trim();
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"{source}: \"{trimmed}\" is not an absolute http or https address.");
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new ArgumentException($"{source}: \"{trimmed}\" must not carry a query or fragment.");
        return trimmed.TrimEnd('/');
    }
}
