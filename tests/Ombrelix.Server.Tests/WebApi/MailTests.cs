/*
 * Tests the calls that manage the mail addresses alerted for a user's saved point: add, list,
 * configure, edit and delete. Each test begins with UserWithPointAsync, which makes a new user
 * with one point, so tests on the shared server do not meet each other's addresses. The point code
 * it returns ties the later mail calls to that point. Replies are judged by the code in their
 * body, and changes and refusals are mostly confirmed by reading the stored data again.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.WebApi;

public sealed class MailTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The cluster comes from the first radar in the server's catalogue, so the point always names
    /// one the server knows. The returned code is the one the server assigned when it created the
    /// point.
    /// </summary>
    private async Task<(HttpClient User, string Code)> UserWithPointAsync()
    {
        var user = (await fixture.NewUserAsync()).Client;
        var cluster = fixture.Server.Services.GetRequiredService<IRadarCatalogue>().Radars[0].ClusterId;
        var reply = await user.PostJsonAsync("api/myPoints",
            new { clusterId = cluster, lat = 34.7f, lon = 135.4f, address = "-", pointName = "Station", pointCode = "", isDelete = false });
        return (user, reply.GetProperty("result").GetString()!);
    }

    /// <summary>
    /// Sends only the language and time zone with the address, so the remaining alert settings
    /// start at the server's defaults.
    /// </summary>
    private static Task<JsonElement> AddAsync(HttpClient user, string code, string address)
        => user.PostJsonAsync("api/mail", new { pointCode = code, mailAddress = address, language = "jp", timezone = "Asia/Tokyo" });

    [Fact]
    public async Task Addresses_are_added_listed_in_order_configured_and_deleted_together()
    {
        var (user, code) = await UserWithPointAsync();
        var empty = await user.GetJsonAsync("api/mail/" + code);
        // The raw text pins the property order and the string form of the code. An empty list
        // answers 2002, while a filled one answers 2001.
        Assert.Equal("""{"statusCode":"2002","message":"","result":[]}""", empty.GetRawText());

        foreach (var address in new[] { "one@example.com", "two@example.co.jp", "three@example.org" })
        {
            var added = await AddAsync(user, code, address);
            added.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String), ("result", JsonValueKind.String));
            Assert.Equal(2011, added.Code());
        }
        var list = await user.GetJsonAsync("api/mail/" + code);
        list.AssertKinds(("statusCode", JsonValueKind.String), ("message", JsonValueKind.String), ("result", JsonValueKind.Array));
        Assert.Equal(2001, list.TextCode());
        // The order is that of adding: sorted by name, "three" would come before "two".
        Assert.Equal(["one@example.com", "two@example.co.jp", "three@example.org"], list.GetProperty("result").EnumerateArray().Select(a => a.GetString()));

        var config = await user.PostJsonAsync("api/mail/config", new { pointCode = code, mailAddress = "two@example.co.jp" });
        config.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String), ("result", JsonValueKind.Object));
        Assert.Equal(2001, config.Code());
        config.GetProperty("result").AssertKinds(("timezone", JsonValueKind.String), ("sendStartTime", JsonValueKind.String), ("sendEndTime", JsonValueKind.String),
            ("rainCloudAlertSetting", JsonValueKind.Number), ("rainfallAmountAlertSetting", JsonValueKind.Number), ("alertInterval", JsonValueKind.Number));
        // The time zone is the one given when the address was added, and the other values are the
        // defaults.
        Assert.Equal("""{"timezone":"Asia/Tokyo","sendStartTime":"0700","sendEndTime":"1900","rainCloudAlertSetting":30,"rainfallAmountAlertSetting":100,"alertInterval":60}""",
            config.GetProperty("result").GetRawText());

        // Every setting that the config reply returns gets a value other than its default, so one
        // that was not stored would show. The edit call spells the property timeZone, while the
        // add call and the config reply use timezone.
        var edit = await user.PostJsonAsync("api/mail/edit", new
        {
            pointCode = code, mailAddress = "two@example.co.jp", timeZone = "Europe/London", language = "en",
            sendStartTime = "0000", sendEndTime = "2359", rainCloudAlertSetting = -99, rainfallAmountAlertSetting = 150, alertInterval = 1440,
        });
        Assert.Equal(2012, edit.Code());
        var edited = (await user.PostJsonAsync("api/mail/config", new { pointCode = code, mailAddress = "two@example.co.jp" })).GetProperty("result");
        Assert.Equal("""{"timezone":"Europe/London","sendStartTime":"0000","sendEndTime":"2359","rainCloudAlertSetting":-99,"rainfallAmountAlertSetting":150,"alertInterval":1440}""",
            edited.GetRawText());

        // Several addresses travel in one string, separated by commas.
        Assert.Equal(2001, (await user.PostJsonAsync("api/mail/delete", new { pointCode = code, mailAddress = "one@example.com,three@example.org" })).Code());
        Assert.Equal(["two@example.co.jp"], (await user.GetJsonAsync("api/mail/" + code)).GetProperty("result").EnumerateArray().Select(a => a.GetString()));
        // Deletion is all or nothing: one unknown address refuses the whole call, and the known
        // one beside it stays, as the next line confirms.
        Assert.Equal(4001, (await user.PostJsonAsync("api/mail/delete", new { pointCode = code, mailAddress = "two@example.co.jp,gone@example.com" })).Code());
        Assert.Single((await user.GetJsonAsync("api/mail/" + code)).GetProperty("result").EnumerateArray());
    }

    /// <summary>
    /// The last label of the domain must be at least two letters, so "c" and "c0m" both fail. The
    /// row ending in a line feed matters because "$" in a .NET regular expression also matches just
    /// before a final line feed.
    /// </summary>
    [Theory]
    [InlineData("a_b-c+d.e_f@mail-host.example.com", true)]
    [InlineData("user+tag@example.jp", true)]
    [InlineData("first.last+x@example.com", false)]   // "+" after the first dot of the local part
    [InlineData("user@example.mail-host.com", false)] // "-" in a domain label after the first
    [InlineData("user@localhost", false)]
    [InlineData("user@example.c", false)]
    [InlineData("user@example.c0m", false)]
    [InlineData("us er@example.com", false)]
    [InlineData("user@example.com\n", false)]
    [InlineData("", false)]
    public async Task Addresses_pass_exactly_when_the_apps_form_would_accept_them(string address, bool valid)
    {
        var (user, code) = await UserWithPointAsync();
        Assert.Equal(valid ? 2011 : 4001, (await AddAsync(user, code, address)).Code());
    }

    [Fact]
    public async Task A_point_takes_ten_addresses_and_no_duplicates_of_any_case()
    {
        var (user, code) = await UserWithPointAsync();
        for (var i = 0; i < 10; i++)
            Assert.Equal(2011, (await AddAsync(user, code, $"r{i}@example.com")).Code());

        Assert.Equal(4091, (await AddAsync(user, code, "R3@EXAMPLE.COM")).Code());
        Assert.Equal(4002, (await AddAsync(user, code, "eleventh@example.com")).Code());
        Assert.Equal(10, (await user.GetJsonAsync("api/mail/" + code)).GetProperty("result").GetArrayLength());
    }

    /// <summary>
    /// Each row holds a label for the failure message and the one property to spoil. The property
    /// name must match a key of the edit exactly, or it would add a new entry and leave the valid
    /// value in place.
    /// </summary>
    public static TheoryData<string, object> InvalidEdits => new()
    {
        { "start time 2400", new { sendStartTime = "2400" } },
        { "end time 12:00", new { sendEndTime = "12:00" } },
        { "rain approaching 25", new { rainCloudAlertSetting = 25 } },
        { "rainfall 75", new { rainfallAmountAlertSetting = 75 } },
        { "interval 45", new { alertInterval = 45 } },
        { "language de", new { language = "de" } },
        { "time zone with blank", new { timeZone = "Asia/To kyo" } },
        { "unknown address", new { mailAddress = "nobody@example.com" } },
        { "unknown point", new { pointCode = "nosuchpoint" } },
    };

    [Theory]
    [MemberData(nameof(InvalidEdits))]
    public async Task Invalid_alert_settings_are_refused_and_the_stored_ones_kept(string why, object change)
    {
        var (user, code) = await UserWithPointAsync();
        await AddAsync(user, code, "me@example.com");
        var edit = new Dictionary<string, object>
        {
            ["pointCode"] = code, ["mailAddress"] = "me@example.com", ["timeZone"] = "Asia/Tokyo", ["language"] = "en",
            ["sendStartTime"] = "0800", ["sendEndTime"] = "1800", ["rainCloudAlertSetting"] = 10, ["rainfallAmountAlertSetting"] = 50, ["alertInterval"] = 30,
        };
        // Reflection copies the row's property over the valid edit. For "interval 45",
        // alertInterval goes from 30 to 45 and the rest stays valid, so the refusal can only come
        // from that value.
        foreach (var property in change.GetType().GetProperties())
            edit[property.Name] = property.GetValue(change)!;

        Assert.True((await user.PostJsonAsync("api/mail/edit", edit)).Code() == 4001, why);
        var stored = (await user.PostJsonAsync("api/mail/config", new { pointCode = code, mailAddress = "me@example.com" })).GetProperty("result");
        // The default 0700 differs from the 0800 or 2400 sent by the rows, so finding it shows
        // that nothing was saved. The lookup uses the real code and address, which also works for
        // the rows that sent unknown ones.
        Assert.Equal("0700", stored.GetProperty("sendStartTime").GetString());
    }

    [Fact]
    public async Task Another_user_cannot_read_change_or_delete_mail_settings()
    {
        var (owner, code) = await UserWithPointAsync();
        await AddAsync(owner, code, "me@example.com");
        // This user is properly signed in and sends the right code and address, so only ownership
        // can cause the refusals. The code is the same 4001 that an unknown point gets.
        var other = (await fixture.NewUserAsync()).Client;

        Assert.Equal(4001, (await other.PostJsonAsync("api/mail/config", new { pointCode = code, mailAddress = "me@example.com" })).Code());
        Assert.Equal(4001, (await other.PostJsonAsync("api/mail/edit", new
        {
            pointCode = code, mailAddress = "me@example.com", timeZone = "UTC", language = "en",
            sendStartTime = "0000", sendEndTime = "2359", rainCloudAlertSetting = 1, rainfallAmountAlertSetting = 50, alertInterval = 15,
        })).Code());
        Assert.Equal(4001, (await other.PostJsonAsync("api/mail/delete", new { pointCode = code, mailAddress = "me@example.com" })).Code());

        // The owner reads the settings back. The refused edit asked for UTC, so Asia/Tokyo shows
        // that it was not applied.
        var stored = (await owner.PostJsonAsync("api/mail/config", new { pointCode = code, mailAddress = "me@example.com" })).GetProperty("result");
        Assert.Equal("Asia/Tokyo", stored.GetProperty("timezone").GetString());
        Assert.Single((await owner.GetJsonAsync("api/mail/" + code)).GetProperty("result").EnumerateArray());
    }

    [Fact]
    public async Task Deleting_a_point_deletes_its_addresses()
    {
        var (user, code) = await UserWithPointAsync();
        await AddAsync(user, code, "me@example.com");
        Assert.Equal(2001, (await user.DeleteJsonAsync("api/myPoints/" + code)).Code());
        // Once the point is gone the list call is refused with 4001, and does not report an empty
        // list with 2002.
        Assert.Equal(4001, (await user.GetJsonAsync("api/mail/" + code)).TextCode());
    }

    [Fact]
    public async Task A_refused_mail_list_still_carries_an_empty_list()
    {
        var (owner, code) = await UserWithPointAsync();
        await AddAsync(owner, code, "me@example.com");
        var other = (await fixture.NewUserAsync()).Client;

        // The two refusals are a point owned by someone else and a code that does not exist. Both
        // must keep the list call's shape, with a text code and an array, so a client can read the
        // result without checking the code first.
        foreach (var (user, path) in new[] { (other, "api/mail/" + code), (owner, "api/mail/nosuchpoint") })
        {
            var reply = await user.GetJsonAsync(path);
            reply.AssertKinds(("statusCode", JsonValueKind.String), ("message", JsonValueKind.String), ("result", JsonValueKind.Array));
            Assert.Equal(4001, reply.TextCode());
            Assert.Equal(0, reply.GetProperty("result").GetArrayLength());
        }
    }
}
