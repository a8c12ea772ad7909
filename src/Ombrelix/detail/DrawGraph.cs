using System.Numerics;
using Ui;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using static Detail.Graph.GraphConfig;

namespace Detail.Graph;

/// <summary>
/// The column cells of the graph: 432 made once, each with its own 38 × 452 texture (and a 38 × 430 one for its
/// shading), a picture and a time text. A drawing repaints the first N cells and hides the rest.
/// </summary>
public sealed class DrawGraph : Component
{
    public sealed class Cell
    {
        public required RectTransform Root;
        public required RawImage Picture;
        public required Text Time;
        public required Texture2D Texture;
        public Texture2D? Shade;
        public string Date = "";
    }

    public Cell[] Cells = [];
    public RectTransform? Content;

    /// <summary>The date label above the graph.</summary>
    public Text? DateLabel;

    /// <summary>The zone the columns' times are in ("JST"), shown after the date; empty for none.</summary>
    public string ZoneLabel = "";

    /// <summary>How many columns the last drawing showed.</summary>
    public int Shown { get; private set; }

    /// <summary>Whether the last drawing shaded column <paramref name="i"/>.</summary>
    public bool IsShaded(int i) => i < Shown && Cells[i].Picture.texture == Cells[i].Shade;

    public static DrawGraph Build(RectTransform content, float timeFontSize)
    {
        var draw = content.gameObject.AddComponent<DrawGraph>();
        draw.Content = content;
        draw.Cells = new Cell[NUMBER_COLUME_STEP_10_MINUTE];
        for (var i = 0; i < draw.Cells.Length; i++)
        {
            var go = new GameObject("Cell" + i, content, ui: true, active: false);
            var rt = go.rectTransform!;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0, 1);
            rt.sizeDelta = new Vector2(CELL_WIDTH, CELL_HEIGHT);
            rt.anchoredPosition = new Vector2(i * CELL_WIDTH, 0);
            var picGo = new GameObject("Picture", rt, ui: true);
            var pic = picGo.AddComponent<RawImage>();
            pic.raycastTarget = false;
            var prt = pic.rectTransform;
            prt.anchorMin = prt.anchorMax = prt.pivot = Vector2.Zero;
            prt.anchoredPosition = Vector2.Zero;
            prt.sizeDelta = new Vector2(CELL_WIDTH, CELL_HEIGHT);
            var time = Kit.Label(rt, "", timeFontSize, Theme.Muted, alignment: TextAnchor.MiddleCenter, name: "Time");
            time.wrap = false;
            // Centred under the tick, in the band below the zero line.
            time.rectTransform.anchorMin = time.rectTransform.anchorMax = Vector2.Zero;
            time.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            time.rectTransform.sizeDelta = new Vector2(CELL_WIDTH + 8, 16);
            time.rectTransform.anchoredPosition = new Vector2(14, 8);
            draw.Cells[i] = new Cell
            {
                Root = rt,
                Picture = pic,
                Time = time,
                Texture = new Texture2D(WIDTH_IMAGE, HEIGHT_IMAGE) { name = "graph column " + i, filterMode = FilterMode.Point },
            };
        }
        return draw;
    }

    /// <summary>Hides every cell and clears the date label.</summary>
    public void ResetCells()
    {
        foreach (var cell in Cells) cell.Root.gameObject.SetActive(false);
        Shown = 0;
        if (DateLabel is not null) DateLabel.text = "";
    }

    /// <summary>Draws the columns; an error status code shades every one.</summary>
    /// <remarks>
    /// <paramref name="rightPadding"/> widens the content past the last column, so that scrolled to its right end
    /// the viewport's left edge falls between two columns and no column is cut there.
    /// </remarks>
    public void DrawRainGraph(GraphData[] columns, int startIdxHaveData, int statusCode, bool tenMinutes, float rightPadding = 0)
    {
        var error = Net.ApiStatusCodeChecker.CheckStatusCodeError(statusCode);
        var n = Math.Min(columns.Length, Cells.Length);
        if (Content is not null) Content.sizeDelta = new Vector2(n * CELL_WIDTH + rightPadding, CELL_HEIGHT);
        for (var i = 0; i < n; i++)
        {
            var cell = Cells[i];
            cell.Root.gameObject.SetActive(true);
            cell.Time.text = columns[i].time;
            cell.Date = columns[i].date;
            var prt = cell.Picture.rectTransform;
            if (ColumnPainter.IsShaded(columns, i, error))
            {
                cell.Shade ??= new Texture2D(CELL_WIDTH, ColumnPainter.ShadeHeight) { name = "graph shade " + i, filterMode = FilterMode.Point };
                ColumnPainter.PaintShade(cell.Shade, columns, i, error);
                cell.Picture.texture = cell.Shade;
                // Above the band of the time labels, which stay readable under a gap.
                prt.anchoredPosition = new Vector2(0, THICKNESS_VERTICAL_LINE_BACKGROUND);
                prt.sizeDelta = new Vector2(CELL_WIDTH, ColumnPainter.ShadeHeight);
            }
            else
            {
                ColumnPainter.Paint(cell.Texture, columns, i, startIdxHaveData, tenMinutes);
                cell.Picture.texture = cell.Texture;
                prt.anchoredPosition = Vector2.Zero;
                prt.sizeDelta = new Vector2(CELL_WIDTH, CELL_HEIGHT);
            }
        }
        for (var i = n; i < Cells.Length; i++) Cells[i].Root.gameObject.SetActive(false);
        Shown = n;
    }

    /// <summary>
    /// Shows the time texts that lie wholly inside the viewport (<paramref name="x"/> is the content's position):
    /// one that the viewport's edge would cut shows nothing rather than a stray part of itself. This runs at every
    /// scroll step, so only the texts centred inside the viewport (a dozen of up to 432) are measured.
    /// </summary>
    public void ShowWholeTimes(float x, float viewportWidth)
    {
        const float slack = 0.5f;
        for (var i = 0; i < Shown; i++)
        {
            var time = Cells[i].Time;
            var centre = x + Cells[i].Root.anchoredPosition.X + time.rectTransform.anchoredPosition.X;
            if (centre < -slack || centre > viewportWidth + slack)
            {
                time.enabled = false;
                continue;
            }
            var half = time.preferredWidth / 2;
            time.enabled = centre - half >= -slack && centre + half <= viewportWidth + slack;
        }
    }

    /// <summary>Shows the date of the column 280 px right of the viewport's left edge; <paramref name="x"/> is the content's position.</summary>
    public void CheckChangeDate(float x)
    {
        if (DateLabel is null || Shown == 0) return;
        var date = Cells[GraphScale.DateColumn(x, Shown)].Date;
        DateLabel.text = date.Length > 0 && ZoneLabel.Length > 0 ? date + " " + ZoneLabel : date;
    }
}
