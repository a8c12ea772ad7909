/*
 * Runs each store promise twice, once on a SQLite file in a temporary folder and once on a
 * PostgreSQL database. A test opens its store through OpenAsync, which also records it for
 * DisposeAsync to close. The fake clock is never advanced: time passes only because tests hand
 * later instants to the store's methods. Promises about races are checked by starting many calls
 * with Task.Run and counting the outcomes, since which call wins is not predictable. xUnit builds
 * a new instance for each test case, so folder, clock and store list are not shared between cases.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Store;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Store;

/// <summary>What every store promises, checked against SQLite and against a real PostgreSQL.</summary>
public sealed class StoreContractTests : IAsyncLifetime
{
    /// <summary>
    /// OpenAsync compares these names: "Sqlite" selects SQLite and any other value falls through to
    /// PostgreSQL, so a third provider needs a branch there as well.
    /// </summary>
    public static TheoryData<string> Providers => new() { "Sqlite", "Postgres" };

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 7, 1, 3, 0, 0, TimeSpan.Zero));
    private readonly string _folder = Directory.CreateTempSubdirectory("ombrelix-store-").FullName;
    /// <summary>
    /// Every store opened by the test, including one whose initialisation failed.
    /// </summary>
    private readonly List<IOmbrelixStore> _stores = [];

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The order matters: stores let go of their connections before the folder is deleted, because
    /// an open SQLite file can block its deletion on some systems.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var store in _stores)
        {
            (store as SqliteStore)?.ReleaseConnections();
            if (store is IAsyncDisposable disposable)
                await disposable.DisposeAsync();
        }
        // A folder that is still in use is left behind rather than failing a test that has passed.
        // Only IOException is swallowed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Without a location, SQLite gets a fixed file name in this test's folder and PostgreSQL gets
    /// a new database. Two such calls in one test would therefore share data on SQLite but not on
    /// PostgreSQL; to reopen the same store on both, pass back the returned Where.
    /// </summary>
    private async Task<(IOmbrelixStore Store, string Where)> OpenAsync(string provider, string? where = null)
    {
        where ??= provider == "Sqlite" ? Path.Combine(_folder, "ombrelix.db") : await (await PostgresCluster.SharedAsync()).NewDatabaseAsync();
        IOmbrelixStore store = provider == "Sqlite" ? new SqliteStore(where, _clock) : new PostgresStore(where, _clock);
        // Added before initialising, so that a store that refuses to start is still disposed of.
        _stores.Add(store);
        await store.InitialiseAsync();
        return (store, where);
    }

    private static readonly NewPoint Home = new("kansai", 34.8f, 135.5f, "Suita", "Home");

    /// <summary>
    /// Each index gives its own place, so these points never count as duplicates of one another.
    /// Index 79, the highest used, lies at latitude 34.579, still short of Home at 34.8.
    /// </summary>
    private static NewPoint PointAt(int i) => new("kansai", 34.5f + i * 0.001f, 135.5f, "-", $"P{i}");

    /// <summary>
    /// Only the address and interval vary; the interval is what the update test changes and reads
    /// back.
    /// </summary>
    private static MailRecipient Mail(string address, int interval = 60) => new(address, "en", "Asia/Tokyo", "0000", "2359", 30, 100, interval);

    [Theory]
    [MemberData(nameof(Providers))]
    public async Task Accounts_are_unique_whatever_the_case_and_sessions_end_at_expiry_or_sign_out(string provider)
    {
        var (store, _) = await OpenAsync(provider);
        var account = (await store.CreateAccountAsync("Alice", "hash-1"))!;
        // Null, not an exception, reports that the name is taken.
        Assert.Null(await store.CreateAccountAsync("alice", "hash-2"));
        Assert.Equal(account.Id, (await store.FindAccountAsync("ALICE"))!.Id);
        await store.SetPasswordAsync(account.Id, "hash-3", "seed");
        Assert.Equal(("hash-3", "seed"), ((await store.FindAccountAsync("alice"))!.PasswordHash, (await store.FindAccountAsync("alice"))!.SeedFingerprint));

        var now = _clock.GetUtcNow().UtcDateTime;
        await store.CreateSessionAsync("token-a", account.Id, now.AddDays(30));
        await store.CreateSessionAsync("token-b", account.Id, now.AddDays(30));
        Assert.Equal("Alice", (await store.FindSessionAccountAsync("token-a", now))!.UserName);
        // The expiry instant itself is already outside the session: created to last 30 days, it is
        // gone at exactly 30 days.
        Assert.Null(await store.FindSessionAccountAsync("token-a", now.AddDays(30)));
        await store.DeleteSessionAsync("token-a");
        Assert.Null(await store.FindSessionAccountAsync("token-a", now));
        // Signing out ends one session, not the account's others.
        Assert.NotNull(await store.FindSessionAccountAsync("token-b", now));
        Assert.Null(await store.FindSessionAccountAsync("no-such-token", now));
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public async Task The_point_limit_holds_under_concurrent_writes_and_points_stay_within_their_account(string provider)
    {
        var (store, _) = await OpenAsync(provider);
        var owner = (await store.CreateAccountAsync("owner", "h"))!;
        var other = (await store.CreateAccountAsync("other", "h"))!;

        // Eighty writers compete for 50 places. A store that counted and inserted in separate,
        // unguarded steps could let several writers see 49 and all insert, giving more than 50.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 80).Select(i => Task.Run(() => store.InsertPointAsync(owner.Id, PointAt(i), 50))));
        Assert.Equal(50, outcomes.Count(o => o.Status == PointInsertStatus.Created));
        Assert.Equal(30, outcomes.Count(o => o.Status == PointInsertStatus.LimitReached));
        var points = await store.ListPointsAsync(owner.Id);
        Assert.Equal(50, points.Count);

        var home = (await store.InsertPointAsync(other.Id, Home, 50)).Code!;
        Assert.Equal(PointInsertStatus.Duplicate, (await store.InsertPointAsync(other.Id, Home with { Name = "Again" }, 50)).Status);
        // The owner already has 50 points, so the limit passed here is 51; with 50 the answer
        // would be about the limit and would say nothing about duplicates.
        Assert.Equal(PointInsertStatus.Created, (await store.InsertPointAsync(owner.Id, Home, 51)).Status); // the same place in another account
        // Another account's code is answered with false, and the rename below shows that the point
        // still exists for its real owner.
        Assert.False(await store.RenamePointAsync(owner.Id, home, "Mine now", "-"));
        Assert.True(await store.RenamePointAsync(other.Id, home, "Riverside", "Suita, Osaka"));
        Assert.Equal(("Riverside", "Suita, Osaka"), ((await store.ListPointsAsync(other.Id)).Single().Name, (await store.ListPointsAsync(other.Id)).Single().Address));

        // A delete with one code that is not the account's deletes nothing.
        Assert.False(await store.DeletePointsAsync(owner.Id, [points[0].Code, home]));
        Assert.Equal(51, (await store.ListPointsAsync(owner.Id)).Count);
        // A code given twice counts once: three codes name two points, and the call still
        // succeeds. Of 51 points 49 remain.
        Assert.True(await store.DeletePointsAsync(owner.Id, [points[0].Code, points[1].Code, points[1].Code]));
        // Those 49 are the 48 survivors of the first batch, in their earlier order, followed by
        // Home, which was added last and which Take(48) leaves out.
        Assert.Equal(points.Skip(2).Select(p => p.Code), (await store.ListPointsAsync(owner.Id)).Take(48).Select(p => p.Code));

        await store.SetRadarNameAsync(owner.Id, "suita", "Near home");
        await store.SetRadarNameAsync(owner.Id, "suita", "Home radar");
        // Setting a name again replaces the earlier one instead of adding a second entry.
        Assert.Equal("Home radar", (await store.RadarNamesAsync(owner.Id))["suita"]);
        Assert.Empty(await store.RadarNamesAsync(other.Id));
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public async Task Alert_addresses_are_limited_per_point_unique_whatever_the_case_and_scoped_to_the_account(string provider)
    {
        var (store, _) = await OpenAsync(provider);
        var owner = (await store.CreateAccountAsync("owner", "h"))!;
        var other = (await store.CreateAccountAsync("other", "h"))!;
        var code = (await store.InsertPointAsync(owner.Id, Home, 50)).Code!;

        var outcomes = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => Task.Run(() => store.AddMailAsync(owner.Id, code, Mail($"r{i}@example.com"), 10))));
        Assert.Equal(10, outcomes.Count(o => o == MailInsertOutcome.Created));
        Assert.Equal(MailInsertOutcome.NoSuchPoint, await store.AddMailAsync(other.Id, code, Mail("x@example.com"), 10));
        // Null means the point is not this account's, which differs from an empty list for a point
        // without addresses.
        Assert.Null(await store.ListMailAsync(other.Id, code));
        var listed = (await store.ListMailAsync(owner.Id, code))!;
        Assert.Equal(10, listed.Count);
        // The limit is raised to 11 because the point already holds 10; otherwise the limit could
        // hide the duplicate.
        Assert.Equal(MailInsertOutcome.Duplicate, await store.AddMailAsync(owner.Id, code, Mail(listed[0].ToUpperInvariant()), 11));

        Assert.True(await store.UpdateMailAsync(owner.Id, code, Mail(listed[0].ToUpperInvariant(), interval: 15)));
        Assert.False(await store.UpdateMailAsync(other.Id, code, Mail(listed[0], interval: 30)));
        // Still 15: the upper-case address found the existing entry, and the other account's
        // attempt to set 30 changed nothing.
        Assert.Equal(15, (await store.FindMailAsync(owner.Id, code, listed[0].ToUpperInvariant()))!.AlertInterval);
        Assert.Null(await store.FindMailAsync(other.Id, code, listed[0]));

        // One unknown address makes the whole delete fail, so listed[0] is still there for the
        // next call to remove.
        Assert.False(await store.DeleteMailAsync(owner.Id, code, [listed[0], "nobody@example.com"]));
        Assert.True(await store.DeleteMailAsync(owner.Id, code, [listed[0].ToUpperInvariant(), listed[1]]));
        Assert.Equal(listed.Skip(2), await store.ListMailAsync(owner.Id, code));
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public async Task The_outbox_queues_each_trigger_once_sends_in_due_order_and_goes_with_its_recipient(string provider)
    {
        var (store, _) = await OpenAsync(provider);
        var alerts = (IAlertStore)store;
        var owner = (await store.CreateAccountAsync("owner", "h"))!;
        var code = (await store.InsertPointAsync(owner.Id, Home, 50)).Code!;
        await store.AddMailAsync(owner.Id, code, Mail("a@example.com"), 10);
        await store.AddMailAsync(owner.Id, code, Mail("b@example.com"), 10);
        var targets = await alerts.AlertTargetsAsync("kansai");
        Assert.Equal(["a@example.com", "b@example.com"], targets.Select(t => t.Recipient.Address).Order());
        Assert.Empty(await alerts.AlertTargetsAsync("tokyo"));

        var now = _clock.GetUtcNow().UtcDateTime;
        var states = targets.Select(t => new AlertConditionState(t.RecipientId, AlertCondition.RainApproaching, now, true)).ToList();
        var mail = targets.Select(t => new OutboxMail($"k{t.RecipientId}", t.RecipientId, t.Recipient.Address, $"<{t.RecipientId}@x>", [1, 2, 3], now)).ToList();
        // The result counts newly queued mail. Each key is built from the recipient's id, so
        // offering the same list again queues nothing and returns 0.
        Assert.Equal(2, await alerts.RecordEvaluationAsync(states, mail));
        Assert.Equal(0, await alerts.RecordEvaluationAsync([], mail)); // the same triggers again
        var stored = await alerts.AlertStatesAsync(targets.Select(t => t.RecipientId).ToArray());
        Assert.All(stored, s => Assert.Equal((now, true), (s.LastNotifiedUtc!.Value, s.Holding)));
        // Checked separately because DateTime equality ignores Kind, so the comparison above would
        // also pass for a time read back as unspecified.
        Assert.Equal(DateTimeKind.Utc, stored[0].LastNotifiedUtc!.Value.Kind);

        var due = await alerts.DueMailAsync(now, 10);
        Assert.Equal(2, due.Count);
        Assert.Equal(2, await alerts.UnsentMailCountAsync());
        // One mail fails and is put off by 30 seconds, the other is sent. From here on only the
        // failed one may turn up as due or unsent.
        await alerts.MarkFailedAsync(due[0].Id, "451 later", now.AddSeconds(30), abandon: false);
        await alerts.MarkSentAsync(due[1].Id, now);
        Assert.Empty(await alerts.DueMailAsync(now.AddSeconds(29), 10));
        Assert.Equal(now.AddSeconds(30), await alerts.NextMailDueAsync());
        // The due time is inclusive: nothing at 29 seconds, the mail at exactly 30.
        var retried = Assert.Single(await alerts.DueMailAsync(now.AddSeconds(30), 10));
        Assert.Equal((1, "451 later"), (retried.Attempts, retried.LastError));
        Assert.Equal([1, 2, 3], retried.Message);
        Assert.Equal(1, await alerts.UnsentMailCountAsync());

        // Deleting the point takes its addresses, their states and their mail along.
        Assert.True(await store.DeletePointsAsync(owner.Id, [code]));
        Assert.Empty(await alerts.OutboxAsync());
        Assert.Empty(await alerts.AlertStatesAsync(targets.Select(t => t.RecipientId).ToArray()));
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public async Task A_second_start_keeps_the_data_and_a_store_newer_than_the_server_is_refused(string provider)
    {
        var (store, where) = await OpenAsync(provider);
        await store.CreateAccountAsync("kept", "h");
        var (again, _) = await OpenAsync(provider, where);
        Assert.NotNull(await again.FindAccountAsync("kept"));

        if (provider == "Sqlite")
        {
            // The version row is written past the store, over a direct connection, and each
            // provider needs its own connection type for that.
            await using var connection = new SqliteConnection($"Data Source={where}");
            await connection.OpenAsync();
            await using var newer = new SqliteCommand("INSERT INTO schema_version (version) VALUES (99);", connection);
            await newer.ExecuteNonQueryAsync();
        }
        else
        {
            await using var connection = new NpgsqlConnection(where);
            await connection.OpenAsync();
            await using var newer = new NpgsqlCommand("INSERT INTO schema_version (version) VALUES (99);", connection);
            await newer.ExecuteNonQueryAsync();
        }
        // The exception type is left open, so the message is checked too; otherwise a failed
        // connection would pass as a refusal.
        var refused = await Assert.ThrowsAnyAsync<Exception>(() => OpenAsync(provider, where));
        Assert.Contains("schema version 99", refused.Message);
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public async Task A_lease_has_one_holder_until_it_expires_or_is_given_up(string provider)
    {
        var (store, _) = await OpenAsync(provider);
        var alerts = (IAlertStore)store;
        var now = _clock.GetUtcNow().UtcDateTime;

        var first = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => alerts.TryHoldLeaseAsync("alerts", $"i{i}", now, now.AddSeconds(90)))));
        // WhenAll keeps the order of the tasks, so the index of the one true result is also the
        // number in the winner's name.
        var holder = $"i{Array.IndexOf(first, true)}";
        Assert.Single(first, held => held);
        Assert.True(await alerts.TryHoldLeaseAsync("alerts", holder, now.AddSeconds(60), now.AddSeconds(150))); // renewed
        // The first lease would have ended at 90 seconds; being refused at 149 proves that the
        // renewal moved the end to 150. At exactly 150 the lease is free.
        Assert.False(await alerts.TryHoldLeaseAsync("alerts", "other", now.AddSeconds(149), now.AddSeconds(239)));
        Assert.True(await alerts.TryHoldLeaseAsync("alerts", "other", now.AddSeconds(150), now.AddSeconds(240))); // expired: taken over
        Assert.False(await alerts.TryHoldLeaseAsync("alerts", holder, now.AddSeconds(151), now.AddSeconds(241)));

        await alerts.ReleaseLeaseAsync("alerts", holder); // not the holder: nothing happens
        Assert.False(await alerts.TryHoldLeaseAsync("alerts", holder, now.AddSeconds(152), now.AddSeconds(242)));
        await alerts.ReleaseLeaseAsync("alerts", "other");
        // The other holder's lease ran to 240 seconds, so success at 153 can only come from the
        // release.
        Assert.True(await alerts.TryHoldLeaseAsync("alerts", holder, now.AddSeconds(153), now.AddSeconds(243)));
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public async Task Failed_sign_ins_count_per_window_even_when_recorded_at_once_and_the_closing_is_kept(string provider)
    {
        var (store, _) = await OpenAsync(provider);
        var now = _clock.GetUtcNow().UtcDateTime;
        var window = TimeSpan.FromMinutes(10);
        // Closes the account from the fifth failure on, for as many seconds as there are failures:
        // 4 give no closing, 5 give 5 seconds, 6 give 6.
        Func<int, TimeSpan> closeFor = n => n >= 5 ? TimeSpan.FromSeconds(n) : TimeSpan.Zero;

        await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => store.RecordLoginFailureAsync("ALICE", now, window, closeFor))));
        // All six simultaneous failures must be counted. A lost update would show as a lower
        // count, and the closing would then not end at 6 seconds.
        Assert.Equal(new LoginFailures(6, now.AddSeconds(6)), await store.LoginFailuresAsync("ALICE", now.AddSeconds(1), window));
        Assert.Equal(default, await store.LoginFailuresAsync("BOB", now, window));

        // A failure after the window starts a new count; the account stays closed as long as it was.
        var later = await store.RecordLoginFailureAsync("ALICE", now + window, window, closeFor);
        // The new count is 1, for which closeFor returns zero; that must not overwrite the closing
        // time already stored.
        Assert.Equal(new LoginFailures(1, now.AddSeconds(6)), later);
        // The second window opened at 10 minutes, so at exactly 20 it is over and the account
        // reads like one that never failed.
        Assert.Equal(default, await store.LoginFailuresAsync("ALICE", now + window + window, window));
    }
}
