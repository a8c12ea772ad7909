namespace Ombrelix.Server.Hosting;

/// <summary>
/// The one public way in: run the server as a process, or start it in-process on a free loopback port
/// (the desktop app's embedded mode and the tests).
/// </summary>
public static class OmbrelixServer
{
    /// <summary>Runs until the process is stopped. Default address http://127.0.0.1:5080.</summary>
    public static Task<int> RunAsync(string[] args) => throw new NotImplementedException();

    /// <summary>Starts the server on 127.0.0.1 with a free port and returns once it accepts requests.</summary>
    /// <param name="settings">Extra settings in configuration-key form (for example "Demo:User"), applied last.</param>
    /// <param name="dataDirectory">Folder for the store and caches; a temporary folder when null.</param>
    public static Task<RunningServer> StartAsync(IDictionary<string, string?>? settings = null, string? dataDirectory = null, CancellationToken cancellationToken = default)
        => throw new NotImplementedException();
}
