namespace Ombrelix.Server.Rain;

/// <summary>The radars served when the settings name none. Suita and Kobe share one composite cluster.</summary>
public static class DefaultRadars
{
    public const string KansaiClusterId = "kansai";

    public static IReadOnlyList<CatalogueRadar> All { get; } =
    [
        new("suita", KansaiClusterId, "Suita", 34.8233, 135.5233, 60_000, 1),
        new("kobe", KansaiClusterId, "Kobe", 34.6939, 135.1950, 60_000, 1),
        new("tokyo", "tokyo", "Tokyo Koto", 35.6731, 139.8170, 60_000, 1),
        new("saitama", "saitama", "Saitama", 35.8617, 139.6455, 60_000, 1),
        new("nagoya", "nagoya", "Nagoya", 35.1815, 136.9066, 60_000, 1),
        new("fukuoka", "fukuoka", "Fukuoka", 33.5902, 130.4017, 60_000, 1),
    ];
}
