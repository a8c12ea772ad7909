/*
 * Opens the popup cards on a simulated 1600 × 900 screen and works them as a user would, with
 * clicks, typed text and the Return key fed through the engine's input. Show receives an OK action
 * and a cancel action; a click reaches the button, the action runs, and the tests check whether
 * the card then closes. The retry tests add an ApiManager and the loading display through
 * SupervisedScene, then fake a failed connection by setting the static ApiStatus and HttpOK. The
 * harness is created before any of this state is touched.
 */
using System.Numerics;
using Core;
using Core.Config;
using EventManager;
using EventManager.Model;
using Net;
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Client.Tests.Popups.Support;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using PopupController.View;
using Ui.Views;
using static PopupController.Model.PopupEnumStatus;

namespace Ombrelix.Client.Tests.Popups;

public sealed class PopupViewsTests : IDisposable
{
    private readonly EngineHarness _engine = new("http://127.0.0.1:1");

    /// <summary>
    /// English is the starting language; tests that need another one overwrite it themselves.
    /// </summary>
    public PopupViewsTests()
    {
        ScreenPointer.UseScreen();
        CurrentUserData.language = Const.ENGLISH;
    }

    public void Dispose()
    {
        _engine.Dispose();
    }

    /// <summary>
    /// Inactive children are searched too, so a button can be found while its card is closed.
    /// Single throws when the name is missing or occurs twice, so object names must stay unique
    /// among the buttons of a popup.
    /// </summary>
    private static Button ButtonNamed(GameObject popup, string name)
        => popup.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    private static string TextOf(GameObject popup, string name)
        => popup.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.name == name).text;

    [Theory]
    [InlineData(PopupType.RetryConnection, Const.ENGLISH, "Connection problem", "Retry", "Cancel")]
    [InlineData(PopupType.RetryConnection, Const.JAPANESE, "通信エラー", "再試行", "キャンセル")]
    [InlineData(PopupType.Rename, Const.ENGLISH, "Rename radar", "OK", "Cancel")]
    [InlineData(PopupType.Rename, Const.JAPANESE, "レーダー名の変更", "OK", "キャンセル")]
    public void Each_card_is_420_wide_centred_over_a_dim_and_speaks_the_language(PopupType type, string language, string title, string ok, string cancel)
    {
        CurrentUserData.language = language;
        var manager = PopupViews.BuildCanvas();
        // The two nulls are the OK and cancel actions, which this test does not need as it clicks
        // nothing.
        manager.Show(type, null, null, true);
        _engine.Advance(0.1);

        var popup = manager.GetCurrent()!;
        var card = popup.transform.Children.OfType<RectTransform>().Single(c => c.name == "Card");
        var rect = ScreenPointer.ScreenRect(card);
        // The popup canvas is scaled by the window height over 768 (900 here).
        Assert.Equal(ModalCard.Width * 900 / 768f, rect.width, 0.5f);
        Assert.Equal(new Vector2(800, 450), rect.center);
        // The card grows with its text: title, message and buttons all lie inside it.
        foreach (var part in card.gameObject.GetComponentsInChildren<Graphic>(includeInactive: false))
            Assert.True(rect.Contains(ScreenPointer.ScreenRect(part).center), part.name + " lies outside the card");
        // The dim is found by position, not by name, so it must remain the first child of the
        // popup.
        var dim = popup.GetComponent<RectTransform>()!.Children.First().GetComponent<Image>()!;
        Assert.Equal(0.4f, dim.color.a, 0.01f);
        Assert.Equal(new Vector2(1600, 900), ScreenPointer.ScreenRect(dim).size);

        Assert.Equal(title, TextOf(popup, "Title"));
        // Buttons are looked up by object name, which stays "OK" and "Cancel" in both languages;
        // only the caption in the child text changes, for instance to "Retry" or "再試行".
        Assert.Equal(ok, ButtonNamed(popup, "OK").GetComponentInChildren<Text>()!.text);
        Assert.Equal(cancel, ButtonNamed(popup, "Cancel").GetComponentInChildren<Text>()!.text);
        Assert.DoesNotContain("No data", TextOf(popup, "Message"));
    }

    [Fact]
    public void A_card_built_before_the_language_is_known_follows_it_once_it_is_set()
    {
        // The canvas is built while no language is set, so a text fixed at build time would fail
        // the first check.
        CurrentUserData.language = null;
        var manager = PopupViews.BuildCanvas();
        CurrentUserData.language = Const.JAPANESE;
        manager.Show(PopupType.RetryConnection, null, null, true);
        _engine.Advance(0.1);
        Assert.Equal("通信エラー", TextOf(manager.GetCurrent()!, "Title"));

        // The language changes while the card is open and Show is not called again, so the open
        // card has to pick up the new text by itself as the engine runs.
        CurrentUserData.language = Const.ENGLISH;
        _engine.Advance(0.1);
        Assert.Equal("Connection problem", TextOf(manager.GetCurrent()!, "Title"));
    }

    /// <summary>
    /// Puts together the scene for the retry tests. The ApiManager comes first because the loading
    /// canvas is built from it, and a ShowCounter is added to the retry card to count how often it
    /// appears. The closing step of the clock lets the new components run before a test sets up its
    /// failure.
    /// </summary>
    private (SupervisionScene Scene, PopupManager Popups, LoadingBehaviour Loading) SupervisedScene()
    {
        var api = EngineHarness.Add<ApiManager>();
        var popups = PopupViews.BuildCanvas();
        var loading = LoadingViews.BuildCanvas(api);
        var scene = new SupervisionScene
        {
            Api = api,
            Loading = loading,
            Canvas = loading.LoadingObj!.GetComponent<LoadingCanvas>()!,
            Popups = popups,
            RetryPopup = popups.PopupRetryGo!.GetComponent<PopupRetryConnection>()!,
            RetryShown = popups.PopupRetryGo!.AddComponent<ShowCounter>(),
        };
        _engine.Advance(0.1);
        return (scene, popups, loading);
    }

    [Fact]
    public void Clicking_Retry_on_the_card_shows_the_loading_display_reruns_the_pending_handler_and_closes_the_card()
    {
        var (_, popups, loading) = SupervisedScene();
        var points = 0;
        FindApi().SetHandler(global::Net.ApiManager.API_TYPE.POINT, () => points++);
        // A false status marks the POINT request as unfinished. Together with HttpOK being false
        // and the loading display being shown, it brings up the retry card within the next step.
        ApiManager.ApiStatus[ApiManager.API_TYPE.POINT] = false;
        PAWRConnector.HttpOK = false;
        loading.ShowLoading();
        _engine.Advance(0.1);
        Assert.Equal(PopupType.RetryConnection, popups.CurrentPopup);

        ScreenPointer.Click(_engine, ButtonNamed(popups.PopupRetryGo!, "OK"));

        // Exactly one call: the click must rerun the stored handler, and must not do so twice
        // between press and release.
        Assert.Equal(1, points);
        Assert.True(PAWRConnector.HttpOK);
        Assert.Equal(PopupType.None, popups.CurrentPopup);
        Assert.False(popups.PopupRetryGo!.activeSelf);
        // The retry is under way again, so the loading display stays up although the card is gone.
        Assert.True(loading.LoadingObj!.activeSelf);
    }

    [Fact]
    public void Clicking_Cancel_on_the_card_runs_the_cancel_path_and_hides_the_loading_display()
    {
        var (scene, popups, loading) = SupervisedScene();
        var ended = 0;
        EventBus.Instance.StartListening(EventBusType.END_RELOADING, () => ended++);
        ApiManager.ApiStatus[ApiManager.API_TYPE.POINT] = false;
        // Two requests are left unfinished to show that cancelling treats them differently: POINT
        // ends up true, while RADAR stays false.
        ApiManager.ApiStatus[ApiManager.API_TYPE.RADAR] = false;
        PAWRConnector.HttpOK = false;
        loading.ShowLoading();
        _engine.Advance(0.1);
        Assert.Equal(1, scene.RetryShown.Shown);

        ScreenPointer.Click(_engine, ButtonNamed(popups.PopupRetryGo!, "Cancel"));

        Assert.Equal(1, ended);
        Assert.True(PAWRConnector.HttpOK);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.POINT]);
        Assert.False(ApiManager.ApiStatus[ApiManager.API_TYPE.RADAR]);
        Assert.False(loading.LoadingObj!.activeSelf);
        Assert.Equal(PopupType.None, popups.CurrentPopup);
        // RADAR is still false a second later, yet the counter must stay at one, so a cancelled
        // card does not come straight back.
        _engine.Advance(1);
        Assert.Equal(1, scene.RetryShown.Shown);
    }

    /// <summary>
    /// Finds the ApiManager that SupervisedScene added; it has to be called after that method, as
    /// the result is taken to be non-null.
    /// </summary>
    private static ApiManager FindApi() => Component.FindFirstObjectByType<ApiManager>()!;

    [Theory]
    [InlineData(Const.ENGLISH, "Radar name")]
    [InlineData(Const.JAPANESE, "レーダー名")]
    [InlineData(null, "Radar name")]
    public void The_rename_field_opens_empty_with_the_placeholder_of_the_language(string? language, string placeholder)
    {
        var manager = PopupViews.BuildCanvas();
        var rename = manager.PopupRenameGo!.GetComponent<PopupRename>()!;
        CurrentUserData.language = language;
        manager.Show(PopupType.Rename, null, () => manager.Close(), false);
        // Leaves a name behind in the first opening, which is then cancelled; the second opening
        // must not show it.
        rename._field!.text = "Suita";
        ScreenPointer.Click(_engine, ButtonNamed(manager.PopupRenameGo!, "Cancel"));

        manager.Show(PopupType.Rename, null, null, false);
        _engine.Advance(0.1);

        Assert.Equal("", rename.FieldText);
        Assert.Equal(placeholder, ((Text)rename._field.placeholder!).text);
        Assert.True(((Text)rename._field.placeholder!).enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ok_or_Return_on_the_rename_card_hands_the_typed_name_to_the_caller_which_closes_it(bool byReturn)
    {
        var manager = PopupViews.BuildCanvas();
        var rename = manager.PopupRenameGo!.GetComponent<PopupRename>()!;
        string? sent = null;
        // The OK action reads the field before it closes the card. Closing is the action's own
        // job: the card does not close itself.
        manager.Show(PopupType.Rename, () => { sent = rename.FieldText; manager.Close(); }, () => manager.Close(), false);
        rename._field!.text = "Suita";
        // The click gives the field the focus so that it receives the typed text. The expected
        // "Suita 2" also needs the new characters to land after the existing "Suita".
        ScreenPointer.Click(_engine, rename._field);
        EngineRuntime.Current.Input.AddText(" 2");
        _engine.Advance(0.1);

        if (byReturn)
        {
            // A tapped key needs a step of the clock to be handled, whereas Click advances the
            // engine itself.
            EngineRuntime.Current.Input.TapKey(KeyCode.Return);
            _engine.Advance(0.1);
        }
        else ScreenPointer.Click(_engine, ButtonNamed(manager.PopupRenameGo!, "OK"));

        Assert.Equal("Suita 2", sent);
        Assert.Equal(PopupType.None, manager.CurrentPopup);
        Assert.False(manager.PopupRenameGo!.activeSelf);
    }

    [Fact]
    public void Ok_without_an_action_leaves_the_card_open()
    {
        // With a null OK action nothing calls Close, so the click must leave both the current
        // popup and its object as they were.
        var manager = PopupViews.BuildCanvas();
        manager.Show(PopupType.Rename, null, null, false);
        _engine.Advance(0.1);
        ScreenPointer.Click(_engine, ButtonNamed(manager.PopupRenameGo!, "OK"));
        Assert.Equal(PopupType.Rename, manager.CurrentPopup);
        Assert.True(manager.PopupRenameGo!.activeInHierarchy);
    }
}
