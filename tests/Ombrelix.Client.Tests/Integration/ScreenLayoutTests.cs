using System.Numerics;
using Map.Overlays;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using PopupController.View;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The screen-layout components on the app's canvases, through a change of the window's size.</summary>
public sealed class ScreenLayoutTests : ClientTest
{
    private sealed class RescaleCounter : MapFollower
    {
        public int Calls;
        protected override bool FollowsRescale => true;
        protected override void MapUpdated() => Calls++;
    }

    [Fact]
    public async Task The_main_and_popup_canvases_scale_at_start_and_a_resize_raises_the_rescale_event_once()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);

        var main = app.Awake.MapCanvas!.GetComponentInParent<Canvas>()!;
        var controller = main.GetComponent<CanvasController>()!;
        Assert.Same(controller, CanvasController.Instance);
        Assert.True(controller.isPC);
        Assert.Equal(900 / 768f, main.scaleFactor, 4);
        Assert.Equal(900 / 768f, PopupManager.Instance!.GetComponent<Canvas>()!.scaleFactor, 4);
        Assert.NotNull(PopupManager.Instance.GetComponent<CanvasPopupController>());
        Assert.Single(Component.FindObjectsByType<CanvasController>(includeInactive: true));

        var rescale = main.GetComponent<CanvasModification>()!;
        int raised = 0, before = 0, after = 0;
        RescaleCounter? follower = null;
        rescale.IsScaling += () => { raised++; before = follower!.Calls; };
        follower = new GameObject("follower").AddComponent<RescaleCounter>();
        app.Frames(2);
        // Listeners are called in the order they were added: the follower's between these two.
        rescale.IsScaling += () => after = follower.Calls;

        (Screen.width, Screen.height) = (1280, 720);
        app.Frames(3);

        Assert.Equal(1, raised);
        Assert.Equal(before + 1, after);
        Assert.Equal(new Vector2(1280, 720), rescale.scaler!.referenceResolution);
        // The factor is fixed when the controller is made; the screens follow the window through their anchors.
        Assert.Equal(900 / 768f, main.scaleFactor, 4);
        var map = ((RectTransform)app.Awake.MapCanvas!.transform).GetScreenRect();
        Assert.Equal((1280f, 720f), (map.width, map.height));
        Assert.Empty(app.Errors);
    }
}
