using System.Data;
using Dapper;

namespace Ombrelix.Server.Store;

/// <summary>The checks before a new place is written, the same SQL on every store, inside the write's transaction.</summary>
internal static class PointLimits
{
    /// <summary>Why the place may not be added (the account's limit, or a place at the same position), or null.</summary>
    public static async Task<PointInsertOutcome?> RefusalAsync(IDbConnection connection, IDbTransaction transaction, long accountId, NewPoint point, int maxPoints)
    {
        var count = await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM points WHERE account_id = @accountId;", new { accountId }, transaction);
        if (count >= maxPoints)
            return new PointInsertOutcome(PointInsertStatus.LimitReached);
        var duplicate = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM points WHERE account_id = @accountId AND lat = @lat AND lon = @lon;",
            new { accountId, lat = (double)point.Latitude, lon = (double)point.Longitude }, transaction);
        return duplicate > 0 ? new PointInsertOutcome(PointInsertStatus.Duplicate) : null;
    }
}
