/*
 * Draws the logo from plain rounded images and a label, with no picture file. The disc, its drops
 * and the place of the name scale with the size argument, while the root gets no size here, so the
 * caller places it.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace App;

/// <summary>The app's mark: an accent disc with three rain drops, and the name beside it.</summary>
public static class Logo
{
    public static GameObject Build(Transform parent, float size = 56, float nameSize = Theme.DisplaySize)
    {
        var root = Kit.Rect("Logo", parent);
        var disc = Kit.Rect("Mark", root.transform).AddComponent<Image>();
        Kit.Place(disc, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size, size));
        disc.color = Theme.Accent;
        disc.cornerRadius = size / 2;
        for (var i = 0; i < 3; i++)
        {
            var drop = Kit.Rect("Drop", disc.transform).AddComponent<Image>();
            var d = size * 0.16f;
            // The outer drops sit above the centre and the middle one below it. At size 56, d is
            // 8.96, so the drops lie at x -14.3, 0 and 14.3, and at y 5.4, -5.4 and 5.4.
            Kit.Place(drop, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * d * 1.6f, (i == 1 ? -1 : 1) * d * 0.6f), new Vector2(d, d * 1.4f));
            drop.color = Color.white;
            drop.cornerRadius = d / 2;
        }
        var name = Kit.Label(root.transform, "Ombrelix", nameSize, bold: true, name: "Name");
        Kit.Place(name, new Vector2(0, 0.5f), new Vector2(size + Theme.Space(2), 0), new Vector2(200, size));
        return root;
    }
}
