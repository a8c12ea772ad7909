using Core.Security;
using Ombrelix.Engine;

namespace Core;

/// <summary>The user-data file "playerInfo.dat" in the private data folder, with the token protected at rest.</summary>
public sealed class UserDataStore
{
    public const string FileName = "playerInfo.dat";
    public const string CookiePrefix = "X-Talvek-Token=";

    private readonly TokenProtector _protector;

    public UserDataStore(string folder, TokenProtector protector)
    {
        Folder = folder;
        _protector = protector;
    }

    public string Folder { get; }

    public string FilePath => Folder + "/" + FileName;

    /// <summary>
    /// The stored record with its token as cookie text, or null when there is no file or it was damaged (it is
    /// then deleted). A token that cannot be unprotected reads as unset, which leads to the login page.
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
        catch (UserDataFormatException e)
        {
            Log.Error(e.Message);
            File.Delete(FilePath);
            return null;
        }

        var plainOnDisk = stored.token is not null && stored.token.StartsWith(CookiePrefix, StringComparison.Ordinal);
        stored.token = ReadToken(stored.token);
        if (stored.token is not null && stored.token.StartsWith(CookiePrefix, StringComparison.Ordinal))
            LogRedactor.RegisterSecret(stored.token[CookiePrefix.Length..]);
        Log.Info("user data : " + stored.timezoneId);

        // A token found in the clear is sealed now rather than left on disk until the next change.
        if (plainOnDisk) Save(stored);
        return stored;
    }

    /// <summary>Replaces the file with <paramref name="record"/>; the token is written protected.</summary>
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

    private string? ReadToken(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return stored;
        if (stored.StartsWith(CookiePrefix, StringComparison.Ordinal)) return stored;
        if (_protector.TryUnprotect(stored, out var plain)) return plain;
        Log.Warning("The stored login token cannot be read on this device; the user must log in again.");
        return null;
    }
}
