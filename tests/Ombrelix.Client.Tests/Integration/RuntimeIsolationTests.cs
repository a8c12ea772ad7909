/*
 * Runs one app runtime, dirties the state it reaches through static members, disposes it, and
 * starts a second one in another folder of the same process. The second must show the defaults and
 * its own instances of the popup manager and text measurer. Each value set in the first half
 * differs from what the second half expects, so a leftover would fail an assertion.
 */
using Core;
using Map.Radar;
using Map.Radar.Model;
using Net;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using PopupController.Model;
using PopupController.View;
using Ui;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>Two app runtimes one after the other in one process, as two launches of the app on two machines.</summary>
public sealed class RuntimeIsolationTests
{
    [Fact]
    public async Task A_second_runtime_starts_without_anything_the_first_one_left_behind()
    {
        // Declared outside the block so that the first runtime's instances can still be compared
        // after it is disposed.
        PopupManager firstPopups;
        ITextMeasurer firstMeasurer;
        using (var folder = new TempFolder())
        await using (var app = await AppHarness.StartAsync(folder.Path))
        {
            // Started as non-desktop because the second launch must report desktop, which would
            // not hold if this layout were kept.
            app.Launch(desktop: false);
            app.LogInToTheMainScreens();
            // Leave behind what a run sets: panels open, connection state, the user, radars, engine services.
            app.Click(app.Awake.MapCanvas!.GetComponent<global::Map.MapScreenView>()!.Buttons.Search);
            firstPopups = PopupManager.Instance!;
            firstPopups.Show(PopupEnumStatus.PopupType.RetryConnection, null, null, true);
            app.Frames(2);
            Assert.Equal(2, PanelStack.Current.Open.Count());
            PAWRConnector.HttpOK = false;
            // Begin leaves the call's status false until it completes, which is what the later
            // check over the status values looks for.
            ApiManager.Begin(ApiManager.API_TYPE.AUTH_API);
            global::Display.PAWRMapInfo.RegionByPos["suita"] = new OmbrelixPos(34.8f, 135.5f);
            global::Display.PAWRMapInfo.CurrentRadarID = "suita";
            CurrentAlertSetting.pointCode = "P-1";
            Screen.dpi = 320;
            Clipboard.Current.SetText("left behind");
            firstMeasurer = TextMeasurer.Current;
            Assert.NotNull(CurrentUserData.token);
        }

        using var second = new TempFolder();
        await using var again = await AppHarness.StartAsync(second.Path);
        again.Launch();

        Assert.Null(CurrentUserData.token);
        Assert.Null(CurrentAlertSetting.pointCode);
        Assert.True(LayoutMode.IsDesktop);
        Assert.True(PAWRConnector.HttpOK);
        Assert.DoesNotContain(false, ApiManager.ApiStatus.Values);
        Assert.False(global::Display.PAWRMapInfo.HasCurrent);
        Assert.Empty(global::Display.PAWRMapInfo.RegionByPos);
        Assert.Empty(PanelStack.Current.Open);
        Assert.Equal(96f, Screen.dpi);
        Assert.Equal("", Clipboard.Current.GetText());
        Assert.NotSame(firstMeasurer, TextMeasurer.Current);

        again.RunUntil(() => again.OnServiceInteraction, "the service-interaction screen of a fresh install");
        // Compared after the start-up has reached its first screen, when the second runtime's own
        // popup manager exists.
        Assert.NotSame(firstPopups, PopupManager.Instance);
        Assert.Equal(PopupEnumStatus.PopupType.None, PopupManager.Instance!.CurrentPopup);
        Assert.Empty(again.Errors);
    }
}
