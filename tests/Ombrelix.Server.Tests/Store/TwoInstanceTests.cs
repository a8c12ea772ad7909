using System.Net;
using Npgsql;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Store;

/// <summary>Two server instances on one PostgreSQL store, with no sticky sessions.</summary>
public sealed class TwoInstanceTests
{
    private const string Secret = "a-shared-secret-of-at-least-32-characters";

    private static async Task<RunningServer> StartAsync(string database, string secret)
    {
        var settings = ServerFixture.Settings();
        settings["Store:Provider"] = "Postgres";
        settings["Store:ConnectionString"] = database;
        settings["DataProtection:Secret"] = secret;
        settings["Accounts:Login:SlowdownMilliseconds"] = "60000"; // a wait no slow machine outlasts during the test
        return await OmbrelixServer.StartAsync(settings);
    }

    [Fact]
    public async Task A_form_from_one_instance_signs_in_on_the_other_and_both_serve_the_same_account()
    {
        var database = await (await PostgresCluster.SharedAsync()).NewDatabaseAsync();
        await using var a = await StartAsync(database, Secret);
        await using var b = await StartAsync(database, Secret);
        await using var stranger = await StartAsync(database, "another-secret-of-at-least-32-characters");
        var onA = new ServerFixture();
        onA.Attach(a);

        // Register on A; the form for signing in comes from A and is posted to B (cookies follow the host, not the port).
        var cookies = new CookieContainer();
        var (client, _) = onA.NewClient(cookies);
        var token = await ServerFixture.FormTokenAsync(client, "account/register?lang=en");
        Assert.Equal(HttpStatusCode.Redirect, (await client.PostAsync("account/register?lang=en", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = token, ["userName"] = "shared-user", ["password"] = ServerFixture.Password, ["confirmPassword"] = ServerFixture.Password,
        }))).StatusCode);
        token = await ServerFixture.FormTokenAsync(client, "account/login?lang=en");
        var login = new Dictionary<string, string> { ["__RequestVerificationToken"] = token, ["userName"] = "shared-user", ["password"] = ServerFixture.Password };
        // (A copy of the cookies: the stranger's answer sets a form cookie of its own.)
        var copied = new CookieContainer();
        copied.Add(cookies.GetCookies(a.BaseAddress));
        using var toStranger = new HttpClient(new HttpClientHandler { CookieContainer = copied, AllowAutoRedirect = false }) { BaseAddress = stranger.BaseAddress };
        Assert.Contains("The form has expired", await (await toStranger.PostAsync("account/login?lang=en", new FormUrlEncodedContent(login))).Content.ReadAsStringAsync());
        using var toB = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = b.BaseAddress };
        var signedIn = await toB.PostAsync("account/login?lang=en", new FormUrlEncodedContent(login));
        Assert.True(signedIn.StatusCode == HttpStatusCode.Redirect, await signedIn.Content.ReadAsStringAsync());

        // The session made by B works on A; points added through both count against one limit.
        var points = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => (i % 2 == 0 ? client : toB).PostJsonAsync("api/myPoints", new
        {
            clusterId = "kansai", lat = 34.5f + i * 0.001f, lon = 135.5f, address = "-", pointName = $"P{i}", pointCode = "", isDelete = false,
        })));
        Assert.Equal(ServerFixture.MaxPoints, points.Count(p => p.Code() == 2011));
        Assert.Equal(ServerFixture.MaxPoints, (await client.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").GetArrayLength());

        // The key ring in the store holds no key in the clear.
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var read = new NpgsqlCommand("SELECT string_agg(xml, '') FROM protection_keys;", connection);
        var ring = (string)(await read.ExecuteScalarAsync())!;
        Assert.Contains("encryptedKey", ring);
        Assert.DoesNotContain("<value>", ring);
    }

    [Fact]
    public async Task Guesses_spread_over_two_instances_close_the_account_on_both()
    {
        var database = await (await PostgresCluster.SharedAsync()).NewDatabaseAsync();
        await using var a = await StartAsync(database, Secret);
        await using var b = await StartAsync(database, Secret);
        var onA = new ServerFixture();
        onA.Attach(a);
        var onB = new ServerFixture();
        onB.Attach(b);

        // Five free failures, taken in turns on A and B, the fifth closing the account for both.
        for (var i = 0; i < 6; i++)
            await ServerFixture.PostLoginAsync((i % 2 == 0 ? onA : onB).Anonymous(), ServerFixture.DemoUser, "wrong password");
        foreach (var instance in new[] { onA, onB })
        {
            var reply = await ServerFixture.PostLoginAsync(instance.Anonymous(), ServerFixture.DemoUser, ServerFixture.DemoPassword);
            Assert.Contains("Too many failed sign-ins for this account.", await reply.Content.ReadAsStringAsync());
        }
    }
}
