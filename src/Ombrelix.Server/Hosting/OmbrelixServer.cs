using System.Reflection;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Hosting;

/// <summary>
/// The one public way in: run the server as a process, or start it in-process on a free loopback port
/// (the desktop app's embedded mode and the tests).
/// </summary>
public static class OmbrelixServer
{
    /// <summary>Runs until the process is stopped. Default address http://127.0.0.1:5080.</summary>
    /// <remarks>
    /// --help and --version print and return 0. A start that cannot succeed (a bad setting, an address in use, a data
    /// folder or store that cannot be written) prints one line to standard error and returns 1.
    /// </remarks>
    public static async Task<int> RunAsync(string[] args)
    {
        if (CommandLine.Answer(args) is { } answer)
        {
            Console.Out.Write(answer);
            return 0;
        }
        WebApplication? app = null;
        try
        {
            app = ServerSetup.Build(args, settings: null, dataDirectory: null, new ServerMode(Embedded: false), configureServices: null);
            await app.StartAsync();
        }
        catch (Exception e)
        {
            await Console.Error.WriteLineAsync("Ombrelix server cannot start: " + OneLine(e));
            if (app is not null)
            {
                // Services that did start (the alert sender, for one) are stopped before the rest goes away.
                try
                {
                    using var quickly = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                    await app.StopAsync(quickly.Token);
                    await app.DisposeAsync();
                }
                catch (Exception disposing) { await Console.Error.WriteLineAsync("(and stopping failed: " + OneLine(disposing) + ")"); }
            }
            return 1;
        }
        await using (app)
            await app.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>The operator's line for a failed start: our own message as it is, else the innermost cause's first line.</summary>
    private static string OneLine(Exception e)
    {
        var cause = e;
        while (cause is not StartupFailure && cause.InnerException is not null && cause is AggregateException or TargetInvocationException)
            cause = cause.InnerException;
        var text = cause.Message.Split('\n', 2)[0].Trim();
        return cause is StartupFailure or InvalidOperationException or IOException or UnauthorizedAccessException ? text : $"{text} ({cause.GetType().Name})";
    }

    /// <summary>Starts the server on 127.0.0.1 with a free port and returns once it accepts requests.</summary>
    /// <param name="settings">Extra settings in configuration-key form (for example "Demo:User"), applied last.</param>
    /// <param name="dataDirectory">Folder for the store and caches; a temporary folder when null.</param>
    public static Task<RunningServer> StartAsync(IDictionary<string, string?>? settings = null, string? dataDirectory = null, CancellationToken cancellationToken = default)
        => StartAsync(settings, dataDirectory, configureServices: null, cancellationToken);

    /// <summary>As above; <paramref name="configureServices"/> runs after the server's own registrations (tests replace the clock).</summary>
    internal static async Task<RunningServer> StartAsync(IDictionary<string, string?>? settings, string? dataDirectory,
        Action<IServiceCollection>? configureServices, CancellationToken cancellationToken = default)
    {
        var temporary = dataDirectory is null ? Directory.CreateTempSubdirectory("ombrelix-server-").FullName : null;
        var inProcess = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            inProcess[key] = value;
        WebApplication app;
        try
        {
            app = ServerSetup.Build([], inProcess, dataDirectory ?? temporary, new ServerMode(Embedded: true), configureServices);
        }
        catch when (temporary is not null)
        {
            Directory.Delete(temporary, recursive: true);
            throw;
        }
        app.Urls.Clear();
        app.Urls.Add("http://127.0.0.1:0");
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await StopAsync(app, temporary);
            throw;
        }
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/");
        // Links the server hands out name its own loopback address unless the caller chose another.
        if (string.IsNullOrWhiteSpace(app.Configuration[PublicAddress.SettingKey]))
            app.Configuration[PublicAddress.SettingKey] = address.AbsoluteUri;
        return new RunningServer(address, app.Services, () => new ValueTask(StopAsync(app, temporary)));
    }

    private static async Task StopAsync(WebApplication app, string? temporaryDirectory)
    {
        try
        {
            await app.StopAsync();
        }
        finally
        {
            (app.Services.GetService<IOmbrelixStore>() as SqliteStore)?.ReleaseConnections();
            await app.DisposeAsync();
            if (temporaryDirectory is not null)
            {
                try { Directory.Delete(temporaryDirectory, recursive: true); }
                catch (IOException) { } // a file still held open; the folder is in the temporary area anyway
            }
        }
    }
}
