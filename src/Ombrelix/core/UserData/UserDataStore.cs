using System.Security.Cryptography;
using Core.Security;
using Ombrelix.Engine;

namespace Core;

/// <summary>The user-data file "playerInfo.dat" in the private data folder, with the token protected at rest.</summary>
public sealed class UserDataStore
{
    public const string FileName = "playerInfo.dat";
    public const string CookiePrefix = "X-Talvek-Token=";
    public const string UnreadableSuffix = ".unreadable";

    private readonly TokenProtector _protector;

    public UserDataStore(string folder, TokenProtector protector)
    {
        Folder = folder;
        _protector = protector;
    }

    public string Folder { get; }

    /// <summary>The cipher of the token, whose key stores may have to be asked ahead (<see cref="TokenProtector.PrepareAsync"/>).</summary>
    public TokenProtector Protector => _protector;

    public string FilePath => Folder + "/" + FileName;

    /// <summary>
    /// The stored record with its token as cookie text, or null when there is no file or it cannot be read as the
    /// record (it is then set aside as "playerInfo.dat.unreadable"). A token that cannot be unprotected reads as
    /// unset, which leads to the login page. Never throws.
    /// </summary>
    public UserData? Load()
    {
        if (!File.Exists(FilePath)) return null;

        UserData stored;
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            stored = UserDataCodec.Decode(file);
        }
        catch (Exception e) when (e is UserDataFormatException or IOException or UnauthorizedAccessException)
        {
            SetAside(e);
            return null;
        }

        var plainOnDisk = stored.token is not null && stored.token.StartsWith(CookiePrefix, StringComparison.Ordinal);
        stored.token = ReadToken(stored.token);
        if (stored.token is not null && stored.token.StartsWith(CookiePrefix, StringComparison.Ordinal))
            LogRedactor.RegisterSecret(stored.token[CookiePrefix.Length..]);
        Log.Info("user data : " + stored.timezoneId);

        // A token found in the clear is sealed now rather than left on disk until the next change; when that
        // cannot be done here (no key store, a folder that takes no writes) the next save that succeeds seals it.
        if (plainOnDisk) TrySave(stored);
        return stored;
    }

    /// <summary>Replaces the file with <paramref name="record"/>; the token is written protected.</summary>
    /// <exception cref="CryptographicException">No key store can protect the token (nothing is written).</exception>
    /// <exception cref="IOException">The file or the key cannot be written.</exception>
    public void Save(UserData record)
    {
        Log.Info("link : " + Folder);
        var onDisk = new UserData
        {
            token = string.IsNullOrEmpty(record.token) ? record.token : _protector.Protect(record.token),
            language = record.language,
            timezoneId = record.timezoneId,
            radarId = record.radarId,
            clusterId = record.clusterId,
        };
        // Renamed over the old file: no tail of a longer earlier record (an old token) can stay behind.
        AtomicFile.Write(FilePath, UserDataCodec.Encode(onDisk));
    }

    /// <summary>
    /// <see cref="Save"/>, with a failure logged instead of thrown: the file keeps what it held (a token is never
    /// written unprotected) and the caller goes on with the record in memory.
    /// </summary>
    public bool TrySave(UserData record)
    {
        try
        {
            Save(record);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Warning("The user data could not be saved; the file keeps its earlier content: " + e);
            return false;
        }
    }

    /// <summary>Moves a file that cannot be read beside itself for support; the app then starts as a new user.</summary>
    private void SetAside(Exception reason)
    {
        var copy = FilePath + UnreadableSuffix;
        try
        {
            File.Move(FilePath, copy, overwrite: true);
            Log.Warning($"The user-data file cannot be read ({reason.Message}); it is kept as {FileName}{UnreadableSuffix} and the app starts as a new user.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The user-data file cannot be read ({reason.Message}) nor set aside ({e.Message}); the app starts as a new user.");
        }
    }

    private string? ReadToken(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return stored;
        if (stored.StartsWith(CookiePrefix, StringComparison.Ordinal)) return stored;
        try
        {
            if (_protector.TryUnprotect(stored, out var plain)) return plain;
            Log.Warning("The stored login token cannot be read on this device; the user must log in again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Warning("The key of the stored login token cannot be read; the user must log in again: " + e);
        }
        return null;
    }
}
