/*
 * Builds the smallest object tree in which connection supervision can run: the API manager, the
 * popup manager with its retry popup, and the loading display. Build needs a live EngineHarness,
 * wires the parts by hand and ticks once before returning. Tests then drive the parts and read the
 * two counters.
 */
using EventManager;
using EventManager.Model;
using Net;
using Ombrelix.Engine;
using PopupController.View;

namespace Ombrelix.Client.Tests.Net.Support;

/// <summary>Counts how often its object was shown.</summary>
public sealed class ShowCounter : Component
{
    public int Shown;

    /// <summary>
    /// Counts activations, so hiding the popup and showing it again gives 2.
    /// </summary>
    protected override void OnEnable() => Shown++;
}

/// <summary>The parts of the main scene that take part in connection supervision.</summary>
public sealed class SupervisionScene
{
    public required ApiManager Api { get; init; }
    public required LoadingBehaviour Loading { get; init; }
    public required LoadingCanvas Canvas { get; init; }
    public required PopupManager Popups { get; init; }
    public required PopupRetryConnection RetryPopup { get; init; }
    public required ShowCounter RetryShown { get; init; }
    public int ReloadingEnded { get; private set; }

    public static SupervisionScene Build(EngineHarness engine)
    {
        var api = EngineHarness.Add<ApiManager>();

        var popupRoot = new GameObject("Popups");
        var popups = popupRoot.AddComponent<PopupManager>();
        // Created inactive, so adding the counter does not count as a showing and Shown starts at
        // 0.
        var retryObject = new GameObject("PopupRetry", popupRoot.transform, ui: true, active: false);
        var retry = retryObject.AddComponent<PopupRetryConnection>();
        var counter = retryObject.AddComponent<ShowCounter>();
        popups.PopupRetryGo = retryObject;

        var loadingRoot = new GameObject("Loading");
        var loading = loadingRoot.AddComponent<LoadingBehaviour>();
        var display = new GameObject("LoadingDisplay", loadingRoot.transform, ui: true);
        var canvas = display.AddComponent<LoadingCanvas>();
        canvas.ApiManager = api;
        // Switched off only after the canvas has its ApiManager; tests start with no loading
        // display visible.
        display.SetActive(false);
        loading.LoadingObj = display;
        loading.LoadingCircle = new GameObject("Circle", display.transform, ui: true).transform;
        loading.ApiManager = api;

        var scene = new SupervisionScene { Api = api, Loading = loading, Canvas = canvas, Popups = popups, RetryPopup = retry, RetryShown = counter };
        // Counts the event that ends a reload, which the cancel path is expected to fire once.
        EventBus.Instance.StartListening(EventBusType.END_RELOADING, () => scene.ReloadingEnded++);
        engine.Runtime.Tick();
        return scene;
    }

    public bool RetryPopupShown => Popups.CurrentPopup == PopupController.Model.PopupEnumStatus.PopupType.RetryConnection;
}
