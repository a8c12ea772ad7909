using Ombrelix.Server.Hosting;

namespace Ombrelix.Server.Pages;

/// <summary>
/// The map page's rain pictures, kept per (window, cluster, observation) in memory up to "Server:RainPictureCacheMegabytes"
/// (16 by default). A new observation makes a new key, so a kept picture never goes stale.
/// </summary>
internal sealed class RainPictures(IConfiguration configuration) : IDisposable
{
    private readonly DrawnCache<(int, int, string?, DateTime?), byte[]> _cache = new(
        Math.Clamp(configuration.GetValue("Server:RainPictureCacheMegabytes", 16), 1, 4096) * 1024L * 1024L, png => png.Length);

    public Task<byte[]> GetAsync((int X0, int Y0, string? Cluster, DateTime? Observed) key, Func<Task<byte[]>> draw) => _cache.GetAsync(key, draw);

    public void Dispose() => _cache.Dispose();
}
