using System.Diagnostics;
using System.Numerics;
using App;
using Core;
using Core.Config;
using Core.Startup;
using Microsoft.Extensions.Time.Testing;
using Net;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Server.Hosting;
using PopupController.View;
using Web;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The real app scene in a headless runtime, against the reference server started in-process.</summary>
public sealed class AppHarness : IAsyncDisposable
{
    public const string DemoUser = "demo";
    public const string DemoPassword = "integration-demo-1";

    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 6, 1, 3, 0, 0, TimeSpan.Zero));

    private AppHarness(string dataFolder) => DataFolder = dataFolder;

    public string DataFolder { get; }

    /// <summary>The app's private data folder, where the user-data file lies.</summary>
    public string AppDataFolder => Path.Combine(DataFolder, "app");

    public RunningServer? Server { get; private set; }

    /// <summary>
    /// The app's runtime, made current for the caller's flow: the harness is built in async methods, whose runtime
    /// does not flow back to the test that awaited them.
    /// </summary>
    public EngineRuntime Runtime
    {
        get { _runtime?.MakeCurrent(); return _runtime!; }
        private set => _runtime = value;
    }

    private EngineRuntime? _runtime;

    public List<Uri> OpenedLinks { get; } = new();

    /// <summary>Exceptions that escaped a component callback.</summary>
    public List<Exception> Errors { get; } = new();

    public static Dictionary<string, string?> Settings(params (string Key, string Value)[] extra)
    {
        // Coarse rain grids (a sixteenth of the cells), so that the rain update each login starts stays short.
        var settings = new Dictionary<string, string?>
        {
            ["Demo:User"] = DemoUser,
            ["Demo:Password"] = DemoPassword,
            ["Rain:LatMeshDegrees"] = "0.01",
            ["Rain:LonMeshDegrees"] = "0.012",
        };
        foreach (var (k, v) in extra) settings[k] = v;
        return settings;
    }

    public static async Task<AppHarness> StartAsync(string dataFolder, Dictionary<string, string?>? settings = null,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? configureServices = null)
    {
        var harness = new AppHarness(dataFolder);
        await harness.StartServerAsync(settings ?? Settings(), configureServices);
        return harness;
    }

    /// <summary>Started as <see cref="StartAsync"/>, launched and logged in to the main screens.</summary>
    public static async Task<AppHarness> LoggedInAsync(string dataFolder)
    {
        var harness = await StartAsync(dataFolder);
        try
        {
            harness.Launch();
            harness.LogInToTheMainScreens();
            return harness;
        }
        catch
        {
            await harness.DisposeAsync();
            throw;
        }
    }

    public async Task StartServerAsync(Dictionary<string, string?> settings,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? configureServices = null)
    {
        Server = await OmbrelixServer.StartAsync(settings, Path.Combine(DataFolder, "server"), configureServices);
        PointConfigAt(Server.BaseAddress);
    }

    /// <summary>The app's clock now.</summary>
    public DateTimeOffset Now => _time.GetUtcNow();

    public async Task StopServerAsync()
    {
        if (Server is { } s && _ownsServer) await s.DisposeAsync();
        Server = null;
    }

    private bool _ownsServer = true;

    /// <summary>The account the login page is given: the demo user unless the harness was made for another.</summary>
    public string User { get; private set; } = DemoUser;

    public string Password { get; private set; } = DemoPassword;

    /// <summary>
    /// A second app on the server of <paramref name="other"/>, signing in as <paramref name="user"/> (an account the
    /// test registered there); the server stays <paramref name="other"/>'s to stop.
    /// </summary>
    public static AppHarness Beside(AppHarness other, string dataFolder, string user, string password)
    {
        var harness = new AppHarness(dataFolder) { Server = other.Server, _ownsServer = false, User = user, Password = password };
        harness._address = other.Server!.BaseAddress;
        return harness;
    }

    private Uri? _address;

    /// <summary>Points every endpoint at <paramref name="address"/>, now when a runtime runs, else at the next launch.</summary>
    public void PointConfigAt(Uri address)
    {
        _address = address;
        if (_runtime is not null)
        {
            _runtime.MakeCurrent();
            ApplyAddress();
        }
    }

    private void ApplyAddress()
    {
        if (_address is null) return;
        var baseAddress = _address.ToString().TrimEnd('/');
        ConfigProvider.ApplyOverrides(new EndpointOverrides(baseAddress, baseAddress, baseAddress, baseAddress));
    }

    /// <summary>A fresh runtime on the same data folder, as when the app is started again; loads the splash scene.</summary>
    public void Launch(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, SystemLanguage systemLanguage = SystemLanguage.English, bool desktop = true)
    {
        TearDownRuntime();

        Runtime = EngineRuntime.Create(_time);
        LayoutMode.IsDesktop = desktop;
        Runtime.UnhandledException += ex => Errors.Add(ex);
        Runtime.Application.PersistentDataPath = AppDataFolder;
        Runtime.Application.Platform = platform;
        Runtime.Application.SystemLanguage = systemLanguage;
        Runtime.Application.UrlOpener = uri => { OpenedLinks.Add(uri); return true; };
        ApplyAddress();
        Screen.width = 1600;
        Screen.height = 900;
        Runtime.Scenes.LoadScene(AppScenes.Register(Runtime.Scenes));
    }

    /// <summary>
    /// Destroys every object of the last runtime, as quitting the app would, so that the statics its components
    /// set (the map controller, the start-up service) do not reach into the next runtime or test.
    /// </summary>
    private void TearDownRuntime()
    {
        if (_runtime is null) return;
        Runtime.MakeCurrent();
        foreach (var scene in Runtime.Scenes.LoadedScenes.ToList())
            foreach (var root in scene.RootObjects.ToList())
                Runtime.Scenes.DestroyObjectNow(root);
    }

    public void Frame()
    {
        // While a request is on its way to the real server, the fake clock may not run ahead of real time, or a
        // slow answer (a busy machine, a cold server) would turn into a time-out that never happened.
        // A time stamp, not a Stopwatch: a frame of the harness allocates nothing of its own.
        var waited = Stopwatch.GetTimestamp();
        while (Runtime.MainThread.RequestsOnTheWire > 0 && Stopwatch.GetElapsedTime(waited) < FrameTime) Thread.Sleep(1);
        _time.Advance(FrameTime);
        Runtime.Tick();
    }

    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 15);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after a generous real-time limit.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new Xunit.Sdk.XunitException("Timed out waiting for: " + what + string.Concat(Errors.Take(3).Select(e => "\n" + e)));
            Frame();
            if (!condition()) Thread.Sleep(1);
        }
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Clicks a control with the mouse at the centre of its rectangle.</summary>
    public void Click(Component control)
    {
        var r = ((RectTransform)control.transform).GetScreenRect();
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        Runtime.Input.SetMousePosition(centre);
        Frame();
        Runtime.Input.SetMouseButton(0, true);
        Frame();
        Runtime.Input.SetMouseButton(0, false);
        Frame();
    }

    public AwakeService Awake => Here<AwakeService>() ?? Component.FindFirstObjectByType<AwakeService>(includeInactive: true) ?? throw new InvalidOperationException("No start-up service.");

    private bool HasScene => Component.FindFirstObjectByType<AwakeService>(includeInactive: true) is not null;

    public DisplayWebView WebView => Here<DisplayWebView>() ?? Component.FindFirstObjectByType<DisplayWebView>(includeInactive: true)!;

    public bool Shown(string objectName) => HasScene && Shown(Runtime.Scenes.FindObject(objectName));

    public static bool Shown(GameObject? go) => go is { activeInHierarchy: true };

    public bool OnServiceInteraction => HasScene && Shown(Awake.ServiceInteractionCanvas) && !Shown(Awake.MapCanvas);

    public bool OnMainScreens => HasScene && Shown(Awake.MapCanvas) && Shown(Awake.MenuCanvas) && !Shown(Awake.ServiceInteractionCanvas);

    public bool LoadingShown => Here<object>() is null && LoadingBehaviour.Instance?.IsLoadingShown == true;

    /// <summary>Moves the fake clock to an instant (never backwards), as when the device clock is right.</summary>
    // Makes the app's runtime current for the caller's flow; always null, so that it can lead an expression.
    private T? Here<T>() where T : class
    {
        _runtime?.MakeCurrent();
        return null;
    }

    public void SetClock(DateTimeOffset utc) => _time.SetUtcNow(utc);

    public bool RetryPopupShown => Here<object>() is null && PopupManager.Instance?.CurrentPopup == PopupController.Model.PopupEnumStatus.PopupType.RetryConnection;

    public Button ButtonNamed(GameObject root, string name)
        => root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.name == name);

    /// <summary>Goes along the app's route to <paramref name="stop"/>, clicking with the mouse, as the screenshot tour goes.</summary>
    public void GoTo(AppRoute.Stop stop)
    {
        var route = new AppRoute(stop, Click, User, Password);
        RunUntil(route.Step, "the " + stop + " screen");
    }

    /// <summary>From the service-interaction screen through English and the login page, with the harness's user and <paramref name="password"/>.</summary>
    public void LogInThroughThePage(string? password = null)
    {
        password ??= Password;
        GoTo(AppRoute.Stop.Login);
        var overlay = WebView.WebView!;
        overlay.View.Fields["userName"].text = User;
        overlay.View.Fields["password"].text = password;
        Click(overlay.View.Buttons[0]);
    }

    /// <summary>Logs in as a new user does, keeps the zone offered, sees the how-to pages and closes them.</summary>
    public void LogInToTheMainScreens()
    {
        GoTo(AppRoute.Stop.HowTo);
        // The first rain update shows the loading display over everything until it completes.
        RunUntil(() => !LoadingShown, "the first rain update", 120);
        GoTo(AppRoute.Stop.Main);
    }

    public Core.UserData? StoredUserData() => Here<Core.UserData>() ?? UserDataUtils.LoadData();

    /// <summary>Writes the user-data file the next launch reads, as an earlier run of the app would have left it.</summary>
    public void SeedUserData(Core.UserData record)
        => new UserDataStore(AppDataFolder, new Core.Security.TokenProtector(Core.Security.TokenKeyStores.ForPlatform(AppDataFolder))).Save(record);

    public async ValueTask DisposeAsync()
    {
        TearDownRuntime();
        await StopServerAsync();
    }
}
