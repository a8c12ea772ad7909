/*
 * Runs a whole server under simulated rain and follows an alert from the observation that triggers
 * it to the mail in an SMTP sink or a pickup folder. StartAsync brings up a server on a temporary
 * folder with a fake clock, PointAsync and RecipientAsync register over HTTP who is to be mailed,
 * and NextObservationAsync moves the clock on to the rain. The server works in the background, so
 * the tests poll through Eventually before they assert. RestartAsync replaces the server and its
 * clock but keeps the folder, so what a new server knows of earlier mail comes from there.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using MimeKit;
using Ombrelix.Server.Alerts;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Alerts;

/// <summary>The alerts from end to end: a real server under simulated rain, mail through a real SMTP server on loopback.</summary>
public sealed class AlertDeliveryTests : IAsyncLifetime
{
    private const string RelayUser = "relay-user";
    private const string RelayPassword = "s3cret-relay-pass";
    /// <summary>
    /// xUnit builds a new instance for each test, so the search is kept static and runs once. Lazy
    /// also keeps an exception thrown by Find, so without rain each test that needs the place fails
    /// with the same message.
    /// </summary>
    private static readonly Lazy<RainyPlace> s_rainy = new(RainyPlace.Find);

    private readonly string _folder = Directory.CreateTempSubdirectory("ombrelix-alerts-").FullName;
    private readonly CapturedLog _log = new();
    /// <summary>
    /// StartAsync puts a new clock here for each server, which lets a restart skip the time the
    /// server was down. Only the tests move it, so waits of 29 and 30 seconds are exact.
    /// </summary>
    private FakeTimeProvider _clock = null!;
    private RunningServer? _server;
    private ServerFixture _fixture = null!;

    private static RainyPlace Rainy => s_rainy.Value;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        // The server is stopped first because it works in this folder. A file that is still held
        // leaves the folder behind instead of failing the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_point_under_rain_gets_one_mail_per_trigger_only_inside_the_hours_and_none_for_a_removed_address()
    {
        await using var relay = new SmtpSink();
        // Starting 30 seconds early lets the server finish the minute before, while the rainy
        // observation is still to come when the recipients are added.
        await StartAsync(relay.Settings(), Rainy.Observation.AddSeconds(-30));
        var (user, code) = await PointAsync();
        var tokyoHour = Rainy.Observation.AddHours(9).Hour;
        await RecipientAsync(user, code, "first@example.com", "en");
        await RecipientAsync(user, code, "second@example.jp", "jp");
        // The window opens more than an hour after the observation, and the modulo carries it over
        // midnight: Tokyo hour 21 gives 2300 to 0100.
        await RecipientAsync(user, code, "asleep@example.com", "en", start: $"{(tokyoHour + 2) % 24:00}00", end: $"{(tokyoHour + 4) % 24:00}00");
        await RecipientAsync(user, code, "gone@example.com", "en");
        Assert.Equal(2001, (await user.PostJsonAsync("api/mail/delete", new { pointCode = code, mailAddress = "gone@example.com" })).Code());

        await NextObservationAsync(Rainy.Observation);
        // The condition also holds for an empty outbox, so the comparison of addresses below is
        // what proves that mail was queued.
        await Eventually(async () => (await Service<IAlertStore>().OutboxAsync()).All(e => e.SentUtc is not null), "the outbox sent");
        var mail = relay.Received;

        Assert.Equal(["first@example.com", "second@example.jp"], (await Service<IAlertStore>().OutboxAsync()).Select(e => e.Address).Order());
        Assert.Equal(["first@example.com", "second@example.jp"], mail.Select(m => m.To.Mailboxes.Single().Address).Order());
        var english = mail.Single(m => m.To.Mailboxes.Single().Address == "first@example.com");
        var japanese = mail.Single(m => m.To.Mailboxes.Single().Address == "second@example.jp");
        Assert.Equal("alerts@rain.example.org", english.From.Mailboxes.Single().Address);
        Assert.Contains("Rain alert for Riverside", english.TextBody);
        Assert.Contains($"{Rainy.Threshold} mm/h", english.TextBody);
        Assert.Contains($"Observed at {Rainy.Observation.AddHours(9):HH:mm 'on' ddd d MMM yyyy} (Asia/Tokyo, UTC+09:00)", english.TextBody);
        Assert.Contains(FormattableString.Invariant($"https://rain.example.org/map?lat={Rainy.Latitude:0.0000}&lon={Rainy.Longitude:0.0000}&lang=en"), english.TextBody);
        Assert.Contains("Riverside", japanese.Subject);
        Assert.Contains($"観測時刻: {Rainy.Observation.AddHours(9).ToString("yyyy年M月d日 HH:mm", CultureInfo.InvariantCulture)}（Asia/Tokyo、UTC+09:00）", japanese.TextBody);
        Assert.Contains("&lang=jp", japanese.TextBody);

        // The rain goes on, but the interval has not passed: nothing more, also after a restart on the same data.
        await NextObservationAsync(Rainy.Observation.AddMinutes(1));
        // The new clock starts where the old one stood, one second past the second observation.
        // The 60-minute interval is still running, and the new server can know that only from the
        // data folder.
        await RestartAsync(relay.Settings(), _clock.GetUtcNow().UtcDateTime);
        await CheckedAsync(Rainy.Observation.AddMinutes(1));
        // SendDueAsync returns the number of mails it sent, so a direct call shows at once that
        // nothing due was left, without waiting for the background work.
        Assert.Equal(0, await Service<OutboxSender>().SendDueAsync());
        Assert.Equal(2, relay.Received.Count);
        Assert.All(await Service<IAlertStore>().OutboxAsync(), e => Assert.NotNull(e.SentUtc));
    }

    [Fact]
    public async Task A_refusing_relay_is_retried_with_back_off_and_the_mail_arrives_once_across_restarts()
    {
        await using var relay = new SmtpSink(RelayUser, RelayPassword);
        // Two refusals make the third attempt the one that gets through.
        relay.RefuseNext(2);
        var settings = relay.Settings(RelayUser, RelayPassword);
        await StartAsync(settings, Rainy.Observation.AddSeconds(-30));
        var (user, code) = await PointAsync();
        await RecipientAsync(user, code, "first@example.com", "en");

        await NextObservationAsync(Rainy.Observation);
        var first = await OutboxAttemptsAsync(1);
        Assert.Null(first.SentUtc);
        Assert.Contains("Try again later", first.LastError);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(first.MessageId) && l.Text.Contains("attempt 1"));

        // The first failure sets a wait of 30 seconds: after 29 the mail is not due, and one
        // second more makes it due.
        _clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(0, await Service<OutboxSender>().SendDueAsync()); // not due yet
        _clock.Advance(TimeSpan.FromSeconds(1));
        var second = await OutboxAttemptsAsync(2);
        Assert.Null(second.SentUtc);

        // Down before the next attempt (60 s later): the new server sends it once it is due.
        await RestartAsync(settings, _clock.GetUtcNow().UtcDateTime.AddSeconds(60));
        Assert.Single(await relay.WaitForAsync(1));
        var sent = await OutboxAttemptsAsync(3);
        Assert.NotNull(sent.SentUtc);
        // The message id belongs to the outbox entry, so the mail sent by the second server still
        // bears the id seen at the first attempt.
        Assert.Equal(first.MessageId, relay.Received.Single().MessageId);

        // By now the mail is recorded as sent. The third server checks the observation six minutes
        // after the trigger, still inside the 60-minute interval, so neither an old nor a new mail
        // may go out.
        await RestartAsync(settings, _clock.GetUtcNow().UtcDateTime.AddMinutes(5));
        await CheckedAsync(Rainy.Observation.AddMinutes(6));
        Assert.Equal(0, await Service<OutboxSender>().SendDueAsync());
        Assert.Single(relay.Received);
        Assert.Single(await Service<IAlertStore>().OutboxAsync());
        // The same log is handed to all three servers, so this covers the refused attempts as well
        // as the restarts.
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains(RelayPassword));
    }

    [Fact]
    public async Task A_mail_the_relay_never_takes_is_given_up_when_too_old_with_an_error_and_kept()
    {
        await using var relay = new SmtpSink();
        // No attempt can succeed, so only the age limit set below can end the retries.
        relay.RefuseNext(int.MaxValue);
        var settings = relay.Settings();
        settings["Alerts:GiveUpHours"] = "1";
        await StartAsync(settings, Rainy.Observation.AddSeconds(-30));
        var (user, code) = await PointAsync();
        await RecipientAsync(user, code, "first@example.com", "en", interval: 1440); // no second trigger in the hours the clock jumps
        await NextObservationAsync(Rainy.Observation);
        await OutboxAttemptsAsync(1);

        // Two hours take the mail past its one-hour limit in a single step.
        _clock.Advance(TimeSpan.FromHours(2));
        var store = Service<IAlertStore>();
        await Eventually(async () => (await store.OutboxAsync()).Single().AbandonedUtc is not null, "the mail given up");

        var entry = (await store.OutboxAsync()).Single();
        Assert.Null(entry.SentUtc);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(entry.MessageId) && l.Text.Contains("given up"));
        // Moving on again gives a further retry time to fall due. The unchanged attempt count
        // shows that an abandoned entry stays in the outbox but is not tried again.
        _clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(0, await Service<OutboxSender>().SendDueAsync());
        Assert.Equal(entry.Attempts, (await store.OutboxAsync()).Single().Attempts);
        Assert.Empty(relay.Received);
    }

    [Fact]
    public async Task Without_a_relay_the_mail_lands_in_the_pickup_folder_of_the_data_folder()
    {
        await StartAsync(new Dictionary<string, string?>(), Rainy.Observation.AddSeconds(-30));
        var (user, code) = await PointAsync();
        await RecipientAsync(user, code, "first@example.com", "jp");

        await NextObservationAsync(Rainy.Observation);
        // A successful delivery counts as an attempt too, so waiting for one attempt is enough
        // here.
        var sent = await OutboxAttemptsAsync(1);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "mail", "pickup"), "*.eml"));
        var mail = await MimeMessage.LoadAsync(file);
        Assert.Equal(sent.MessageId, mail.MessageId);
        Assert.Equal("first@example.com", mail.To.Mailboxes.Single().Address);
        Assert.Contains("の雨の通知", mail.TextBody);
        Assert.NotNull(sent.SentUtc);
    }

    private async Task StartAsync(Dictionary<string, string?> extra, DateTime utc)
    {
        _clock = new FakeTimeProvider(new DateTimeOffset(utc));
        var settings = ServerFixture.Settings();
        settings["Server:PublicAddress"] = "https://rain.example.org/";
        // Applied last, so a test's own settings win over the fixture's for the same key.
        foreach (var (key, value) in extra)
            settings[key] = value;
        _server = await OmbrelixServer.StartAsync(settings, _folder, services =>
        {
            services.AddSingleton<TimeProvider>(_clock);
            services.AddSingleton<ILoggerProvider>(_log);
        });
        _fixture = new ServerFixture();
        _fixture.Attach(_server);
        // Rounds down to the whole minute, so a start at 11:59:30 waits for the 11:59 observation.
        // Returning only then keeps the start-up check apart from what the test does next.
        await CheckedAsync(new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerMinute, DateTimeKind.Utc));
    }

    private async Task RestartAsync(Dictionary<string, string?> extra, DateTime utc)
    {
        // The old server must be down before a new one opens the same folder. Clearing the field
        // keeps DisposeAsync from disposing it a second time if the start below fails.
        await _server!.DisposeAsync();
        _server = null;
        await StartAsync(extra, utc);
    }

    /// <summary>
    /// Resolves from the current server, so an instance fetched before RestartAsync belongs to a
    /// server that is gone and must be fetched again.
    /// </summary>
    private T Service<T>() where T : notnull => _server!.Services.GetRequiredService<T>();

    /// <summary>Moves the clock to just after <paramref name="observation"/> and waits until the server has checked it.</summary>
    private async Task NextObservationAsync(DateTime observation)
    {
        // The step is measured from the clock's present time, 31 seconds when it stands 30 seconds
        // before the observation. The target must not lie in the past, since FakeTimeProvider does
        // not go back.
        _clock.Advance(observation.AddSeconds(1) - _clock.GetUtcNow().UtcDateTime);
        await CheckedAsync(observation);
    }

    private async Task CheckedAsync(DateTime observation)
    {
        var service = Service<AlertService>();
        await Eventually(() => Task.FromResult(service.CheckedThrough(Rainy.ClusterId) >= observation), $"observation {observation:u} checked");
    }

    /// <summary>
    /// Waits until the outbox holds exactly one entry with at least this many attempts, then reads
    /// it again. The list pattern does not match two entries, so an unexpected second mail ends in
    /// the timeout.
    /// </summary>
    private async Task<OutboxEntry> OutboxAttemptsAsync(int attempts)
    {
        var store = Service<IAlertStore>();
        await Eventually(async () => (await store.OutboxAsync()) is [{ } entry] && entry.Attempts >= attempts, $"{attempts} attempts");
        return (await store.OutboxAsync()).Single();
    }

    private async Task Eventually(Func<Task<bool>> condition, string what)
    {
        // Real time, because the fake clock stands still while the server works. The condition is
        // tested before the deadline, so one that already holds returns without a delay.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Timed out waiting for {what}; the server logged:\n" + string.Join("\n", _log.Lines.Select(l => l.Text)));
            await Task.Delay(20);
        }
    }

    private async Task<(HttpClient User, string Code)> PointAsync()
    {
        var user = (await _fixture.NewUserAsync()).Client;
        var reply = await user.PostJsonAsync("api/myPoints", new
        {
            clusterId = Rainy.ClusterId, lat = Rainy.Latitude, lon = Rainy.Longitude, address = "Suita, Osaka, Japan", pointName = "Riverside",
            pointCode = "", isDelete = false,
        });
        // The server assigns the point's code and returns it in the reply; the recipient calls
        // need it to name the point.
        return (user, reply.GetProperty("result").GetString()!);
    }

    /// <summary>
    /// Adds the address, then sets its hours, threshold and interval in a second call. The default
    /// hours span the whole day, so a test does not depend on when Find met rain, and the threshold
    /// is one the rain there reaches.
    /// </summary>
    private static async Task RecipientAsync(HttpClient user, string code, string address, string language, string start = "0000", string end = "2359",
        int interval = 60)
    {
        Assert.Equal(2011, (await user.PostJsonAsync("api/mail", new { pointCode = code, mailAddress = address, language, timezone = "Asia/Tokyo" })).Code());
        var edit = await user.PostJsonAsync("api/mail/edit", new
        {
            pointCode = code, mailAddress = address, timeZone = "Asia/Tokyo", language, sendStartTime = start, sendEndTime = end,
            rainCloudAlertSetting = Rainy.Threshold, rainfallAmountAlertSetting = -99, alertInterval = interval,
        });
        Assert.Equal(2012, edit.Code());
    }

    /// <summary>A place and a minute of today at which the simulated rain reaches one of the thresholds the app offers.</summary>
    private sealed record RainyPlace(string ClusterId, float Latitude, float Longitude, DateTime Observation, int Threshold)
    {
        public static RainyPlace Find()
        {
            // Today, so that the session cookie set by the server's clock is valid in the real one.
            var evaluator = new AlertEvaluator(new SimulatedPointRain(new SyntheticRainField()), new RainSettings(), new ConfiguredRadarCatalogue(DefaultRadars.All));
            var noon = DateTime.UtcNow.Date.AddHours(12);
            for (var k = 0; k < 96; k++)
            {
                // Tries 96 times, 29 minutes apart, earliest first: k = 0 is 12:48 UTC of the day
                // before, k = 48 is noon today and k = 95 is 10:43 tomorrow. As 29 and 60 share no
                // factor, the minute of the hour keeps changing.
                var observation = noon.AddMinutes(k * 29 - 1392);
                foreach (var radar in DefaultRadars.All)
                    for (var dLat = -4; dLat <= 4; dLat++)
                        for (var dLon = -4; dLon <= 4; dLon++)
                        {
                            // A grid of 9 by 9 places up to 0.4 degrees from the radar. The cast
                            // comes before the evaluation, so the rain is measured at the very
                            // floats later sent to the server.
                            float lat = (float)(radar.Latitude + dLat * 0.1), lon = (float)(radar.Longitude + dLon * 0.1);
                            var peak = evaluator.RainProfile(lat, lon, observation, 1).Max(p => p.MmPerHour);
                            // Takes the higher threshold the peak reaches: 12.3 mm/h gives 10, 7
                            // mm/h gives 5, and 4.9 mm/h is passed over.
                            if (peak >= 5)
                                return new RainyPlace(radar.ClusterId, lat, lon, observation, peak >= 10 ? 10 : 5);
                        }
            }
            throw new InvalidOperationException("No rain anywhere today.");
        }
    }
}
