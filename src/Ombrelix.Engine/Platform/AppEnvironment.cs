using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Ombrelix.Engine;

/// <summary>
/// The application's view of its platform for one runtime: identity, version, data folder, reachability,
/// language, link opening, and the quit and focus state the host exchanges with the app.
/// Every detected value can be overridden (tests, the host's command line).
/// </summary>
public sealed class AppEnvironment
{
    private const double ReachabilityCacheSeconds = 1.0;

    private readonly FrameClock _clock;
    private string? _dataPath;
    private NetworkReachability? _reachabilityOverride;
    private NetworkReachability _probedReachability;
    private double _probedAt = double.NegativeInfinity;
    private SystemLanguage? _languageOverride;
    private bool _focused = true;

    internal AppEnvironment(FrameClock clock)
    {
        _clock = clock;
        Platform = DetectPlatform();
        Version = DetectVersion();
    }

    public RuntimePlatform Platform { get; set; }

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public string Version { get; set; }

    /// <summary>The private data folder; the OS's per-user data folder unless set. Created on first use.</summary>
    public string PersistentDataPath
    {
        get
        {
            var path = _dataPath ??= DataFolder.Default();
            try { Directory.CreateDirectory(path); }
            catch (Exception ex) { Log.Warning($"Cannot create the data folder {path}: {ex.Message}"); }
            return path;
        }
        set
        {
            if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException("The data folder needs a path.", nameof(value));
            _dataPath = Path.GetFullPath(value);
        }
    }

    /// <summary>
    /// settings.json: in the operating system's per-user settings folder (<see cref="DataFolder.SettingsDefault"/>)
    /// while the data folder is the default one, else in the data folder that was set (--data-dir, tests). A
    /// settings file that an earlier version left in the default data folder is moved to the settings folder on
    /// first use, so nothing is lost.
    /// </summary>
    public string SettingsFilePath
    {
        get
        {
            if (_dataPath is not null && _dataPath != DataFolder.Default()) return Path.Combine(PersistentDataPath, SettingsStore.FileName);
            return DataFolder.MoveEarlierSettings(Path.Combine(PersistentDataPath, SettingsStore.FileName),
                Path.Combine(DataFolder.SettingsDefault(), SettingsStore.FileName));
        }
    }

    /// <summary>Opens a link; tests replace this to see the links instead of starting a browser.</summary>
    public Func<Uri, bool> UrlOpener { get; set; } = ExternalBrowser.Open;

    public bool OpenUrl(string url)
    {
        if (!ExternalBrowser.TryParseAllowed(url, out var uri))
        {
            Log.Warning($"Not opening '{url}': only http, https and mailto links are opened.");
            return false;
        }
        return UrlOpener(uri);
    }

    /// <summary>Whether any network interface other than loopback is up; setting it fixes the value.</summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            if (_reachabilityOverride is { } fixedValue) return fixedValue;
            var now = _clock.RealtimeSinceStartup;
            if (now - _probedAt >= ReachabilityCacheSeconds || now < _probedAt)
            {
                _probedReachability = ProbeReachability();
                _probedAt = now;
            }
            return _probedReachability;
        }
        set => _reachabilityOverride = value;
    }

    /// <summary>Goes back to probing the network interfaces.</summary>
    public void ResetInternetReachability() => _reachabilityOverride = null;

    public SystemLanguage SystemLanguage
    {
        get => _languageOverride ?? SystemLanguages.FromCulture(CultureInfo.CurrentUICulture);
        set => _languageOverride = value;
    }

    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised once when the app asks to quit; the host closes its window.</summary>
    public event Action? QuitRequested;

    public void RequestQuit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    public bool IsFocused
    {
        get => _focused;
        set
        {
            if (_focused == value) return;
            _focused = value;
            FocusChanged?.Invoke(value);
        }
    }

    public event Action<bool>? FocusChanged;

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    private static string DetectVersion() => VersionOf(Assembly.GetEntryAssembly());

    /// <summary>An assembly's version as the build's Version property gave it ("1.2.3", without a source revision).</summary>
    public static string VersionOf(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static NetworkReachability ProbeReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return nic.NetworkInterfaceType is NetworkInterfaceType.Wman or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"Cannot read the network interfaces: {ex.Message}");
        }
        return NetworkReachability.NotReachable;
    }
}
