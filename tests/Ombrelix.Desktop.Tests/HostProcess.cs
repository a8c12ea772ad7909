using System.Diagnostics;

namespace Ombrelix.Desktop.Tests;

/// <summary>Tests that run the host: one at a time, since each may start its own Xvfb display.</summary>
[CollectionDefinition(Name)]
public sealed class HostWindowCollection
{
    public const string Name = "Host window";
}

/// <summary>Runs the built host as a child process, on a private Xvfb display when there is no display.</summary>
internal static class HostProcess
{
    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "Ombrelix.Desktop.dll");

    /// <summary>Runs the host with the arguments; returns its exit code and output.</summary>
    public static (int exitCode, string output) Run(params string[] args)
    {
        using var host = Start(args);
        if (!host.Process.WaitForExit(120_000)) throw new InvalidOperationException("The host did not exit.");
        host.Process.WaitForExit();
        return (host.Process.ExitCode, host.Output);
    }

    /// <summary>Starts the host with the arguments and returns while it runs.</summary>
    public static RunningHost Start(params string[] args)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? null : XvfbDisplay.Start();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(HostDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display.Name;
        return new RunningHost(Process.Start(start)!, display);
    }
}

/// <summary>A host process and its display; Dispose kills the process if it still runs.</summary>
internal sealed class RunningHost : IDisposable
{
    private readonly XvfbDisplay? _display;
    private readonly System.Text.StringBuilder _output = new();

    public RunningHost(Process process, XvfbDisplay? display)
    {
        Process = process;
        _display = display;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>Standard output and error so far, line by line as they came.</summary>
    public string Output { get { lock (_output) return _output.ToString(); } }

    private void Append(string? line)
    {
        if (line is not null) lock (_output) _output.AppendLine(line);
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit(10_000);
            }
        }
        finally
        {
            Process.Dispose();
            _display?.Dispose();
        }
    }
}

internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process _process;

    private XvfbDisplay(Process process, string name)
    {
        _process = process;
        Name = name;
    }

    public string Name { get; }

    public static XvfbDisplay Start()
    {
        for (var n = 91; n < 400; n++)
        {
            if (!ClaimDisplay(n)) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1600x900x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            for (var i = 0; i < 100 && !process.HasExited; i++)
            {
                // The display is ours only when our server holds its lock: two tests can pick the same free number
                // at once, and the one whose server lost the race must not use the other's display.
                if (File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == process.Id) return new XvfbDisplay(process, $":{n}");
                Thread.Sleep(50);
            }
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        throw new InvalidOperationException("Could not start Xvfb on a free display.");
    }

    /// <summary>
    /// Whether display <paramref name="n"/> is free. A lock whose server is gone (an Xvfb killed outright leaves its
    /// lock and socket behind) is cleared, so stale displays from earlier runs don't use up the range.
    /// </summary>
    private static bool ClaimDisplay(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            int pid;
            try { pid = int.Parse(File.ReadAllText(lockFile).Trim()); }
            catch (Exception e) when (e is IOException or FormatException or OverflowException or UnauthorizedAccessException) { return false; }
            if (Directory.Exists($"/proc/{pid}")) return false;
            try
            {
                File.Delete(lockFile);
                File.Delete(socket);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
            return true;
        }
        return !File.Exists(socket);
    }

    private static int? LockOwner(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // SIGTERM lets the server remove its lock and socket; kill it only if it doesn't go.
                using (var term = Process.Start("kill", ["-s", "TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                    term.WaitForExit();
                if (!_process.WaitForExit(5000)) _process.Kill();
            }
        }
        finally
        {
            _process.Dispose();
        }
    }
}
