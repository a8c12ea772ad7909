using Core.Config;
using Core.Security;
using Ombrelix.Engine;

namespace Core;

/// <summary>Persists <see cref="CurrentUserData"/> in the user-data file.</summary>
public static class UserDataUtils
{
    private static UserDataStore? store;

    /// <summary>The record last loaded or saved.</summary>
    public static UserData userData = new();

    /// <summary>The private data folder; the engine's per-application data folder by default.</summary>
    public static Func<string> DataFolder { get; set; } = () => Application.persistentDataPath;

    private static UserDataStore Store
    {
        get
        {
            var folder = DataFolder();
            if (store is null || store.Folder != folder)
                store = new UserDataStore(folder, new TokenProtector(TokenKeyStores.ForPlatform(folder)));
            return store;
        }
    }

    /// <summary>Forgets the store and the key it holds in memory, as the end of the process does.</summary>
    internal static void ResetForTests() => store = null;

    public static UserData? LoadData()
    {
        userData = new UserData();
        var loaded = Store.Load();
        if (loaded is not null) userData = loaded;
        return loaded;
    }

    public static void SaveData()
    {
        userData = new UserData
        {
            token = CurrentUserData.token,
            language = CurrentUserData.language,
            timezoneId = CurrentUserData.timezoneId,
            radarId = CurrentUserData.radarId,
            clusterId = CurrentUserData.clusterId,
        };
        // A failed save is logged by the store; the state in memory stands and the next save tries again.
        Store.TrySave(userData);
    }

    /// <summary>The logged-out state: empty token and language, the default time zone, no radar.</summary>
    public static void Clear()
    {
        CurrentUserData.token = "";
        CurrentUserData.language = "";
        CurrentUserData.timezoneId = Const.DEFAULT_TIMEZONE_ID;
        CurrentUserData.radarId = null;
        CurrentUserData.clusterId = null;
        SaveData();
    }
}
