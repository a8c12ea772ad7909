/*
 * Looks tiles up in a local SQLite file over a single connection that is opened on first need and
 * then kept. The constructor already makes that first use, to read the attribution, and tile
 * requests reuse the connection. One lock guards the connection and the error text, so queries run
 * one at a time. An SQLite error during a tile request drops the connection and comes back as a
 * failed result, so the next request opens the file afresh.
 */
using Microsoft.Data.Sqlite;

namespace Ombrelix.Maps;

/// <summary>
/// Tiles from an MBTiles file (SQLite; table "tiles" with zoom_level, tile_column, tile_row in TMS order, tile_data).
/// Opened read-only; a missing or corrupt file fails each tile with a clear message instead of throwing.
/// </summary>
internal sealed class MbTilesTileSource : ITileSource
{
    private readonly string _connectionString;
    private readonly object _gate = new();
    private SqliteConnection? _connection;
    private string? _openError;

    public MbTilesTileSource(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        // Path and the connection string must be set before ReadMetadata runs, because Open uses
        // both. With pooling off, disposing the connection closes the file instead of parking the
        // handle in a pool.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        Attribution = ReadMetadata("attribution");
    }

    public string Path { get; }

    /// <summary>
    /// False makes TileLoader leave out its disk cache, so tiles from this local file are not
    /// copied to disk again.
    /// </summary>
    public bool UsesDiskCache => false;

    public string Identity => "mbtiles:" + Path;

    public string? Attribution { get; }

    /// <summary>Why the file could not be opened, or null.</summary>
    public string? OpenError { get { lock (_gate) return _openError; } }

    /// <summary>
    /// Runs the query on the calling thread and returns a finished task; the cached info and the
    /// token play no part.
    /// </summary>
    public Task<TileFetchResult> FetchAsync(TileKey key, TileCacheInfo? cached, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            try
            {
                var connection = Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT tile_data FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $y LIMIT 1";
                command.Parameters.AddWithValue("$z", key.Zoom);
                command.Parameters.AddWithValue("$x", key.X);
                // The table numbers its rows in TMS order, so binding key.Y here would pick a
                // vertically mirrored tile.
                command.Parameters.AddWithValue("$y", key.TmsRow);
                // A missing row and a value that is not a blob both become null; an empty blob is
                // treated the same way, as not found.
                var data = command.ExecuteScalar() as byte[];
                return Task.FromResult(data is null || data.Length == 0
                    ? TileFetchResult.NotFound
                    : new TileFetchResult(TileFetchOutcome.Image, data));
            }
            catch (SqliteException ex)
            {
                _openError = $"MBTiles file '{Path}' cannot be read: {ex.Message}";
                DropConnection();
                return Task.FromResult(TileFetchResult.Failed(_openError));
            }
        }
    }

    private SqliteConnection Open()
    {
        if (_connection is not null) return _connection;
        // Thrown as an SqliteException so that the callers' catch blocks treat a missing file like
        // any other SQLite error.
        if (!File.Exists(Path)) throw new SqliteException($"no such file", 14);
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Kept only once it has opened, so a failed attempt leaves the field null and the next
        // call tries again.
        _connection = connection;
        return connection;
    }

    private string? ReadMetadata(string name)
    {
        lock (_gate)
        {
            try
            {
                var connection = Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT value FROM metadata WHERE name = $name LIMIT 1";
                command.Parameters.AddWithValue("$name", name);
                return command.ExecuteScalar() as string;
            }
            catch (SqliteException ex)
            {
                // A file without a metadata table still serves tiles; a broken file reports when a tile is asked for.
                if (ex.Message.Contains("no such table", StringComparison.OrdinalIgnoreCase)) return null;
                _openError = $"MBTiles file '{Path}' cannot be read: {ex.Message}";
                DropConnection();
                return null;
            }
        }
    }

    private void DropConnection()
    {
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose()
    {
        lock (_gate) DropConnection();
    }
}
