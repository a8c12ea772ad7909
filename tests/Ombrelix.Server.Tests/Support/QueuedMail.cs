/*
 * Seeds a store through its own interfaces, so the queued mail refers to real rows. Account, point
 * and recipients go in first, because the alert targets read back for the cluster supply the
 * recipient ids and addresses. Each target then becomes a serialized MIME message, and all are
 * recorded in one call.
 */
using MimeKit;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Tests.Support;

/// <summary>Fills a store's outbox: a new account with one point and <c>count</c> recipients, one queued mail each.</summary>
public static class QueuedMail
{
    public static async Task AddAsync(IOmbrelixStore store, int count, DateTime createdUtc)
    {
        var alerts = (IAlertStore)store;
        // A random cluster per call keeps recipients from earlier calls on the same store out of
        // the targets, which would upset the final count.
        var cluster = "c" + Guid.NewGuid().ToString("N")[..8];
        var account = (await store.CreateAccountAsync("owner" + Guid.NewGuid().ToString("N")[..8], "hash"))!;
        var code = (await store.InsertPointAsync(account.Id, new NewPoint(cluster, 35f, 135f, "Suita", "Home"), 50)).Code!;
        for (var i = 0; i < count; i++)
            Assert.Equal(MailInsertOutcome.Created, await store.AddMailAsync(account.Id, code, new MailRecipient($"r{i}@example.com", "en", "Asia/Tokyo", "0000", "2359", 5, -99, 60), 1000));
        var mail = new List<OutboxMail>();
        foreach (var target in await alerts.AlertTargetsAsync(cluster))
        {
            var message = new MimeMessage { Subject = "Rain", MessageId = $"{target.RecipientId}@test" };
            message.From.Add(MailboxAddress.Parse("alerts@example.org"));
            message.To.Add(MailboxAddress.Parse(target.Recipient.Address));
            message.Body = new TextPart("plain") { Text = "Rain" };
            using var bytes = new MemoryStream();
            await message.WriteToAsync(bytes);
            mail.Add(new OutboxMail($"t{target.RecipientId}", target.RecipientId, target.Recipient.Address, message.MessageId, bytes.ToArray(), createdUtc));
        }
        // Fails unless each added recipient came back as a target and had its mail recorded.
        Assert.Equal(count, await alerts.RecordEvaluationAsync([], mail));
    }
}
