/*
 * Gives each test a runtime on a fake clock, a temporary data folder and lists that collect log
 * output and unhandled exceptions. The log settings and the probe journal are static, so the
 * constructor resets them and Dispose restores the log; tests must not run in parallel while they
 * share this state. Time moves only through Tick, Ticks or Clock.
 */
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;
using Ombrelix.TestSupport;

namespace Ombrelix.Engine.Tests;

/// <summary>A fresh runtime on a fake clock per test, with the log captured.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        _runtime = new TestRuntime(new DateTimeOffset(2025, 6, 1, 0, 0, 0, TimeSpan.Zero));
        DataFolder = Directory.CreateTempSubdirectory("ombrelix-engine-").FullName;
        Runtime.Application.PersistentDataPath = DataFolder;
        Screen.width = 800;
        Screen.height = 600;
        Log.ClearSinks();
        Log.MinimumLevel = LogLevel.Verbose;
        Log.AddSink(Captured);
        Runtime.UnhandledException += ex => Exceptions.Add(ex);
        Probe.Journal.Clear();
    }

    private readonly TestRuntime _runtime;

    protected FakeTimeProvider Clock => _runtime.Clock;

    protected EngineRuntime Runtime => _runtime.Runtime;

    protected string DataFolder { get; }

    protected CapturingLogSink Captured { get; } = new();

    protected List<Exception> Exceptions { get; } = new();

    /// <summary>Advances the fake clock, then runs one frame.</summary>
    protected void Tick(double seconds = 1.0 / 60) => _runtime.Tick(seconds);

    protected void Ticks(int frames, double seconds = 1.0 / 60) => _runtime.Ticks(frames, seconds);

    public virtual void Dispose()
    {
        Log.ClearSinks();
        Log.MinimumLevel = LogLevel.Info;
        LogRedactor.ClearSecrets();
        // A file still in use may block the deletion; a leftover temporary folder must not fail
        // the test.
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
