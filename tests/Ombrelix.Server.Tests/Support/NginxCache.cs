using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ombrelix.Server.Tests.Support;

/// <summary>
/// Debian's nginx as a caching reverse proxy in front of one upstream, for one test: a temporary prefix with its
/// configuration, cache folder and logs, on a free loopback port; stopped and removed on dispose. Its access log
/// has one line per request: the cache status ($upstream_cache_status, "-" when the cache was not asked), the reply's
/// status and the URI.
/// </summary>
public sealed class NginxCache : IDisposable
{
    private readonly string _folder;
    private readonly Process _process;

    private NginxCache(string folder, Process process, int port)
    {
        _folder = folder;
        _process = process;
        Address = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri Address { get; }

    public static async Task<NginxCache> StartAsync(Uri upstream)
    {
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
                    ?? throw new InvalidOperationException("nginx is not installed; scripts/setup.sh installs Debian's package.");
        var folder = Directory.CreateTempSubdirectory("ombrelix-nginx-").FullName;
        var port = FreePort();
        // As root the workers would become "nobody", who cannot write the temporary folder.
        var user = Environment.IsPrivilegedProcess ? "user root;" : "";
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            {{user}}
            worker_processes 2;
            worker_rlimit_nofile 8192;
            error_log {{folder}}/error.log warn;
            pid {{folder}}/nginx.pid;
            events { worker_connections 4096; }
            http {
                log_format status '$upstream_cache_status $status $request_uri';
                access_log {{folder}}/access.log status;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                proxy_cache_path {{folder}}/cache levels=1:2 keys_zone=grids:10m max_size=1g inactive=1h use_temp_path=off;
                upstream server { server {{upstream.Host}}:{{upstream.Port}}; keepalive 64; }
                server {
                    listen 127.0.0.1:{{port}};
                    location / {
                        proxy_pass http://server;
                        proxy_http_version 1.1;
                        proxy_set_header Connection "";
                        proxy_cache grids;
                        proxy_cache_key $request_uri;
                        proxy_cache_lock on;
                        proxy_cache_lock_timeout 60s;
                        proxy_cache_lock_age 60s;
                        proxy_cache_revalidate on;
                    }
                }
            }
            """);
        var start = new ProcessStartInfo(nginx) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-p", folder, "-c", Path.Combine(folder, "nginx.conf"), "-g", "daemon off;" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var proxy = new NginxCache(folder, process, port);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return proxy;
            }
            catch (SocketException) when (attempt < 100 && !process.HasExited)
            {
                await Task.Delay(50);
            }
            catch (SocketException)
            {
                var error = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : await process.StandardError.ReadToEndAsync();
                proxy.Dispose();
                throw new InvalidOperationException("nginx did not start: " + error);
            }
        }
    }

    /// <summary>The cache status ("HIT", "MISS", …) and reply status of every request so far.</summary>
    public IReadOnlyList<(string Cache, int Status, string Uri)> Log()
    {
        // nginx writes its access log line by line as requests end; a moment after the last reply it is complete.
        var path = Path.Combine(_folder, "access.log");
        if (!File.Exists(path))
            return [];
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ', 3)).Select(p => (p[0], int.Parse(p[1]), p[2])).ToList();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
