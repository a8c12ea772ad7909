/*
 * Starts the real host, sends it a Unix signal and checks that it shuts down in order: exit code
 * 0, settings saved, built-in server stopped. Progress is followed through the log file, which the
 * test polls while the host is still writing it. Each run has its own temporary data folder,
 * removed at the end.
 */
using System.Diagnostics;

namespace Ombrelix.Desktop.Tests;

public class QuitSignalTests
{
    [Theory]
    [InlineData("SIGTERM", "debug")]
    [InlineData("SIGINT", null)]
    public void A_signal_quits_the_app_cleanly_with_the_built_in_server_stopped(string name, string? logLevel)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateTempSubdirectory("ombrelix-quit-").FullName;
        var log = Path.Combine(data, "logs", "ombrelix.log");
        try
        {
            using var app = HostProcess.Start(logLevel is null ? ["--data-dir", data] : ["--data-dir", data, "--log-level", logLevel]);
            // The signal must wait until the server is up, or there would be no server whose
            // stopping could be checked.
            WaitFor(() => ReadLog(log).Contains("Built-in server at"), app, "the built-in server");

            // The kill command takes the name without its prefix: "SIGTERM"[3..] is "TERM".
            using (var kill = Process.Start("kill", ["-s", name[3..], app.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(app.Process.WaitForExit(60_000), $"The app was still running a minute after {name}.\n{ReadLog(log)}");

            var lines = ReadLog(log);
            Assert.True(app.Process.ExitCode == 0, $"exit code {app.Process.ExitCode}\n{lines}\n{app.Output}");
            Assert.Contains($"Quitting on {name}.", lines);
            Assert.Contains("Stored settings saved.", lines);
            Assert.Contains("Built-in server stopped.", lines);
            Assert.Contains("Ombrelix stopped (exit code 0).", lines);
            Assert.True(File.Exists(Path.Combine(data, "settings.json")));
            Assert.Contains($"Quitting on {name}.", app.Output); // the same lines on standard error
            // The built-in server's own lines join the file, at the level asked for.
            Assert.Equal(logLevel == "debug", lines.Contains("INFO server Microsoft.Hosting.Lifetime: Now listening on"));
            // Checked both ways: debug lines must be present when asked for and absent at the
            // default level.
            Assert.Equal(logLevel == "debug", lines.Contains(" DEBUG "));
        }
        finally
        {
            // The app is declared inside the try, so it is disposed, and killed if need be, before
            // its folder is deleted. A file still held must not hide the test's own result.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static string ReadLog(string path)
    {
        try
        {
            // The host may hold the log open for writing, so the reader has to share write and
            // delete access. A log or folder that doesn't exist yet raises an IOException and
            // reads as empty, which keeps WaitFor polling.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    private static void WaitFor(Func<bool> condition, RunningHost app, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // A host that has ended can't meet the condition any more, so fail at once with its
            // output instead of waiting out the two minutes.
            if (app.Process.HasExited) throw new InvalidOperationException($"The app ended before {what}.\n{app.Output}");
            if (clock.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException($"No {what} after two minutes.\n{app.Output}");
            Thread.Sleep(100);
        }
    }
}
