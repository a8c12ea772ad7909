using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Server.Rain.Sources;

/// <summary>
/// Watches "Rain:Inbox" for radar files. A file counts once it has been renamed into place, or once its size has
/// stayed the same for <see cref="StableFor"/> (a writer still appending is left alone); names starting with a dot or
/// ending in .tmp or .part are a writer's and never count. A <see cref="FileSystemWatcher"/> reports files at once; a
/// rescan every <see cref="RescanEvery"/> catches what it missed. Reading happens on the rain work queue; a file that
/// cannot be used is moved to rejected/ with a log line, a used one to done/.
/// </summary>
public sealed class InboxWatcher : BackgroundService
{
    public static readonly TimeSpan StableFor = TimeSpan.FromSeconds(2), RescanEvery = TimeSpan.FromSeconds(10);
    public const string RejectedFolder = "rejected", DoneFolder = "done";

    private readonly FilesSource _files;
    private readonly RainWorkQueue _queue;
    private readonly TimeProvider _clock;
    private readonly ILogger<InboxWatcher> _log;
    private readonly long _maxBytes;
    private readonly Dictionary<string, (long Length, DateTimeOffset Since)> _sizes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public InboxWatcher(FilesSource files, RainWorkQueue queue, RainSettings settings, IConfiguration configuration, TimeProvider clock, ILogger<InboxWatcher> log)
    {
        _files = files;
        _queue = queue;
        _clock = clock;
        _log = log;
        _maxBytes = settings.MaxFileMegabytes * 1024L * 1024L;
        var data = configuration[Hosting.ServerSetup.DataDirectoryKey] ?? AppContext.BaseDirectory;
        Folder = Path.GetFullPath(string.IsNullOrWhiteSpace(settings.Inbox) ? "inbox" : settings.Inbox, data);
    }

    public string Folder { get; }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(Path.Combine(Folder, RejectedFolder));
        Directory.CreateDirectory(Path.Combine(Folder, DoneFolder));
        using var watcher = new FileSystemWatcher(Folder) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.LastWrite };
        watcher.Renamed += (_, e) => Take(e.FullPath);
        watcher.Created += (_, _) => Scan();
        watcher.Changed += (_, _) => Scan();
        watcher.Error += (_, e) => _log.LogWarning(e.GetException(), "Watching {Folder} missed events; the rescan catches up", Folder);
        watcher.EnableRaisingEvents = true;
        _log.LogInformation("Watching {Folder} for radar files", Folder);
        while (!stoppingToken.IsCancellationRequested)
        {
            Scan();
            try { await Task.Delay(RescanEvery, _clock, stoppingToken); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Queues the files whose size has been stable long enough (their size is noted on the first sight).</summary>
    public void Scan()
    {
        string[] paths;
        try { paths = Directory.GetFiles(Folder); }
        catch (IOException e) { _log.LogWarning(e, "Cannot list {Folder}", Folder); return; }
        var now = _clock.GetUtcNow();
        foreach (var path in paths)
        {
            if (IsWritersName(path))
                continue;
            long length;
            try { length = new FileInfo(path).Length; }
            catch (IOException) { continue; }
            bool ready;
            lock (_lock)
            {
                if (!_sizes.TryGetValue(path, out var seen) || seen.Length != length)
                    _sizes[path] = seen = (length, now);
                ready = now - seen.Since >= StableFor;
            }
            if (ready)
                Take(path);
        }
    }

    /// <summary>A file renamed into place (or found stable): read on the work queue, then moved out of the inbox.</summary>
    public void Take(string path)
    {
        if (IsWritersName(path) || Path.GetDirectoryName(Path.GetFullPath(path)) != Folder)
            return;
        lock (_lock)
            if (!_queued.Add(path))
                return;
        _queue.Enqueue($"inbox file {Path.GetFileName(path)}", () =>
        {
            try
            {
                Ingest(path);
            }
            finally
            {
                lock (_lock)
                {
                    _queued.Remove(path);
                    _sizes.Remove(path);
                }
            }
        });
    }

    private void Ingest(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return;
            if (info.Length > _maxBytes)
                throw new RadarFileException($"{name}: {info.Length} bytes is more than Rain:MaxFileMegabytes.");
            var outcome = _files.Ingest(File.ReadAllBytes(path), name);
            Move(path, DoneFolder);
            _log.LogDebug("{File}: {Outcome}", name, outcome);
        }
        catch (IOException e)
        {
            // Still held by its writer, or gone: the next scan sees it again if it is still there.
            _log.LogWarning(e, "{File} could not be read yet", name);
        }
        catch (Exception e)
        {
            _log.LogWarning(e, "{File} rejected: {Reason}", name, e.Message);
            Move(path, RejectedFolder);
        }
    }

    private void Move(string path, string folder)
    {
        var target = Path.Combine(Folder, folder, Path.GetFileName(path));
        try
        {
            File.Move(path, target, overwrite: true);
        }
        catch (IOException e)
        {
            _log.LogError(e, "{File} could not be moved to {Folder}", Path.GetFileName(path), folder);
        }
    }

    private static bool IsWritersName(string path)
    {
        var name = Path.GetFileName(path);
        return name.StartsWith('.') || name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".part", StringComparison.OrdinalIgnoreCase);
    }
}
