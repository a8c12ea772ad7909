/*
 * Builds the toast and the radar message cards with the client's own view builders and checks what
 * a user would see: text, screen rectangle and visibility. Each test sets the language it depends
 * on, builds the view, shows a message, advances the engine clock so the components get to update,
 * and then reads them back. xUnit makes a new instance per test, so the engine harness is created
 * first, the constructor sets the screen, and Dispose ends the engine afterwards.
 */
using System.Numerics;
using Cloud.Model;
using Core;
using Core.Config;
using GrayOut.View;
using Notification.Model;
using Notification.View;
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Client.Tests.Popups.Support;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Client.Tests.Popups;

public sealed class NoticeViewsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine already exists when
    /// UseScreen writes the screen size and the text measurer.
    /// </summary>
    private readonly EngineHarness _engine = new("http://127.0.0.1:1");

    public NoticeViewsTests() => ScreenPointer.UseScreen();

    public void Dispose()
    {
        _engine.Dispose();
    }

    [Theory]
    [InlineData(Const.ENGLISH, LocalizationConstID.ToastRename, "Radar name changed.")]
    [InlineData(Const.JAPANESE, LocalizationConstID.ToastRename, "レーダー名を変更しました。")]
    [InlineData(Const.ENGLISH, LocalizationConstID.ToastSuccessRegisteredPoint, "Place registered.")]
    [InlineData(Const.JAPANESE, LocalizationConstID.ToastFailedRegisteredPoint, "地点を登録できませんでした。")]
    [InlineData(Const.ENGLISH, LocalizationConstID.ToastSuccessDeleteRegisteredPoint, "Place deleted.")]
    public void A_toast_shows_the_table_text_of_its_key_in_the_current_language(string language, string key, string expected)
    {
        // The language is set before the toast is built and shown, and the text is read only after
        // a short step of the clock.
        CurrentUserData.language = language;
        var controller = ToastView.BuildController(isPC: true);
        controller.Show(NotificationType.Toast, key);
        _engine.Advance(0.1);
        Assert.Equal(expected, controller.PopupToastPCGo!.GetComponent<Toast>()!.LocaizationText!.text);
    }

    [Theory]
    [InlineData(true, ToastView.DesktopBottom)]
    [InlineData(false, ToastView.PhoneBottom)]
    public void The_toast_is_a_pill_at_the_bottom_centre_above_the_slider_and_goes_after_six_seconds(bool isPC, float bottom)
    {
        CurrentUserData.language = Const.ENGLISH;
        var controller = ToastView.BuildController(isPC);
        var toast = controller.ObjectOf(NotificationType.Toast)!.GetComponent<Toast>()!;
        var pill = toast.GetComponent<Image>()!;
        // Before the first Show the pill must be hidden, otherwise an empty pill would sit on the
        // screen from the start.
        Assert.False(pill.enabled);

        controller.Show(NotificationType.Toast, LocalizationConstID.ToastFailedRegisteredPoint);
        _engine.Advance(0.1);
        var rect = ScreenPointer.ScreenRect(pill);
        // The screen is 1600 wide, so the centre is 1600 / 2 = 800, with half a pixel of tolerance
        // for rounding.
        Assert.Equal(800, rect.center.X, 0.5f);
        Assert.Equal(bottom, rect.yMin, 0.5f);
        Assert.True(pill.enabled);
        // The pill takes no pointer hits, so it cannot swallow clicks meant for what lies beneath
        // it.
        Assert.False(pill.raycastTarget);
        // The pill fits its text, with room either side.
        var text = toast.LocaizationText!;
        Assert.InRange(rect.width - text.preferredWidth, 40, 56);

        // The clock stands at 0.1 + 5.8 = 5.9 s here, just short of six seconds; the next 0.2 s
        // brings it to 6.1 s, just past the end.
        _engine.Advance(5.8);
        Assert.True(toast.IsShown);
        _engine.Advance(0.2);
        Assert.False(toast.IsShown);
        Assert.False(pill.enabled);
        Assert.False(text.enabled);
    }

    [Theory]
    [InlineData(RainDataStatus.ERROR, true, false)]
    [InlineData(RainDataStatus.NOTFOUND, false, true)]
    [InlineData(RainDataStatus.OLD, false, false)]
    [InlineData(RainDataStatus.SUCCESS, false, false)]
    [InlineData(RainDataStatus.PASSED, false, false)]
    public void A_radar_message_shows_the_card_of_its_status_over_the_radar(RainDataStatus status, bool error, bool notFound)
    {
        CurrentUserData.language = Const.ENGLISH;
        var canvas = Kit.Canvas("Map", 0);
        var manager = GrayOutViews.BuildManager(canvas.transform);
        // A null position stands for a radar without a place on the screen; only "r1" has one
        // here.
        manager.ScreenPositionOf = id => id == "r1" ? new Vector2(400, 300) : null;

        // An error card is put up first, so each row tests a change of status: OLD, SUCCESS and
        // PASSED must take away a card that was already showing.
        manager.ShowMessageError("r1", RainDataStatus.ERROR);
        manager.ShowMessageError("r1", status);
        _engine.Advance(0.1);

        // Two calls for one radar must leave a single entry, holding the later status.
        var view = Assert.Single(manager.Messages).Value;
        Assert.Equal(status, view.CurrentStatus);
        Assert.Equal(error, view._dataGetErrorGo!.activeInHierarchy);
        Assert.Equal(notFound, view._dataNotFoundGo!.activeInHierarchy);
        // Statuses without a card give null, and the test ends there because there is no rectangle
        // or text to check.
        var shown = error ? view._dataGetErrorGo : notFound ? view._dataNotFoundGo : null;
        if (shown is null) return;
        var rect = ScreenPointer.ScreenRect(shown.GetComponent<Image>()!);
        Assert.Equal(new Vector2(400, 300), rect.center);
        Assert.InRange(rect.width, 100, GrayOutViews.MaxWidth);
        var text = shown.GetComponentInChildren<Text>()!.text;
        Assert.Equal(error ? "Rain data could not be loaded." : "No rain data was found for this radar.", text);
    }

    [Fact]
    public void Each_radar_keeps_its_own_message_and_turning_off_hides_both_cards()
    {
        var canvas = Kit.Canvas("Map", 0);
        var manager = GrayOutViews.BuildManager(canvas.transform);
        manager.ScreenPositionOf = id => id == "a" ? new Vector2(100, 100) : new Vector2(900, 500);

        manager.ShowMessageError("a", RainDataStatus.ERROR);
        manager.ShowMessageError("b", RainDataStatus.NOTFOUND);
        // The second call for "a" replaces its error with NOTFOUND, so the count stays at two and
        // both radars now show the not-found card, each at its own position.
        manager.ShowMessageError("a", RainDataStatus.NOTFOUND);
        _engine.Advance(0.1);

        Assert.Equal(2, manager.Messages.Count);
        var a = manager.Messages["a"];
        Assert.Equal(new Vector2(100, 100), ScreenPointer.ScreenRect(a._dataNotFoundGo!.GetComponent<Image>()!).center);
        Assert.Equal(new Vector2(900, 500), ScreenPointer.ScreenRect(manager.Messages["b"]._dataNotFoundGo!.GetComponent<Image>()!).center);
        a.TurnOff();
        Assert.False(a.IsShown);
        Assert.True(manager.Messages["b"].IsShown);
    }
}
