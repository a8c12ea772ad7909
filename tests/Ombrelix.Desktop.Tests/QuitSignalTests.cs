/*
 * Starts the real host, sends it a Unix signal and checks that it exits with code 0 and logs its
 * shutdown. Each test makes a temporary data folder, uses WaitFor to hold the signal back until
 * the host has reached the wanted state, and signals it through the kill command. The evidence is
 * the log file, read with ReadLog, and the output captured by RunningHost. TricklingServer
 * supplies replies that never end, so that the second test can signal in the middle of a transfer.
 * On systems other than Linux the tests return without checking anything.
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
            // Declared inside the try block, so the host is disposed, and killed if it still runs,
            // before the finally block deletes its data folder.
            using var app = HostProcess.Start(logLevel is null ? ["--data-dir", data] : ["--data-dir", data, "--log-level", logLevel]);
            // The signal must wait for this line: a host stopped earlier would have no running
            // server whose stop could be checked below.
            WaitFor(() => ReadLog(log).Contains("Built-in server at"), app, "the built-in server");

            // The slice drops the SIG prefix, so SIGTERM is passed as TERM, the form of the name
            // that kill -s takes.
            using (var kill = Process.Start("kill", ["-s", name[3..], app.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(app.Process.WaitForExit(60_000), $"The app was still running a minute after {name}.\n{ReadLog(log)}");

            var lines = ReadLog(log);
            // A condition with a message is used rather than Assert.Equal, so that a failure shows
            // the log and the host's output.
            Assert.True(app.Process.ExitCode == 0, $"exit code {app.Process.ExitCode}\n{lines}\n{app.Output}");
            Assert.Contains($"Quitting on {name}.", lines);
            Assert.Contains("Stored settings saved.", lines);
            Assert.Contains("Built-in server stopped.", lines);
            Assert.Contains("Ombrelix stopped (exit code 0).", lines);
            Assert.True(File.Exists(Path.Combine(data, "settings.json")));
            Assert.Contains($"Quitting on {name}.", app.Output); // the same lines on standard error
            // The built-in server's own lines join the file, at the level asked for.
            Assert.Equal(logLevel == "debug", lines.Contains("INFO server Microsoft.Hosting.Lifetime: Now listening on"));
            // Comparing with the condition tests both ways: debug lines must appear when asked for
            // and be absent when no level is given.
            Assert.Equal(logLevel == "debug", lines.Contains(" DEBUG "));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void SIGTERM_quits_at_once_while_a_hostile_server_is_still_sending()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateTempSubdirectory("ombrelix-quit-").FullName;
        var log = Path.Combine(data, "logs", "ombrelix.log");
        using var hostile = new TricklingServer();
        try
        {
            var address = hostile.BaseAddress;
            // All four service addresses point at the hostile server, so whichever request the
            // host makes first gets the endless reply.
            using var app = HostProcess.Start(["--data-dir", data, "--rain-api", address, "--web-api", address, "--geocoding", address, "--tiles", address + "/tiles/{z}/{x}/{y}.png"]);
            WaitFor(() => hostile.Sending, app, "the hostile server's reply");
            // At one chunk every 50 ms this lets about ten more chunks through, so the signal
            // arrives well into the body and not at its start.
            Thread.Sleep(500);

            var signalled = Stopwatch.StartNew();
            using (var kill = Process.Start("kill", ["-s", "TERM", app.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            // A hang (a main thread that never returns to its loop) shows as no exit at all; the measured time goes to the output.
            Assert.True(app.Process.WaitForExit(30_000), $"The app was still running 30 s after SIGTERM.\n{ReadLog(log)}");
            Console.WriteLine($"Quit {signalled.ElapsedMilliseconds} ms after SIGTERM while the server was sending");
            Assert.True(hostile.Sending, "the hostile server stopped sending before the signal");
            Assert.True(app.Process.ExitCode == 0, $"exit code {app.Process.ExitCode}\n{ReadLog(log)}\n{app.Output}");
            Assert.Contains("Ombrelix stopped (exit code 0).", ReadLog(log));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A loopback server that answers every request with a reply that trickles on and never ends.</summary>
    private sealed class TricklingServer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Number of replies being trickled now. Several pool threads change it while the test
        /// thread reads it, hence the Interlocked and Volatile calls.
        /// </summary>
        private int _open;

        public TricklingServer()
        {
            _listener.Start();
            // The loop runs unawaited, and each client gets a task of its own, because a reply
            // that never ends would otherwise keep the next connection from being accepted.
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    System.Net.Sockets.TcpClient client;
                    try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                    catch (Exception) { return; }
                    _ = Task.Run(() => TrickleAsync(client));
                }
            });
        }

        public string BaseAddress => $"http://127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}";

        /// <summary>A reply is on its way now.</summary>
        public bool Sending => Volatile.Read(ref _open) > 0;

        private async Task TrickleAsync(System.Net.Sockets.TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    // One read is enough, as the request is not looked at: each one gets the same
                    // reply.
                    _ = await stream.ReadAsync(buffer, _stop.Token);
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), _stop.Token);
                    // Counted only once the headers are written, so Sending means that a reply has
                    // begun and not merely that a client has connected. The inner finally takes it
                    // back however the loop ends.
                    Interlocked.Increment(ref _open);
                    try
                    {
                        while (!_stop.IsCancellationRequested)
                        {
                            // One chunk: its size, 1, then a single space as data. JSON allows
                            // leading white space, so the body stays merely unfinished rather than
                            // malformed, and the zero-size chunk that would end it is never sent.
                            await stream.WriteAsync("1\r\n \r\n"u8.ToArray(), _stop.Token);
                            await Task.Delay(50, _stop.Token);
                        }
                    }
                    finally { Interlocked.Decrement(ref _open); }
                }
                catch (Exception ex) when (ex is IOException or OperationCanceledException or System.Net.Sockets.SocketException) { }
            }
        }

        public void Dispose()
        {
            // Cancelling ends the accept loop and also the pending writes and delays of running
            // replies, each of which then disposes its own client.
            _stop.Cancel();
            _listener.Stop();
        }
    }

    private static string ReadLog(string path)
    {
        try
        {
            // Sharing write and delete access lets the host keep the log open, and write to it,
            // while it is read here. A file or folder that does not exist yet raises a kind of
            // IOException and reads as empty text, so WaitFor can poll before the log is created.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    private static void WaitFor(Func<bool> condition, RunningHost app, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the exit check, so a host that met it and then ended
        // still counts. One that ends without meeting it fails at once with its output, not after
        // two minutes.
        while (!condition())
        {
            if (app.Process.HasExited) throw new InvalidOperationException($"The app ended before {what}.\n{app.Output}");
            if (clock.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException($"No {what} after two minutes.\n{app.Output}");
            Thread.Sleep(100);
        }
    }
}
