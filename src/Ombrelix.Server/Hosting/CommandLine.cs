/*
 * Answers the options that only print text, before any server is built. OmbrelixServer.RunAsync
 * passes its arguments to Answer first: a non-null text is written out and the process returns 0,
 * while null lets the start go on with the same arguments. The help text is a constant kept by
 * hand, separate from the code that reads the settings.
 */
using System.Reflection;

namespace Ombrelix.Server.Hosting;

/// <summary>The process's own options: --help and --version answer and end without starting the server.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The informational version is cut at the first '+', so "1.4.0+3f2a" prints as "1.4.0".
    /// Without that attribute the assembly version is used, and "unknown" stands in when that is
    /// missing too.
    /// </summary>
    public static string Version => typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
                                    ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The text to print for the options, or null when the server should start.</summary>
    public static string? Answer(string[] args)
    {
        // Matches whole arguments at any position and with exact case. Help is tested first, so it
        // wins when --version is given as well.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "/?"))
            return Help;
        // The newline is part of the answer because RunAsync prints it with Write, which adds
        // none.
        if (args.Any(a => a is "--version"))
            return $"Ombrelix server {Version}\n";
        // Other arguments are not judged here; they go on to the server's configuration.
        return null;
    }

    /// <summary>
    /// The defaults listed are plain text, so a default changed in code must be changed here too:
    /// the 10 of Health:MaxRainAgeMinutes is repeated in RainHealthCheck, and "half the cores" is
    /// worked out in DrawGate. The closing quotes set the indentation that is stripped from each
    /// line, and the blank line before them makes the text end in a newline.
    /// </summary>
    private const string Help = """
        Ombrelix server: the rain API, the web API with its sign-in pages, the geocoding proxy and the map tiles.

        Usage: Ombrelix.Server [--urls http://127.0.0.1:5080] [--Section:Key=value ...]
               Ombrelix.Server --help | --version

        Settings come from appsettings.json next to the binary, environment variables (Section__Key=value) and the
        command line (--Section:Key=value), later ones winning. The main ones, with their defaults:

          Urls                                   http://127.0.0.1:5080   addresses to listen on
          Server:DataDirectory                   ~/.local/share/Ombrelix/Server   store, caches, mail pickup folder
          Server:PublicAddress                   the first address listened on    base of links handed out
          Server:KnownProxies                    none    reverse proxies whose X-Forwarded-For/-Proto are believed
          Server:KnownNetworks                   none    the same for whole networks (CIDR, e.g. 10.0.0.0/8)
          Server:DrawConcurrency                 half the cores   pictures drawn at once (tiles, rain picture)
          Server:RainPictureCacheMegabytes       16      memory for the map page's rain pictures
          Store:Provider                         Sqlite  the store: Sqlite (ombrelix.db in the data folder) or Postgres
          Store:ConnectionString                 none    with Postgres: Host=…;Database=…;Username=…;Password=…
          DataProtection:Secret                  none    32+ characters shared by instances: form keys kept in the store
          Demo:Enabled                           false   seed the demo account (Demo:User, Demo:Password)
          Accounts:AllowRegistration             true    whether /account/register creates accounts
          Accounts:SessionDays                   30      lifetime of a login token
          Accounts:Login:MaxFailuresPerUser      5       free failed sign-ins per account per window
          Accounts:Login:SlowdownMilliseconds    1000    then the account waits this long, doubling per failure
          Accounts:Login:MaxSlowdownSeconds      60      up to this
          Accounts:Login:MaxAttemptsPerAddress   1000    sign-in attempts per client address per window
          Accounts:Login:WindowSeconds           600     the counting window
          Limits:MaxPointsPerUser                50      points per account
          Limits:MaxMailPerPoint                 10      alert addresses per point
          Smtp:Host, Smtp:Port                   none, 587   the relay for alert mail (none: the pickup folder)
          Smtp:User, Smtp:Password, Smtp:From, Smtp:Security, Smtp:TimeoutSeconds
          Alerts:Enabled                         true    check alerts and send mail
          Alerts:RetrySeconds, Alerts:MaxRetrySeconds, Alerts:GiveUpHours, Alerts:MailParallelism, Alerts:LeaseSeconds
          Health:MaxRainAgeMinutes               10      /health/ready fails when a cluster's rain is older
          Metrics:Enabled                        true    Prometheus metrics at /metrics
          Logging:Console:FormatterName          simple  json for one JSON object per log line
          Admin:Enabled, Admin:Secret            false   the fault switch for testing clients

        Health: /health/live and /health/ready. Everything else: docs/SERVER.md.

        """;
}
