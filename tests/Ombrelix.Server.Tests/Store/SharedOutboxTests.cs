using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Alerts;
using Ombrelix.Server.Store;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Store;

/// <summary>Two server instances' alert senders on one PostgreSQL store: the lease lets one send, and hands over.</summary>
public sealed class SharedOutboxTests
{
    [Fact]
    public async Task Two_instances_send_each_mail_once_and_the_second_takes_over_when_the_first_dies()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 3, 0, 0, TimeSpan.Zero));
        var database = await (await PostgresCluster.SharedAsync()).NewDatabaseAsync();
        await using var relay = new SmtpSink();
        await using var storeA = new PostgresStore(database, clock);
        await using var storeB = new PostgresStore(database, clock);
        await storeA.InitialiseAsync();
        await storeB.InitialiseAsync();
        var a = Sender(storeA, relay, clock);
        var b = Sender(storeB, relay, clock);
        await QueuedMail.AddAsync(storeA, 20, clock.GetUtcNow().UtcDateTime);

        // Both instances run their passes at the same moments.
        for (var round = 0; round < 3; round++)
        {
            await Task.WhenAll(Task.Run(() => a.SendDueAsync()), Task.Run(() => b.SendDueAsync()));
            clock.Advance(TimeSpan.FromSeconds(30));
        }
        Assert.Equal(20, relay.Received.Count);
        Assert.Equal(20, relay.Received.Select(m => m.MessageId).Distinct().Count());

        // A takes the lease (the last holder's has run out) and then dies without a word: new mail waits for its
        // lease to run out, then B sends it.
        clock.Advance(TimeSpan.FromSeconds(91));
        Assert.Equal(0, await a.SendDueAsync());
        await QueuedMail.AddAsync(storeB, 3, clock.GetUtcNow().UtcDateTime);
        Assert.Equal(0, await b.SendDueAsync());
        clock.Advance(TimeSpan.FromSeconds(89));
        Assert.Equal(0, await b.SendDueAsync());
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(3, await b.SendDueAsync());
        Assert.Equal(23, relay.Received.Select(m => m.MessageId).Distinct().Count());
        Assert.Equal(23, relay.Received.Count);
    }

    private static OutboxSender Sender(PostgresStore store, SmtpSink relay, TimeProvider clock)
    {
        var smtp = new ConfigurationBuilder().AddInMemoryCollection(relay.Settings()).Build().GetSection("Smtp").Get<SmtpSettings>()!;
        var lease = new AlertLease(store, clock, new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Alerts:LeaseSeconds"] = "90" }).Build());
        return new OutboxSender(store, new SmtpRelayTransport(smtp), new AlertSettings(), clock, NullLogger<OutboxSender>.Instance, lease);
    }
}
