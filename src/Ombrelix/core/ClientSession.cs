using Cloud.Model;
using Core.Config;
using Core.Security;
using Map.Radar.Model;
using Net;
using Ombrelix.Engine;
using Ombrelix.Model.Timezone;
using static Net.ApiManager;

namespace Core;

/// <summary>
/// One user's run of the client: everything that belongs to the signed-in user and to this run of the app. The
/// engine runtime owns it (<see cref="EngineRuntime.Local{T}"/>), so a new runtime starts with a new session and two
/// runtimes in one process share nothing. The client's static names (<c>CurrentUserData.token</c>,
/// <c>PAWRConnector.HttpOK</c>, <c>SliderController.IsInPlayMode</c>, <c>X.Instance</c>, ...) forward to
/// <see cref="Current"/>. Main thread only, like the runtime.
/// </summary>
public sealed class ClientSession
{
    /// <summary>The session of the current runtime (<see cref="EngineRuntime.Current"/>).</summary>
    public static ClientSession Current => EngineRuntime.Current.Local<ClientSession>();

    /// <summary>The signed-in user: what <see cref="CurrentUserData"/> names.</summary>
    public UserState User { get; } = new();

    /// <summary>The alert settings of the point whose alert page is open (<see cref="CurrentAlertSetting"/>).</summary>
    public AlertDraft Alert { get; } = new();

    /// <summary>The radar registry (<c>Display.PAWRMapInfo</c>).</summary>
    public RadarRegistry Radars { get; } = new();

    /// <summary>Connection flags, the calls' pending flags and the open requests (<c>PAWRConnector</c>, <c>ApiManager</c>).</summary>
    public ConnectionState Connection { get; } = new();

    /// <summary>The slider's shared flags and the reload buttons' timer.</summary>
    public SliderFlags Slider { get; } = new();

    /// <summary>The rainfall graph's column count, image width and scales (<c>Detail.Graph.GraphConfig</c>).</summary>
    public GraphState Graph { get; } = new();

    /// <summary>Strings handed from one screen to the next, and the run's small flags.</summary>
    public HandOver Hand { get; } = new();

    /// <summary>The configuration record, its run-time overrides and the host's hooks.</summary>
    public RunSettings Run { get; } = new();

    /// <summary>The user-data file's store and the record last read or written (<see cref="UserDataUtils"/>).</summary>
    public UserFiles Files { get; } = new();

    /// <summary>The one component per type that a screen registers as its <c>Instance</c>.</summary>
    public InstanceTable Instances { get; } = new();

    public sealed class UserState
    {
        public string? token;
        public string? language;
        public int timezoneId;
        public string? radarId;
        public string? clusterId;
    }

    public sealed class AlertDraft
    {
        public string? pointCode;
        public string? mailAddress;
        public string? timeZone;
        public string? language;
        public string? sendStartTime;
        public string? sendEndTime;
        public int rainCloudAlertSetting;
        public int rainfallAmountAlertSetting;
        public int alertInterval;
    }

    public sealed class RadarRegistry
    {
        public string CurrentRadarID = "";
        public OrderedDictionary<string, OmbrelixPos> RegionByPos { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, string> RegionByCluster { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, string> RegionByName { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, float> RegionByRadius { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, string> RegionByObservationTime { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, RainDataStatus> RegionByRainStatus { get; } = new(StringComparer.Ordinal);
    }

    public sealed class ConnectionState
    {
        public bool HttpOK = true;
        public ConnectionFailure LastFailure = ConnectionFailure.NoConnection;
        public bool AlertCancel = true;
        public OrderedDictionary<API_TYPE, bool> ApiStatus { get; } = NewStatus();
        public List<HttpExchange> wwwConnections { get; } = new();
    }

    public sealed class SliderFlags
    {
        public bool IsInPlayMode;
        public bool IsInNowTime = true;
        public bool StartReloadData;
        public bool showCurrentDatetime;
        public float SecondsSinceLastUpdate;
    }

    public sealed class GraphState
    {
        public int WIDTH_IMAGE = Detail.Graph.GraphConfig.CELL_WIDTH;
        public int NUMBER_COLUME = Detail.Graph.GraphConfig.NUMBER_COLUME_STEP_1_HOUR;
        public float LEFT_UNIT;
        public float RIGHT_UNIT;
    }

    public sealed class HandOver
    {
        /// <summary>The (point, address) pair whose alert settings open next.</summary>
        public string emailAlertSetting = "";
        public string pointCodeAlertSetting = "";

        /// <summary>The last position the map centred on for the user's or a searched location.</summary>
        public (float latitude, float longitude) CURRENT_LOCATION;

        /// <summary>A refresh cycle of the rain data is requested.</summary>
        public bool NeedUpdate;

        /// <summary>The loaded time-zone list; empty until loaded.</summary>
        public List<TimezoneData> timezoneData = new();

        /// <summary>Zone failures already logged (each once).</summary>
        public HashSet<string> ReportedZoneFailures { get; } = new();

        /// <summary>The pin and marker images, drawn at the first use.</summary>
        public Texture2D? radarMarker, radarPin, placeOff, placeOn, placeNew;
    }

    public sealed class RunSettings
    {
        public ConfigComponent? configComponent;
        public LogLevel? LogLevelOverride;
        public EndpointOverrides Overrides = EndpointOverrides.None;
        public string? GeocodingProxyOverride;
        public Startup.LocationPermission.IPlatformPermissions? PermissionPlatform;
        public bool IsDesktop = true;
    }

    public sealed class UserFiles
    {
        public UserDataStore? store;
        public Func<string, IReadOnlyList<ITokenKeyStore>>? storesOf;
        public UserData userData = new();
        public Func<string> DataFolder = () => Application.persistentDataPath;
        public Func<string, IReadOnlyList<ITokenKeyStore>> KeyStores = TokenKeyStores.ForPlatform;
    }

    /// <summary>One object per type; a destroyed component reads as absent where its owner checks it.</summary>
    public sealed class InstanceTable
    {
        private readonly Dictionary<Type, object> _byType = new();

        public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out var value) ? (T)value : null;

        public void Set<T>(T? value) where T : class
        {
            if (value is null) _byType.Remove(typeof(T));
            else _byType[typeof(T)] = value;
        }
    }
}
