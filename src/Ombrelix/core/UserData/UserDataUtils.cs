using Core.Config;
using Core.Security;
using Ombrelix.Engine;

namespace Core;

/// <summary>Persists <see cref="CurrentUserData"/> in the user-data file.</summary>
public static class UserDataUtils
{
    private static ClientSession.UserFiles Files => ClientSession.Current.Files;

    private static UserDataStore? store { get => Files.store; set => Files.store = value; }
    private static Func<string, IReadOnlyList<ITokenKeyStore>>? storesOf { get => Files.storesOf; set => Files.storesOf = value; }

    /// <summary>The record last loaded or saved.</summary>
    public static UserData userData { get => Files.userData; set => Files.userData = value; }

    /// <summary>The private data folder; the engine's per-application data folder by default.</summary>
    public static Func<string> DataFolder { get => Files.DataFolder; set => Files.DataFolder = value; }

    /// <summary>The key stores of the token cipher for a data folder; the platform's by default.</summary>
    public static Func<string, IReadOnlyList<ITokenKeyStore>> KeyStores { get => Files.KeyStores; set => Files.KeyStores = value; }

    private static UserDataStore Store
    {
        get
        {
            var folder = DataFolder();
            if (store is null || store.Folder != folder || storesOf != KeyStores)
            {
                storesOf = KeyStores;
                store = new UserDataStore(folder, new TokenProtector(KeyStores(folder)));
            }
            return store;
        }
    }

    /// <summary>
    /// Runs <paramref name="then"/> once the token keys are at hand: at once when every key store answers without
    /// waiting, else from the main-thread queue after the slow ones (the desktop keyring) have answered or timed out.
    /// The frame never waits for a key store.
    /// </summary>
    public static void WhenKeysReady(Action then)
    {
        var ready = Store.Protector.PrepareAsync();
        if (ready.IsCompleted)
        {
            then();
            return;
        }
        var main = EngineRuntime.Current.MainThread;
        ready.ContinueWith(_ => main.Post(then), TaskScheduler.Default);
    }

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
