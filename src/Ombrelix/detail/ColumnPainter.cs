using Ombrelix.Engine;
using static Detail.Graph.GraphConfig;

namespace Detail.Graph;

/// <summary>
/// Paints one column of the graph into its own texture: the tick, the day separator, the bar (left scale) and the
/// line's point and segments to its neighbours (right scale); or, for a column without a value, the shading.
/// </summary>
public static class ColumnPainter
{
    public const int ShadeHeight = DRAWABLE_HEIGHT;

    /// <summary>Whether column <paramref name="i"/> is drawn shaded: a gap in the data (not the step still running).</summary>
    public static bool IsShaded(IReadOnlyList<GraphData> columns, int i, bool error) => error || columns[i].HasNoValue && !columns[i].inProgress;

    /// <summary>The shading of a column without a value, 38 × 430; the gap after the bar stays clear when the next column has a value.</summary>
    public static void PaintShade(Texture2D shade, IReadOnlyList<GraphData> columns, int i, bool error)
    {
        if (shade.width != CELL_WIDTH || shade.height != ShadeHeight) shade.Resize(CELL_WIDTH, ShadeHeight);
        shade.Fill(COLOR_NO_DATA);
        if (!error && i + 1 < columns.Count && columns[i + 1].rainfall is { } next && next != VALUE_NO_DATA_RAINFALL)
            for (var y = 0; y < ShadeHeight; y++)
                for (var x = WIDTH_COLUME_GRAPH; x < CELL_WIDTH; x++)
                    shade.SetPixel(x, y, COLOR_BACKGROUND);
        shade.Apply();
    }

    /// <summary>A column with a value, 38 × 452.</summary>
    public static void Paint(Texture2D tex, IReadOnlyList<GraphData> columns, int i, int startIdxHaveData, bool tenMinutes)
    {
        if (tex.width != CELL_WIDTH || tex.height != CELL_HEIGHT) tex.Resize(CELL_WIDTH, CELL_HEIGHT);
        tex.Fill(COLOR_BACKGROUND);
        var column = columns[i];

        for (var y = 17; y <= THICKNESS_VERTICAL_LINE_BACKGROUND; y++) Set(tex, 14, y, COLOR_LINE_BACKGROUND);
        if (column.time == (tenMinutes ? "23:50" : "23:00"))
            for (var a = THICKNESS_VERTICAL_LINE_BACKGROUND; a <= CELL_HEIGHT; a += 8)
                for (var y = a; y <= a + 4; y++)
                    for (var x = 32; x <= 34; x++) Set(tex, x, y, COLOR_LINE_BACKGROUND);

        if (column.IsPending)
        {
            // The step still running, without a value yet: light stripes where its bar will be, no point.
            Hatch(tex, 0, THICKNESS_VERTICAL_LINE_BACKGROUND, WIDTH_COLUME_GRAPH, CELL_HEIGHT);
            tex.Apply();
            return;
        }

        var bar = column.rainfall ?? 0;
        for (var y = THICKNESS_VERTICAL_LINE_BACKGROUND; y < THICKNESS_VERTICAL_LINE_BACKGROUND + bar; y++)
            for (var x = 0; x < WIDTH_COLUME_GRAPH; x++) Set(tex, x, y, COLOR_COLUME_GRAPH);

        var cy = THICKNESS_VERTICAL_LINE_BACKGROUND + column.rainfallAmount;
        const int r = RADIUS_CIRCLE_LINE_GRAPH;
        for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
                if (dx * dx + dy * dy <= r * r) Set(tex, 14 + dx, cy + dy, COLOR_LINE_GRAPH);

        if (i + 1 < columns.Count && columns[i + 1].rainfall is not null && !columns[i + 1].IsPending) Segment(tex, columns, i, i);
        if (i > startIdxHaveData && columns[i - 1].rainfall is not null) Segment(tex, columns, i - 1, i);
        tex.Apply();
    }

    /// <summary>
    /// The part of the segment from the point of column <paramref name="k"/> to that of column k+1 that lies in
    /// column <paramref name="own"/>. Columns side by side share one x axis (column k spans 38k to 38k+37).
    /// </summary>
    private static void Segment(Texture2D tex, IReadOnlyList<GraphData> columns, int k, int own)
    {
        float x0 = CELL_WIDTH * k + 14, x1 = x0 + CELL_WIDTH;
        float y0 = THICKNESS_VERTICAL_LINE_BACKGROUND + columns[k].rainfallAmount;
        float y1 = THICKNESS_VERTICAL_LINE_BACKGROUND + columns[k + 1].rainfallAmount;
        // Column k draws from its point to its right edge, column k+1 from its left edge to its point.
        int from, to;
        if (own == k) { from = (int)x0; to = CELL_WIDTH * k + CELL_WIDTH - 1; }
        else { from = CELL_WIDTH * own; to = (int)x1; }
        var left = CELL_WIDTH * own;
        float dx = x1 - x0, dy = y1 - y0;
        if (Math.Abs(dx) >= Math.Abs(dy))
        {
            for (var x = from; x <= to; x++)
            {
                var y = (int)(y0 + (x - x0) * dy / dx);
                Set(tex, x - left, y, COLOR_LINE_GRAPH);
                Set(tex, x - left, y + 1, COLOR_LINE_GRAPH);
            }
            return;
        }
        // Rows outside the texture would be skipped pixel by pixel; a point far off the scale would make that millions.
        int yFrom = Math.Max((int)Math.Min(y0, y1), 0), yTo = Math.Min((int)Math.Max(y0, y1), tex.height - 1);
        for (var y = yFrom; y <= yTo; y++)
        {
            var x = (int)(x0 + (y - y0) * dx / dy);
            if (x >= from && x <= to) Set(tex, x - left, y, COLOR_LINE_GRAPH);
            if (x + 1 >= from && x + 1 <= to) Set(tex, x + 1 - left, y, COLOR_LINE_GRAPH);
        }
    }

    /// <summary>Diagonal stripes, every eighth diagonal two pixels wide, in the pending colour.</summary>
    public static void Hatch(Texture2D tex, int x0, int y0, int x1, int y1)
    {
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if ((x + y) % 8 < 2) Set(tex, x, y, COLOR_PENDING);
    }

    private static void Set(Texture2D tex, int x, int y, Color32 c)
    {
        if (x >= 0 && y >= 0 && x < tex.width && y < tex.height) tex.SetPixel(x, y, c);
    }

    /// <summary>The grid behind the columns: opaque white with a line every 43 rows from row 22.</summary>
    public static Texture2D Grid()
    {
        var tex = new Texture2D(CELL_WIDTH, CELL_HEIGHT) { name = "graph grid" };
        tex.Fill(new Color32(255, 255, 255, 255));
        for (var y = THICKNESS_VERTICAL_LINE_BACKGROUND; y < CELL_HEIGHT; y += GRID_STEP)
            for (var x = 0; x < CELL_WIDTH; x++) tex.SetPixel(x, y, COLOR_LINE_BACKGROUND);
        tex.Apply();
        return tex;
    }
}
