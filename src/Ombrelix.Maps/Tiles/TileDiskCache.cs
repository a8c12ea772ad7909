using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ombrelix.Maps;

/// <summary>
/// Tiles kept on disk between runs: ROOT/SOURCE/z/x/y.tile with y.meta beside it (freshness and validators).
/// SOURCE is a hash of the tile source's address, and z, x, y are integers, so no text from outside ever forms
/// part of a path. Safe to use from several threads; a damaged entry reads as missing.
/// </summary>
internal sealed class TileDiskCache
{
    private readonly string _folder;

    public TileDiskCache(string root, string sourceIdentity)
    {
        Root = Path.GetFullPath(root);
        _folder = Path.Combine(Root, SourceFolderName(sourceIdentity));
    }

    public string Root { get; }

    public static string SourceFolderName(string identity)
        => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(identity)))[..16].ToLowerInvariant();

    private string TilePath(TileKey key, string extension) => Path.Combine(_folder,
        key.Zoom.ToString(CultureInfo.InvariantCulture), key.X.ToString(CultureInfo.InvariantCulture),
        key.Y.ToString(CultureInfo.InvariantCulture) + extension);

    public (byte[] data, TileCacheInfo info)? TryRead(TileKey key)
    {
        if (!key.IsValid) return null;
        try
        {
            var dataPath = TilePath(key, ".tile");
            var metaPath = TilePath(key, ".meta");
            if (!File.Exists(dataPath) || !File.Exists(metaPath)) return null;
            var info = TileCacheInfo.Parse(File.ReadAllText(metaPath));
            if (info is null) return null;
            var data = File.ReadAllBytes(dataPath);
            return data.Length == 0 ? null : (data, info);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(TileKey key, byte[] data, TileCacheInfo info)
    {
        if (!key.IsValid || info.NoStore) return;
        try
        {
            var dataPath = TilePath(key, ".tile");
            Directory.CreateDirectory(Path.GetDirectoryName(dataPath)!);
            WriteAtomically(dataPath, data);
            WriteAtomically(TilePath(key, ".meta"), Encoding.UTF8.GetBytes(info.Serialise()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Map tile {key} could not be written to the disk cache: {ex.Message}");
        }
    }

    /// <summary>Stores new freshness for a tile the server confirmed unchanged.</summary>
    public void UpdateInfo(TileKey key, TileCacheInfo info)
    {
        if (!key.IsValid) return;
        try
        {
            var metaPath = TilePath(key, ".meta");
            if (File.Exists(metaPath)) WriteAtomically(metaPath, Encoding.UTF8.GetBytes(info.Serialise()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
