/*
 * Checks the rainfall graph from numbers to pixels, mostly without a running app.
 * GraphSeries.Build turns observation steps into a fixed row of columns, 72 by the hour or 432 by
 * ten minutes, with heights already in pixels; GraphScale supplies tops, units and labels, and
 * ColumnPainter draws one column at a time into a texture that the tests read back. Input it
 * cannot use yields a full row of placeholders, not an exception. Times are fixed through Latest
 * and Local, so no result depends on the machine's clock or zone.
 */
using System.Globalization;
using Detail.Graph;
using Detail.Model;
using Ombrelix.Engine;
using static Detail.Graph.GraphConfig;

namespace Ombrelix.Client.Tests.Places;

/// <summary>The graph's scales, its columns from a series and the pixels of each column.</summary>
public sealed class RainfallGraphTests : ClientTest
{
    /// <summary>
    /// 03:00 UTC, which Local turns into 12:00 on the same day.
    /// </summary>
    private static readonly DateTime Latest = new(2026, 6, 1, 3, 0, 0, DateTimeKind.Utc);

    // Tokyo time, as the user's zone would show it.
    private static (string, string) Local(DateTime utc)
    {
        var t = utc.AddHours(9);
        return (t.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture), t.ToString("HH:mm", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Builds consecutive hourly steps that end at Latest: three values get 01:00, 02:00 and 03:00
    /// UTC. The line amount is simply the index, so it rises 0, 1, 2. A null or empty string stands
    /// for a step without a value.
    /// </summary>
    private static List<RainFallDetail> Hourly(params string?[] rainfall)
        => rainfall.Select((r, i) => new RainFallDetail
        {
            observationTime = Latest.AddHours(i - rainfall.Length + 1).ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture),
            rainfall = r,
            rainfallAmount = i,
        }).ToList();

    /// <summary>
    /// The full height is 430 pixels, so 30 of 60 gives 215. Below 1 the unit stays at 0.1 and ten
    /// units reach 1.0, whatever the top says: 0.3 gives 0.3 × 430 = 129 pixels, not three quarters
    /// of the height.
    /// </summary>
    [Theory]
    // maximum, top, unit, top label, pixels of the probe value
    [InlineData(48f, 60f, 6.0f, "60.0", 30f, 215)]
    [InlineData(1.1f, 3f, 0.3f, "3.0", 1.5f, 215)]
    [InlineData(0.5f, 0.6f, 0.1f, "1.0", 0.5f, 215)]
    [InlineData(0.3f, 0.4f, 0.1f, "1.0", 0.3f, 129)]
    [InlineData(9.5f, 20f, 2.0f, "20.0", 10f, 215)]
    [InlineData(120f, 130f, 13.0f, "130.0", 65f, 215)]
    public void A_maximum_gives_its_top_unit_labels_and_bar_heights(float max, float top, float unit, string topLabel, float probe, int pixels)
    {
        Assert.Equal(top, GraphScale.Top(max), 4);
        Assert.Equal(unit, GraphScale.GetUnit(GraphScale.Top(max)), 4);
        var labels = GraphScale.LabelTexts(max, unit);
        // Zero and ten steps of the unit make eleven labels.
        Assert.Equal(11, labels.Length);
        Assert.Equal("0.0", labels[0]);
        Assert.Equal(topLabel, labels[10]);
        Assert.Equal(pixels, GraphScale.Pixels(probe, GraphScale.Top(max)));
    }

    [Fact]
    public void Labels_step_by_the_unit_and_are_empty_when_nothing_fell()
    {
        Assert.Equal(["0.0", "6.0", "12.0", "18.0", "24.0", "30.0", "36.0", "42.0", "48.0", "54.0", "60.0"], GraphScale.LabelTexts(48, 6));
        Assert.All(GraphScale.LabelTexts(0, 0.1f), l => Assert.Equal("", l));
        var series = GraphSeries.Build(Hourly("0", "0.00", "0"), tenMinutes: false, Latest, Local);
        // A measured zero is a value of height 0, not a missing one, even when it is written
        // "0.00".
        Assert.All(series.Columns.Skip(series.StartIdxHaveData), c => Assert.Equal(0, c.rainfall));
    }

    [Fact]
    public void A_short_series_fills_the_rightmost_columns_and_the_rest_carry_times_counted_back()
    {
        var steps = Enumerable.Range(0, 60).Select(i => (i % 5).ToString(CultureInfo.InvariantCulture)).ToArray();
        var series = GraphSeries.Build(Hourly(steps), tenMinutes: false, Latest, Local);
        Assert.Equal(72, series.Columns.Length);
        // 72 columns less 60 steps leaves 12 empty ones on the left, so the data starts at index
        // 12.
        Assert.Equal(12, series.StartIdxHaveData);
        Assert.All(series.Columns.Take(12), c => Assert.Equal(VALUE_NO_DATA_RAINFALL, c.rainfall));
        Assert.Equal(("2026/06/01", "12:00"), (series.Columns[71].date, series.Columns[71].time));
        // Column 0 lies 71 hours before column 71: 12:00 on 1 June goes back to 13:00 on 29 May.
        Assert.Equal(("2026/05/29", "13:00"), (series.Columns[0].date, series.Columns[0].time));
        Assert.Equal(4f, series.RainfallMaxValue);
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("1,5")]
    public void A_value_that_is_not_a_number_draws_the_placeholder_of_the_mode(string bad)
    {
        // One unreadable value discards the whole series, including the good values around it.
        // "1,5" counts as unreadable: the comma is taken neither as a decimal point nor as a
        // thousands separator.
        var series = GraphSeries.Build(Hourly("1", bad, "2"), tenMinutes: true, Latest.AddMinutes(17), Local);
        Assert.Equal(432, series.Columns.Length);
        Assert.Equal(0, series.StartIdxHaveData);
        Assert.All(series.Columns, c => Assert.True(c.HasNoValue));
        // The latest placeholder step is now with its minutes cut down to ten.
        Assert.Equal("12:10", series.Columns[^1].time);
        Assert.Equal("12:00", series.Columns[^2].time);
        Assert.All(GraphScale.LabelTexts(series.RainfallMaxValue, 0.1f), l => Assert.Equal("", l));
    }

    [Theory]
    // A bar or a line value far beyond any rain: the scale cannot be worked out, as with a value that is no number.
    [InlineData("1e30", 1f)]
    [InlineData("1", 1e30f)]
    [InlineData("-1e30", 1f)]
    public void A_value_too_large_to_scale_draws_the_placeholder_of_the_mode(string rainfall, float amount)
    {
        var steps = Hourly("1", rainfall, "2");
        // Hourly sets the amount from the index, so the line's value has to be overwritten to test
        // it apart from the bar's.
        steps[1].rainfallAmount = amount;
        var series = GraphSeries.Build(steps, tenMinutes: false, Latest, Local);
        Assert.All(series.Columns, c => Assert.True(c.HasNoValue));
        // Both maxima fall back to zero, so the huge value does not leak into the scale.
        Assert.Equal((0f, 0f), (series.RainfallMaxValue, series.RainfallAmountMaxValue));
    }

    [Theory]
    // The columns count back 72 hours from the latest time: from the first day of the calendar there is no going back.
    [InlineData("0001-01-01T00:00")]
    [InlineData("0001-01-02T23:00")]
    public void A_latest_time_the_columns_cannot_count_back_from_draws_the_placeholder_of_the_mode(string latest)
    {
        var steps = Hourly("1", "2");
        // The last step decides where the columns end. Even 23:00 on the second day has only 47
        // hours before it, fewer than the 71 that column 0 needs.
        steps[^1].observationTime = latest;
        var series = GraphSeries.Build(steps, tenMinutes: false, Latest, Local);
        Assert.All(series.Columns, c => Assert.True(c.HasNoValue));
        // The placeholder columns end at the current time passed to Build, not at the unusable
        // observation time.
        Assert.Equal(Local(Latest).Item2, series.Columns[^1].time);
    }

    [Fact]
    public void A_step_without_a_value_is_shaded_unjoined_and_leaves_the_gap_before_a_valued_column_clear()
    {
        var series = GraphSeries.Build(Hourly("2", "", "4", "1"), tenMinutes: false, Latest, Local);
        var c = series.Columns;
        // Four steps fill columns 68 to 71, so the empty second one is column 69.
        var gap = 72 - 3;
        Assert.Null(c[gap].rainfall);

        // Starts at one pixel to show that PaintShade sets the texture's size itself.
        var shade = new Texture2D(1, 1);
        ColumnPainter.PaintShade(shade, c, gap, error: false);
        Assert.Equal((CELL_WIDTH, 430), (shade.width, shade.height));
        Assert.Equal(COLOR_NO_DATA, shade.GetPixel(0, 100));
        // The shade covers the bar's width, x 0 to 27. The spacing from 28 to 37 stays clear
        // because column 70 has a value.
        Assert.Equal(COLOR_NO_DATA, shade.GetPixel(27, 100));
        Assert.Equal(COLOR_BACKGROUND, shade.GetPixel(28, 100));
        Assert.Equal(COLOR_BACKGROUND, shade.GetPixel(37, 429));

        // The column before the gap draws no segment towards it: nothing right of its disc in the line colour.
        var before = new Texture2D(CELL_WIDTH, CELL_HEIGHT);
        ColumnPainter.Paint(before, c, gap - 1, series.StartIdxHaveData, tenMinutes: false);
        // The disc is centred on x 14, so the scan starts just past its right edge, where only a
        // segment could leave the line colour.
        for (var x = 14 + RADIUS_CIRCLE_LINE_GRAPH + 1; x < CELL_WIDTH; x++)
            for (var y = 0; y < CELL_HEIGHT; y++)
                Assert.NotEqual(COLOR_LINE_GRAPH, before.GetPixel(x, y));

        // Shading that ends before a column without a step keeps its gap shaded too.
        var tail = GraphSeries.Build(Hourly("", "3"), tenMinutes: false, Latest, Local);
        // The two steps sit in columns 70 and 71, so 69 comes before the data and its right
        // neighbour has no value; x 30 lies in the spacing between them.
        ColumnPainter.PaintShade(shade, tail.Columns, 69, error: false);
        Assert.Equal(COLOR_NO_DATA, shade.GetPixel(30, 5));
    }

    /// <summary>
    /// The latest step begins at 03:00, so at 03:30 it is still running. At exactly 04:00 it
    /// already counts as over.
    /// </summary>
    [Theory]
    [InlineData(30, true)]   // half past: the hour still runs
    [InlineData(60, false)]  // the next hour has begun: a value still missing is a gap
    public void The_latest_step_without_a_value_is_striped_while_it_runs_and_shaded_once_it_is_over(int minutesLater, bool pending)
    {
        var series = GraphSeries.Build(Hourly("2", "1", ""), tenMinutes: false, Latest.AddMinutes(minutesLater), Local);
        var c = series.Columns;
        Assert.Equal(pending, c[71].IsPending);
        Assert.Equal(!pending, ColumnPainter.IsShaded(c, 71, error: false));
        Assert.False(c[70].inProgress);
        // An overdue step is shaded, which is checked above; the stripes below belong to the
        // running step only.
        if (!pending) return;

        var tex = new Texture2D(CELL_WIDTH, CELL_HEIGHT);
        ColumnPainter.Paint(tex, c, 71, series.StartIdxHaveData, tenMinutes: false);
        var pixels = Enumerable.Range(0, CELL_WIDTH).SelectMany(x => Enumerable.Range(0, CELL_HEIGHT).Select(y => tex.GetPixel(x, y))).ToList();
        Assert.Contains(COLOR_PENDING, pixels);
        Assert.DoesNotContain(COLOR_LINE_GRAPH, pixels);
        Assert.DoesNotContain(COLOR_NO_DATA, pixels);
        // The stripes stay above the band of the time labels.
        Assert.All(Enumerable.Range(0, CELL_WIDTH).SelectMany(x => Enumerable.Range(0, THICKNESS_VERTICAL_LINE_BACKGROUND).Select(y => tex.GetPixel(x, y))),
            p => Assert.NotEqual(COLOR_PENDING, p));
        // The column before it draws no segment towards a point it does not have.
        var before = new Texture2D(CELL_WIDTH, CELL_HEIGHT);
        ColumnPainter.Paint(before, c, 70, series.StartIdxHaveData, tenMinutes: false);
        for (var x = 14 + RADIUS_CIRCLE_LINE_GRAPH + 1; x < CELL_WIDTH; x++)
            for (var y = 0; y < CELL_HEIGHT; y++)
                Assert.NotEqual(COLOR_LINE_GRAPH, before.GetPixel(x, y));
    }

    /// <summary>
    /// For 72 columns of 38 pixels in a 510 viewport, 2736 − 510 = 2226 leaves 22 over a multiple
    /// of 38, so 16 pixels of padding make it 2242 = 59 × 38. Content that fits the viewport cannot
    /// scroll and gets none.
    /// </summary>
    [Theory]
    [InlineData(72 * CELL_WIDTH, 510)]
    [InlineData(432 * CELL_WIDTH, 510)]
    [InlineData(72 * CELL_WIDTH, 404)]
    [InlineData(72 * CELL_WIDTH, 14 * CELL_WIDTH)]
    [InlineData(300, 510)]
    public void Scrolled_to_either_end_the_viewport_s_left_edge_falls_between_two_columns(float columns, float viewport)
    {
        var padding = GraphController.RightPadding(columns, viewport);
        Assert.InRange(padding, 0, CELL_WIDTH - 1);
        if (columns <= viewport) Assert.Equal(0, padding);
        else Assert.Equal(0, (columns + padding - viewport) % CELL_WIDTH, 3);
    }

    [Fact]
    public void A_shaded_column_lies_above_the_time_labels()
    {
        // The engine runtime has to exist before the canvas and other objects below are created.
        EngineRuntime.Create(new Microsoft.Extensions.Time.Testing.FakeTimeProvider());
        var canvas = new GameObject("Canvas", ui: true).AddComponent<Ombrelix.Engine.UI.Canvas>();
        var content = Ui.Kit.Rect(canvas.transform, "Content", new System.Numerics.Vector2(600, CELL_HEIGHT));
        var draw = DrawGraph.Build(content, 10);
        // Two hours after the latest step nothing is still running, so the empty step in column 70
        // is shaded and not striped.
        var series = GraphSeries.Build(Hourly("2", "", "4"), tenMinutes: false, Latest.AddHours(2), Local);
        draw.DrawRainGraph(series.Columns, series.StartIdxHaveData, global::Net.StatusCode.SUCCESS, tenMinutes: false);
        Assert.True(draw.IsShaded(70));
        var cell = draw.Cells[70];
        var shade = cell.Picture.rectTransform.GetScreenRect();
        var label = cell.Time.rectTransform.GetScreenRect();
        Assert.True(shade.yMin >= label.yMax, $"shade {shade} over the label {label}");
    }

    [Fact]
    public void A_column_with_a_value_has_its_bar_tick_point_and_segments_to_both_neighbours()
    {
        var series = GraphSeries.Build(Hourly("30", "48", "12"), tenMinutes: false, Latest, Local);
        var mid = 70;
        var tex = new Texture2D(CELL_WIDTH, CELL_HEIGHT);
        ColumnPainter.Paint(tex, series.Columns, mid, series.StartIdxHaveData, tenMinutes: false);
        var bar = series.Columns[mid].rainfall!.Value;
        // The largest value, 48, gives a top of 60, so the bar is 48 / 60 × 430 = 344 pixels high.
        // It stands on row 22 and ends at row 365.
        Assert.Equal(GraphScale.Pixels(48, 60), bar);
        Assert.Equal(COLOR_COLUME_GRAPH, tex.GetPixel(0, 22));
        Assert.Equal(COLOR_COLUME_GRAPH, tex.GetPixel(27, 22 + bar - 1));
        Assert.NotEqual(COLOR_COLUME_GRAPH, tex.GetPixel(0, 22 + bar));
        Assert.Equal(COLOR_BACKGROUND, tex.GetPixel(30, 22));
        Assert.Equal(COLOR_LINE_BACKGROUND, tex.GetPixel(14, 17));
        // The series already holds the amount in pixels, so adding the base row gives the point's
        // row in the texture.
        var line = 22 + series.Columns[mid].rainfallAmount;
        Assert.Equal(COLOR_LINE_GRAPH, tex.GetPixel(14, line));
        // Segments reach both edges of the column.
        Assert.Contains(Enumerable.Range(0, CELL_HEIGHT), y => tex.GetPixel(0, y) == COLOR_LINE_GRAPH);
        Assert.Contains(Enumerable.Range(0, CELL_HEIGHT), y => tex.GetPixel(37, y) == COLOR_LINE_GRAPH);
    }

    [Fact]
    public void A_segment_to_a_point_far_below_the_texture_runs_down_to_its_bottom_row()
    {
        // The values are given directly in pixels, without GraphSeries, which would turn such an
        // extreme series into placeholders.
        var columns = new[] { new GraphData { rainfall = 0, rainfallAmount = 100 }, new GraphData { rainfall = 0, rainfallAmount = -1_000_000_000 } };
        var tex = new Texture2D(CELL_WIDTH, CELL_HEIGHT);
        ColumnPainter.Paint(tex, columns, 0, 0, tenMinutes: false);
        // Almost vertical: from the point at row 122 straight down at the point's x, through every row to row 0.
        Assert.All(Enumerable.Range(0, 22 + 100), y => Assert.True(tex.GetPixel(14, y) == COLOR_LINE_GRAPH || tex.GetPixel(15, y) == COLOR_LINE_GRAPH, $"row {y}"));
    }

    /// <summary>
    /// The last column starts at 23:50 or 23:00 depending on the step length. At x 33, row 24 falls
    /// on a dash and row 28 between two dashes.
    /// </summary>
    [Theory]
    [InlineData(true, "23:50")]
    [InlineData(false, "23:00")]
    public void The_last_column_of_a_day_carries_the_dashed_separator_at_its_right_edge(bool tenMinutes, string time)
    {
        var columns = new[] { new GraphData { time = time, rainfall = 0, rainfallAmount = 0 }, new GraphData { time = "00:00", rainfall = 0, rainfallAmount = 0 } };
        var tex = new Texture2D(CELL_WIDTH, CELL_HEIGHT);
        ColumnPainter.Paint(tex, columns, 0, 0, tenMinutes);
        Assert.Equal(COLOR_LINE_BACKGROUND, tex.GetPixel(33, 24));
        Assert.Equal(COLOR_BACKGROUND, tex.GetPixel(33, 28));
        Assert.Equal(COLOR_LINE_BACKGROUND, tex.GetPixel(34, 30));
        // Painting 00:00 into the same texture must also clear the separator left by the column
        // before.
        ColumnPainter.Paint(tex, columns, 1, 0, tenMinutes);
        Assert.Equal(COLOR_BACKGROUND, tex.GetPixel(33, 24));
    }

    /// <summary>
    /// The column is (280 − x) / 38 rounded down: 280 / 38 gives 7, and 2506 / 38 = 65.9 gives 65.
    /// The last row is the far end of 432 columns in a 510 viewport.
    /// </summary>
    [Theory]
    // content position → column whose date shows (280 px right of the viewport's left edge)
    [InlineData(0f, 7)]
    [InlineData(-38f, 8)]
    [InlineData(-2226f, 65)]
    [InlineData(-16416f + 510f, 425)]
    public void The_date_label_follows_the_scroll_position(float x, int column)
        => Assert.Equal(column, GraphScale.DateColumn(x, 432));
}
