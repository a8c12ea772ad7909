/*
 * Lays out the splash scene, the app's name centred on a plain background, and adds a
 * ManagerSplashScreen on an object of its own, outside the canvas.
 */
using System.Numerics;
using Core.Startup;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace App;

public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var canvas = Kit.Canvas("SplashCanvas", 0);
        Kit.Fill("Background", canvas.transform, Theme.Surface);
        var title = Kit.Label(canvas.transform, "Ombrelix", Theme.DisplaySize, bold: true, alignment: TextAnchor.MiddleCenter, name: "Logo");
        Kit.Place(title, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 48));
        new GameObject("SplashManager").AddComponent<ManagerSplashScreen>();
    }
}
