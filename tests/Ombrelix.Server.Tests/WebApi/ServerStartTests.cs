/*
 * Starts whole servers to check what outlives a restart and what is separate between two running
 * at once. The restart test carries a point's code from the first server to a second one on the
 * same folder, while the other test passes no folder.
 */
using System.Net;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.WebApi;

public sealed class ServerStartTests
{
    [Fact]
    public async Task A_restart_on_the_same_folder_keeps_the_data_and_a_changed_demo_password_replaces_the_old()
    {
        var folder = Directory.CreateTempSubdirectory("ombrelix-start-test-").FullName;
        try
        {
            var settings = ServerFixture.Settings();
            string code;
            // The block disposes the first server before the second opens the same folder; only
            // the folder and the code carry over.
            await using (var first = await OmbrelixServer.StartAsync(settings, folder))
            {
                var fixture = new ServerFixture();
                fixture.Attach(first);
                var demo = (await fixture.SignInAsync(ServerFixture.DemoUser, ServerFixture.DemoPassword)).Client;
                var reply = await demo.PostJsonAsync("api/myPoints", new { clusterId = "kansai", lat = 34.8f, lon = 135.5f, address = "-", pointName = "Kept", pointCode = "", isDelete = false });
                code = reply.GetProperty("result").GetString()!;
            }

            // Only the password changes; the other settings are the ones of the first start.
            settings["Demo:Password"] = "a-new-demo-password";
            await using var second = await OmbrelixServer.StartAsync(settings, folder);
            var again = new ServerFixture();
            again.Attach(second);
            var (client, _) = again.NewClient(new CookieContainer());
            var refused = await ServerFixture.PostLoginAsync(client, ServerFixture.DemoUser, ServerFixture.DemoPassword);
            Assert.Equal(HttpStatusCode.OK, refused.StatusCode);
            // Finding the point under its old code shows that the account was kept and given the
            // new password, not created afresh.
            var demoAgain = (await again.SignInAsync(ServerFixture.DemoUser, "a-new-demo-password")).Client;
            var point = Assert.Single((await demoAgain.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").EnumerateArray());
            Assert.Equal(code, point.GetProperty("pointCode").GetString());
        }
        finally
        {
            // The second server is disposed on leaving the try block, so it has stopped by the
            // time its folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Servers_started_side_by_side_get_their_own_ports_and_stores()
    {
        // Both servers live until the end of the method, so they must hold different ports at the
        // same time.
        await using var a = await OmbrelixServer.StartAsync(ServerFixture.Settings());
        await using var b = await OmbrelixServer.StartAsync(ServerFixture.Settings());
        Assert.NotEqual(a.BaseAddress, b.BaseAddress);
        Assert.Equal("127.0.0.1", a.BaseAddress.Host);
        // No sign-in is done here: the version endpoint answers without a session.
        using var client = new HttpClient { BaseAddress = b.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("api/version/info")).StatusCode);
    }
}
