using Core;
using Microsoft.Extensions.DependencyInjection;
using Net;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Server.Accounts;
using PopupController.View;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>
/// Two app runtimes alive at once in one process, signed in to one reference server as two users: each runtime's
/// session holds its own user, layout, connection state and screens, whichever of them ran last.
/// </summary>
public sealed class SideBySideTests
{
    private const string OtherUser = "bobby";
    private const string OtherPassword = "side-by-side-pass-2";

    [Fact]
    public async Task Two_runtimes_signed_in_as_two_users_see_only_their_own_session()
    {
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        await using var alice = await AppHarness.StartAsync(folderA.Path);
        var registered = await alice.Server!.Services.GetRequiredService<AccountService>().RegisterAsync(OtherUser, OtherPassword, OtherPassword);
        Assert.Equal(RegistrationResult.Created, registered);
        await using var bob = AppHarness.Beside(alice, folderB.Path, OtherUser, OtherPassword);

        alice.Launch(desktop: true);
        bob.Launch(desktop: false);
        // Interleaved: each frame of one runtime runs while the other one is half-way through its start.
        alice.GoTo(App.AppRoute.Stop.Login);
        bob.GoTo(App.AppRoute.Stop.Login);
        alice.LogInToTheMainScreens();
        bob.LogInToTheMainScreens();
        alice.Frames(3);
        bob.Frames(3);

        var (aliceToken, aliceDesktop, aliceSession, alicePopups) = Read(alice);
        var (bobToken, bobDesktop, bobSession, bobPopups) = Read(bob);
        Assert.StartsWith("X-Talvek-Token=", aliceToken);
        Assert.StartsWith("X-Talvek-Token=", bobToken);
        Assert.NotEqual(aliceToken, bobToken);
        Assert.True(aliceDesktop);
        Assert.False(bobDesktop);
        Assert.NotSame(aliceSession, bobSession);
        Assert.NotSame(alicePopups, bobPopups);
        Assert.Equal(aliceToken, alice.StoredUserData()!.token);
        Assert.Equal(bobToken, bob.StoredUserData()!.token);

        // The tokens are two users' on the server: a place one registers is not the other's.
        using (var aliceApi = new ServerApi(alice))
        using (var bobApi = new ServerApi(bob))
        {
            await aliceApi.RegisterPointAsync("Alice's river", 34.70f, 135.50f);
            Assert.Contains(await aliceApi.PointsAsync(), p => p.pointName == "Alice's river");
            Assert.DoesNotContain(await bobApi.PointsAsync(), p => p.pointName == "Alice's river");
        }

        // A failure and an alert being edited in one session are not the other's.
        _ = alice.Runtime;
        PAWRConnector.HttpOK = false;
        ApiManager.Begin(ApiManager.API_TYPE.AUTH_API);
        CurrentAlertSetting.pointCode = "P-alice";
        _ = bob.Runtime;
        Assert.True(PAWRConnector.HttpOK);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.AUTH_API]);
        Assert.Null(CurrentAlertSetting.pointCode);
        bob.Frames(2);
        _ = alice.Runtime;
        Assert.False(ApiManager.ApiStatus[ApiManager.API_TYPE.AUTH_API]);
        Assert.Equal("P-alice", CurrentAlertSetting.pointCode);
        Assert.Empty(alice.Errors);
        Assert.Empty(bob.Errors);
    }

    private static (string? token, bool desktop, ClientSession session, PopupManager? popups) Read(AppHarness app)
    {
        _ = app.Runtime; // makes the app's runtime current for what follows
        return (CurrentUserData.token, LayoutMode.IsDesktop, ClientSession.Current, PopupManager.Instance);
    }
}
