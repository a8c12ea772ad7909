/*
 * Drives OutboxSender directly against a real SQLite store, without a running server, to see what
 * it does when results cannot be recorded or the relay stays silent. QueueAsync writes mail
 * straight into the store, Sender builds a sender around the shared fake clock, and each
 * SendDueAsync call is one round of sending. FailingWrites sits between sender and store and can
 * refuse the marks that record a result, while the tests read the true state from the store
 * beneath it. Back-off and pauses pass only when a test advances the clock.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Alerts;
using Ombrelix.Server.Store;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Alerts;

/// <summary>The outbox when the store cannot write or the relay does not answer: a real SQLite store and a real SMTP server.</summary>
public sealed class OutboxFailureTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ombrelix-outbox-").FullName;
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 6, 1, 3, 0, 0, TimeSpan.Zero));
    private SqliteStore _sqlite = null!;

    public async Task InitializeAsync()
    {
        _sqlite = new SqliteStore(Path.Combine(_folder, "ombrelix.db"), _clock);
        // The store must be initialised before a test queues mail in it.
        await _sqlite.InitialiseAsync();
    }

    public Task DisposeAsync()
    {
        // Connections are released before the folder that holds the database file is deleted.
        _sqlite.ReleaseConnections();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        return Task.CompletedTask;
    }

    [Fact]
    public async Task A_store_that_cannot_record_does_not_resend_the_mail_nor_hold_back_the_others()
    {
        await using var relay = new SmtpSink();
        // Only the sender sees the failing wrapper. QueueAsync writes to the store beneath it, so
        // mail can be queued while Full is set.
        var store = new FailingWrites(_sqlite) { Full = true };
        var sender = Sender(store, relay.Settings());
        await QueueAsync(4);
        relay.RefuseNext(1); // one refused mail whose failure cannot be recorded either

        // Four queued less one refused: a failed record does not stop the round or lower the count
        // of mails sent.
        Assert.Equal(3, await sender.SendDueAsync());
        for (var minute = 0; minute < 5; minute++)
        {
            _clock.Advance(TimeSpan.FromMinutes(1));
            await sender.SendDueAsync();
        }
        // The refused one was tried again once its wait was over; the three sent ones were never sent again.
        Assert.Equal(4, relay.Received.Count);
        Assert.Equal(4, relay.Received.Select(m => m.MessageId).Distinct().Count());
        // Read beneath the wrapper: all four have reached the relay, yet the store still shows
        // them as unsent. What holds back a second sending is therefore the sender's own memory,
        // so the same sender must be used throughout.
        Assert.All(await _sqlite.OutboxAsync(), e => Assert.Null(e.SentUtc));

        store.Full = false;
        _clock.Advance(TimeSpan.FromMinutes(1));
        // Nothing is sent in this round, but the marks that failed earlier are written, which is
        // why the entries below have a sent time.
        Assert.Equal(0, await sender.SendDueAsync());
        Assert.All(await _sqlite.OutboxAsync(), e => Assert.NotNull(e.SentUtc));
        Assert.Equal(4, relay.Received.Count);
    }

    [Fact]
    public async Task A_relay_that_never_answers_is_paused_as_a_whole_instead_of_timing_out_per_mail()
    {
        // Port 0 lets the system pick a free port, which is read back for the settings below.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts connections and never says a word
        var settings = new Dictionary<string, string?>
        {
            ["Smtp:Host"] = "127.0.0.1", ["Smtp:Port"] = ((IPEndPoint)silent.LocalEndpoint).Port.ToString(), ["Smtp:TimeoutSeconds"] = "1",
        };
        var sender = Sender(_sqlite, settings, parallelism: 2);
        await QueueAsync(8);

        Assert.Equal(0, await sender.SendDueAsync());
        var tried = (await _sqlite.OutboxAsync()).Count(e => e.Attempts > 0);
        // With two mails at a time, one or two of the eight may have been tried before the first
        // timeout pauses the relay; the other six must remain untouched.
        Assert.InRange(tried, 1, 2);
        // The one-second timeout passes in real time while the fake clock stands still, so the end
        // of the pause can be compared exactly.
        Assert.Equal(_clock.GetUtcNow().UtcDateTime.AddSeconds(30), sender.RelayPausedUntil);

        _clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(0, await sender.SendDueAsync());
        // One second before the pause ends, a round leaves the count of tried entries as it was.
        Assert.Equal(tried, (await _sqlite.OutboxAsync()).Count(e => e.Attempts > 0));

        // The second failure in a row doubles the pause.
        _clock.Advance(TimeSpan.FromSeconds(1));
        await sender.SendDueAsync();
        Assert.Equal(_clock.GetUtcNow().UtcDateTime.AddSeconds(60), sender.RelayPausedUntil);
    }

    [Fact]
    public async Task Mail_goes_out_several_at_a_time_and_all_of_it_arrives_once()
    {
        await using var relay = new SmtpSink();
        var sender = Sender(_sqlite, relay.Settings(), parallelism: 4);
        await QueueAsync(60); // more than one batch

        // A single call keeps fetching batches until nothing is due, so it returns all 60.
        Assert.Equal(60, await sender.SendDueAsync());
        Assert.Equal(60, relay.Received.Select(m => m.MessageId).Distinct().Count());
        Assert.Equal(0, await sender.SendDueAsync());
    }

    private OutboxSender Sender(IAlertStore store, Dictionary<string, string?> smtpSettings, int parallelism = 4)
    {
        // Binds the Smtp section as the server's configuration would be read. The dictionary must
        // hold Smtp keys, since Get returns null for an empty section; the alert settings are
        // built by hand below.
        var smtp = new ConfigurationBuilder().AddInMemoryCollection(smtpSettings).Build().GetSection("Smtp").Get<SmtpSettings>()!;
        var alerts = new AlertSettings { MailParallelism = parallelism };
        return new OutboxSender(store, new SmtpRelayTransport(smtp), alerts, _clock, NullLogger<OutboxSender>.Instance,
            new AlertLease(store, _clock, new ConfigurationBuilder().Build()));
    }

    private Task QueueAsync(int count) => QueuedMail.AddAsync(_sqlite, count, _clock.GetUtcNow().UtcDateTime);

    /// <summary>The real store whose outbox writes fail as on a full disk while <see cref="Full"/> is set.</summary>
    private sealed class FailingWrites(IAlertStore inner) : IAlertStore
    {
        /// <summary>
        /// Read at each call, so a test can switch the failure off midway with the same sender.
        /// </summary>
        public bool Full { get; set; }

        /// <summary>
        /// Reads, the lease and RecordEvaluationAsync reach the real store even while Full is set,
        /// so the sender still finds due mail; only the two marks fail.
        /// </summary>
        public Task<IReadOnlyList<AlertTarget>> AlertTargetsAsync(string clusterId) => inner.AlertTargetsAsync(clusterId);
        public Task<IReadOnlyList<AlertConditionState>> AlertStatesAsync(IReadOnlyCollection<long> recipientIds) => inner.AlertStatesAsync(recipientIds);
        public Task<int> RecordEvaluationAsync(IReadOnlyCollection<AlertConditionState> states, IReadOnlyCollection<OutboxMail> mail) => inner.RecordEvaluationAsync(states, mail);
        public Task<IReadOnlyList<OutboxEntry>> DueMailAsync(DateTime nowUtc, int max) => inner.DueMailAsync(nowUtc, max);
        public Task<DateTime?> NextMailDueAsync() => inner.NextMailDueAsync();
        public Task<IReadOnlyList<OutboxEntry>> OutboxAsync() => inner.OutboxAsync();
        public Task<long> UnsentMailCountAsync() => inner.UnsentMailCountAsync();
        public Task<bool> TryHoldLeaseAsync(string name, string holder, DateTime nowUtc, DateTime expiresUtc) => inner.TryHoldLeaseAsync(name, holder, nowUtc, expiresUtc);
        public Task ReleaseLeaseAsync(string name, string holder) => inner.ReleaseLeaseAsync(name, holder);
        public Task MarkSentAsync(long id, DateTime sentUtc) => Full ? throw DiskFull() : inner.MarkSentAsync(id, sentUtc);
        public Task MarkFailedAsync(long id, string error, DateTime nextAttemptUtc, bool abandon)
            => Full ? throw DiskFull() : inner.MarkFailedAsync(id, error, nextAttemptUtc, abandon);

        private static SqliteException DiskFull() => new("SQLite Error 13: 'database or disk is full'.", 13);
    }
}
