namespace Ombrelix.Server.Hosting;

/// <summary>A server started in-process. Dispose stops it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly Func<ValueTask> _stop;

    public RunningServer(Uri baseAddress, IServiceProvider services, Func<ValueTask> stop)
    {
        BaseAddress = baseAddress;
        Services = services;
        _stop = stop;
    }

    /// <summary>For example http://127.0.0.1:41234/ — the rain API, web API, pages, geocoding and tiles all live here.</summary>
    public Uri BaseAddress { get; }

    public IServiceProvider Services { get; }

    public ValueTask DisposeAsync() => _stop();
}
