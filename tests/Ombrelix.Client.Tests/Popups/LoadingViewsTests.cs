/*
 * Checks the loading display: its spinner turns while shown, its cancel button and a forced close
 * both release the pending request state, and the small indicator runs by itself. Each test builds
 * the canvas with LoadingViews, then advances the engine's clock to let layout and animation
 * happen before it reads angles or clicks. ApiStatus, HttpOK and the event bus are shared static
 * state, so tests set the values they need before acting.
 */
using System.Numerics;
using EventManager;
using EventManager.Model;
using Net;
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Client.Tests.Popups.Support;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Client.Tests.Popups;

public sealed class LoadingViewsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one has its own engine,
    /// released in Dispose.
    /// </summary>
    private readonly EngineHarness _engine = new("http://127.0.0.1:1");

    public LoadingViewsTests() => ScreenPointer.UseScreen();

    public void Dispose() => _engine.Dispose();

    private static float Angle(Transform t) => t.GetComponent<SpinnerArc>()!.StartAngle;

    [Fact]
    public void The_indicator_turns_while_loading_also_after_the_cancel_button_is_shown_or_hidden()
    {
        var loading = LoadingViews.BuildCanvas(EngineHarness.Add<ApiManager>());
        _engine.Advance(0.1);
        var circle = loading.LoadingCircle!;
        var card = loading.LoadingObj!.transform.Children.OfType<RectTransform>().Single(c => c.name == "Card");

        loading.ShowLoading();
        loading.HideCancel();
        _engine.Advance(0.1);
        Assert.Equal(new Vector2(800, 450), ScreenPointer.ScreenRect(card).center);
        Assert.False(loading.LoadingCancelBtn!.activeSelf);

        var before = Angle(circle);
        _engine.Advance(0.3);
        // The third argument is a tolerance: the angle must differ by more than 1, so a tiny drift
        // does not count as turning.
        Assert.NotEqual(before, Angle(circle), 1f);

        loading.ShowCancel();
        before = Angle(circle);
        _engine.Advance(0.3);
        Assert.NotEqual(before, Angle(circle), 1f);
        Assert.True(loading.LoadingCancelBtn.activeInHierarchy);
        // Turning keeps the circle in its place on the card.
        Assert.Equal(ScreenPointer.ScreenRect(card).center.X, ScreenPointer.ScreenRect(circle.GetComponent<SpinnerArc>()!).center.X, 0.5f);

        loading.HideLoading(false);
        before = Angle(circle);
        _engine.Advance(0.3);
        // Once hidden, the spinner must stand still, so the angle is compared for equality over
        // the same 0.3 seconds.
        Assert.Equal(before, Angle(circle), 0.01f);
        Assert.False(loading.LoadingObj.activeSelf);
    }

    [Fact]
    public void The_cancel_button_of_the_display_runs_the_cancel_path()
    {
        var loading = LoadingViews.BuildCanvas(EngineHarness.Add<ApiManager>());
        var ended = 0;
        // The listener is added before the click, as it counts only events fired afterwards.
        // Exactly one event is expected for one cancel.
        EventBus.Instance.StartListening(EventBusType.END_RELOADING, () => ended++);
        ApiManager.ApiStatus[ApiManager.API_TYPE.POINT] = false;
        loading.ShowLoading();
        // Gives the canvas a moment to lay itself out, so the click hits the button where it is
        // really placed.
        _engine.Advance(0.1);

        ScreenPointer.Click(_engine, loading.LoadingCancelBtn!.GetComponent<Button>()!);

        Assert.Equal(1, ended);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.POINT]);
        Assert.False(loading.LoadingObj!.activeSelf);
    }

    [Fact]
    public void A_forced_close_reaches_the_display_before_it_was_ever_shown()
    {
        // ShowLoading is deliberately not called: the display must already be listening for the
        // event once it is built and the engine has advanced.
        LoadingViews.BuildCanvas(EngineHarness.Add<ApiManager>());
        _engine.Advance(0.1);
        ApiManager.ApiStatus[ApiManager.API_TYPE.POINT] = false;
        PAWRConnector.HttpOK = false;

        EventBus.Instance.FireEvent(EventBusType.FORCE_CLOSE_CONNECTION);

        Assert.True(PAWRConnector.HttpOK);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.POINT]);
    }

    [Fact]
    public void The_small_indicator_turns_on_its_own()
    {
        // No ApiManager is passed, which shows that the small indicator does not depend on one.
        var loading = LoadingViews.BuildCanvas(null);
        loading.SmallLoadingObj!.SetActive(true);
        _engine.Advance(0.1);
        var arc = loading.SmallLoadingObj.GetComponentInChildren<SpinnerArc>()!;
        var before = arc.StartAngle;
        _engine.Advance(0.3);
        Assert.NotEqual(before, arc.StartAngle, 1f);
    }
}
