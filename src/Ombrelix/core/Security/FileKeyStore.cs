using System.Security.Cryptography;
using Ombrelix.Engine;

namespace Core.Security;

/// <summary>
/// The key in a file of its own that only its owner may read (mode 600 where the platform has Unix modes):
/// the fallback where no protected store is offered.
/// </summary>
public sealed class FileKeyStore : ITokenKeyStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public FileKeyStore(string path) => Path = path;

    public string Id => "file";

    public string Path { get; }

    public byte[]? GetKey(bool create)
    {
        var existing = Read();
        if (existing is not null || !create) return existing;

        var key = RandomNumberGenerator.GetBytes(32);
        AtomicFile.Write(Path, key, OwnerOnly);
        return key;
    }

    private byte[]? Read()
    {
        if (!File.Exists(Path)) return null;
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(Path);
            if ((mode & ~OwnerOnly) != 0) File.SetUnixFileMode(Path, mode & OwnerOnly);
        }
        var bytes = File.ReadAllBytes(Path);
        if (bytes.Length == 32) return bytes;
        Log.Warning("The token key file is damaged; a new key will be made and the user must log in again.");
        return null;
    }
}
