/*
 * Compares a screenshot of the map demo with the rain grid's own data. RainDemoShot runs the host
 * once, loads the picture, then rebuilds the scene headless at the same size to learn where the
 * cell corners fall. xUnit hands that one fixture to both tests, which sample pixels just inside
 * and just outside those corners. Positions are in engine pixels with y up, while the image rows
 * run downwards.
 */
using System.Numerics;
using Cloud.View;
using Map.Demo;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;
using Ombrelix.Maps;
using StbImageSharp;

namespace Ombrelix.Desktop.Tests;

/// <summary>
/// The map demo with its known rain grid, drawn by the real host under Xvfb, and the same scene built headless
/// at the screenshot's size, whose map says where each cell must land.
/// </summary>
public sealed class RainDemoShot
{
    /// <summary>
    /// Goes to both the host's command line and the headless scene; the corners fit the picture
    /// only while the two agree.
    /// </summary>
    public const int Zoom = 12;

    public RainDemoShot()
    {
        var path = Path.Combine(Path.GetTempPath(), $"ombrelix-rain-{Guid.NewGuid():N}.png");
        var data = Directory.CreateTempSubdirectory("ombrelix-rain-data-").FullName;
        try
        {
            var (exit, output) = HostProcess.Run("--data-dir", data, "--map-demo", Zoom.ToString(), "--map-demo-rain", "--screenshot", path, "--frames", "20");
            if (exit != 0 || !File.Exists(path)) throw new InvalidOperationException($"The host failed ({exit}): {output}");
            Image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            // File.Delete accepts a missing file, so a host that failed before writing the picture
            // still reports its own error.
            File.Delete(path);
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        // Has to come after the image is loaded, since the scene is laid out for the picture's
        // actual size.
        CellCorners = HeadlessCorners(Image.Width, Image.Height);
    }

    public ImageResult Image { get; }

    /// <summary>Screen position (engine pixels, y up) of the south-west corner of cell (column, row), for 0..8 × 0..6.</summary>
    public Vector2[,] CellCorners { get; }

    public Color32 At(int x, int y)
    {
        // Row 0 is the top of the image, so y = 0 reads the last row. Alpha is not read.
        var row = Image.Height - 1 - y;
        var i = (row * Image.Width + x) * 4;
        return new Color32(Image.Data[i], Image.Data[i + 1], Image.Data[i + 2]);
    }

    public Color32 At(Vector2 p) => At((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));

    private static Vector2[,] HeadlessCorners(int width, int height)
    {
        var runtime = EngineRuntime.Create(new FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 3, 0, 0, TimeSpan.Zero)));
        // The screen size is static state and is set before the scene is built and ticked, so the
        // map is laid out for it.
        Screen.width = width;
        Screen.height = height;
        MapDemoScene.Build("http://127.0.0.1:9/{z}/{x}/{y}.png", Zoom, showSearchError: false, desktop: true);
        for (var i = 0; i < 5; i++) runtime.Tick();
        var map = TileMap.instance!;
        var g = RainDemo.Grid;
        // Corners, not cells: 8 × 6 cells have 9 × 7 corners, so the north-east corner of cell (7,
        // 5) is [8, 6].
        var corners = new Vector2[9, 7];
        for (var x = 0; x <= 8; x++)
            for (var y = 0; y <= 6; y++)
                corners[x, y] = map.GetScreenPosition(g.minLon + x * g.lonMesh, g.minLat + y * g.latMesh);
        return corners;
    }
}

[Collection(HostWindowCollection.Name)]
public class RainPlaneScreenshotTests(RainDemoShot shot) : IClassFixture<RainDemoShot>
{
    private static readonly Color32 Grey = ScreeningView.ScreeningColors;

    /// <summary>
    /// Looks the cell up in the demo's rain list first, then compares it with the screened cell.
    /// Levels start at 1, so level 5 takes colour index 4. A cell that is neither comes back
    /// transparent, and the caller skips it because the map shows there.
    /// </summary>
    private Color32 Expected(int column, int row)
    {
        foreach (var (r, c, level) in RainDemo.Rain)
            if (r == row && c == column) return RainView.AlertLevelColors[level - 1];
        return (row, column) == RainDemo.Screened ? Grey : Color32.Transparent;
    }

    [Fact]
    public void Each_cell_fills_its_place_on_the_map_in_its_colour_up_to_its_edges()
    {
        var c = shot.CellCorners;
        for (var row = 0; row < 6; row++)
        {
            for (var column = 0; column < 8; column++)
            {
                var want = Expected(column, row);
                if (want.a == 0) continue;
                var sw = c[column, row];
                var ne = c[column + 1, row + 1];
                // Guards the samples below: in a very small cell, points 1.5 px inside opposite
                // edges would meet or cross.
                Assert.True(ne.X - sw.X > 10 && ne.Y - sw.Y > 10, "cells are large enough to look inside");
                // The centre and points 1.5 px inside each corner: one colour, no blending with the neighbours.
                foreach (var p in new[] { (sw + ne) / 2, sw + new Vector2(1.5f), ne - new Vector2(1.5f), new Vector2(sw.X + 1.5f, ne.Y - 1.5f), new Vector2(ne.X - 1.5f, sw.Y + 1.5f) })
                    Assert.True(want == shot.At(p), $"cell ({column}, {row}) at {p}: {shot.At(p)}, expected {want}");
            }
        }
    }

    [Fact]
    public void Nothing_is_drawn_beyond_the_grid_rectangle()
    {
        var c = shot.CellCorners;
        var sw = c[0, 0];
        var ne = c[8, 6];
        var levels = RainView.AlertLevelColors.ToHashSet();
        // Walks along all four edges at once: t = 0.05 gives a point 5 % along the width and one 5
        // % up the height. Samples 2.5 px outside must show no rain colour.
        for (var t = 0.05f; t < 1f; t += 0.1f)
        {
            var x = sw.X + t * (ne.X - sw.X);
            var y = sw.Y + t * (ne.Y - sw.Y);
            foreach (var p in new[] { new Vector2(x, sw.Y - 2.5f), new Vector2(x, ne.Y + 2.5f), new Vector2(sw.X - 2.5f, y), new Vector2(ne.X + 2.5f, y) })
                Assert.False(levels.Contains(shot.At(p)), $"rain colour {shot.At(p)} outside the grid at {p}");
            // …while the ring of level-5 cells reaches right up to the rectangle's edges.
            Assert.Equal(RainView.AlertLevelColors[4], shot.At(new Vector2(x, sw.Y + 1.5f)));
            // The bottom and right edges are sampled 1.5 px inside, so a picture with no rain at
            // all can't pass.
            Assert.Equal(RainView.AlertLevelColors[4], shot.At(new Vector2(ne.X - 1.5f, y)));
        }
    }
}
