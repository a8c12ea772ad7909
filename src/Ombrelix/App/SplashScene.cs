using System.Numerics;
using Core.Startup;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace App;

public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("SplashCanvas", 0);
        UiKit.Fill("Background", canvas.transform, Theme.Surface);
        var title = UiKit.Label("Logo", canvas.transform, "Ombrelix", Theme.DisplaySize, bold: true, alignment: TextAnchor.MiddleCenter);
        UiKit.Place(title, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 48));
        new GameObject("SplashManager").AddComponent<ManagerSplashScreen>();
    }
}
