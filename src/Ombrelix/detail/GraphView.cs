/*
 * Creates the object tree of the rainfall graph and wires its parts into a GraphController, which
 * Build returns. The parts are stacked downwards at fixed heights: buttons, titles, graph row,
 * legend. Desktop places the row's parts around its centre at a fixed width, while phones stretch
 * the columns between the two scales. No columns are drawn here; that starts when the controller's
 * StartDrawGraph or CheckStepData is called.
 */
using System.Numerics;
using Ui;
using Net;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Views;
using static Detail.Graph.GraphConfig;

namespace Detail.Graph;

/// <summary>
/// Builds the graph block: the two mode buttons, the scale titles and the date label, then the left scale, the
/// scrolling columns over the grid and the right scale, with the busy indicator over the columns.
/// </summary>
public static class GraphView
{
    /// <summary>
    /// On phones this is also the inset of the columns on both sides, so the scales and the
    /// viewport do not overlap.
    /// </summary>
    public const float ScaleWidth = 44;
    public const float ButtonsHeight = Theme.ControlHeight;
    public const float TitlesHeight = 20;
    /// <summary>The key under the columns: what a grey column (no data) and a striped one (in progress) mean.</summary>
    public const float LegendHeight = 20;
    private const float LegendWidth = 240;
    /// <summary>
    /// The sum of the stacked parts. The row's offsets in Build subtract the same terms, which
    /// leaves it exactly CELL_HEIGHT (452), so a part added here must be added there too.
    /// </summary>
    public const float Height = ButtonsHeight + Theme.Grid + TitlesHeight + 4 + CELL_HEIGHT + LegendHeight;

    /// <summary>The graph inside <paramref name="parent"/>, anchored to its top; on the desktop the columns' viewport is 510 px wide.</summary>
    public static GraphController Build(RectTransform parent, bool isPC)
    {
        WIDTH_IMAGE = CELL_WIDTH;
        var root = new GameObject("Graph", parent, ui: true);
        var rt = root.rectTransform!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(0, -Height);
        rt.offsetMax = Vector2.Zero;
        var controller = root.AddComponent<GraphController>();
        controller.isPC = isPC;

        // ---- mode buttons ----
        var buttonWidth = isPC ? GraphController.DesktopButtonWidth : 200;
        // StyleButton sets the button size again at each mode switch, so without this the phone
        // buttons would jump from 200 to 255.
        controller.buttonWidth = buttonWidth;
        // The x is the button's centre, so half a width to either side makes the two buttons meet
        // in the middle. On the desktop they span -255 to 255, the same 510 as the viewport.
        controller.minute = ModeButton(rt, "DetailTenMinutes", () => controller.CheckStepData(true), -buttonWidth / 2, buttonWidth);
        controller.hour = ModeButton(rt, "DetailOneHour", () => controller.CheckStepData(false), buttonWidth / 2, buttonWidth);

        // ---- titles and the date label ----
        var titlesY = -(ButtonsHeight + Theme.Grid);
        controller.verticalLabel = Title(rt, TextAnchor.MiddleLeft, new Vector2(0, 1), titlesY, "LeftTitle");
        controller.rightLabel = Title(rt, TextAnchor.MiddleRight, new Vector2(1, 1), titlesY, "RightTitle");
        var date = Title(rt, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), titlesY, "DateLabel");
        date.bold = true;
        date.color = Theme.Ink;
        controller.horizontalLabel = Kit.Label(rt, "", Theme.CaptionSize, Theme.Muted, name: "BarLegend");
        controller.horizontalLabel.gameObject.SetActive(false);

        // ---- the graph row ----
        var row = new GameObject("GraphRow", rt, ui: true).rectTransform!;
        row.anchorMin = new Vector2(0, 1);
        row.anchorMax = new Vector2(1, 1);
        row.pivot = new Vector2(0.5f, 1);
        // Leaves the bottom LegendHeight of the graph free for the key line that BuildLegend puts
        // there.
        row.offsetMin = new Vector2(0, -Height + LegendHeight);
        row.offsetMax = new Vector2(0, titlesY - TitlesHeight - 4);

        // On the desktop the block starts at -255 - 44 = -299 from the centre and ends at -255,
        // the viewport's left edge. On phones it stands in the row's left corner.
        var leftBlock = Block(row, "LeftScale", new Vector2(0, 0), isPC ? new Vector2(-VIEWPORT_WIDTH / 2f - ScaleWidth, 0) : Vector2.Zero, isPC);
        controller.left = ScaleLabels.Build<GenerateLeftMemory>(leftBlock, 0, ScaleWidth - 4);
        var rightBlock = Block(row, "RightScale", new Vector2(1, 0), isPC ? new Vector2(VIEWPORT_WIDTH / 2f, 0) : new Vector2(-ScaleWidth, 0), isPC);
        controller.right = ScaleLabels.Build<GenerateRightMemory>(rightBlock, 5, ScaleWidth - 4);
        // Right-aligned at x = 5, the column of values moves right by the length of its top label (PlaceRightBlock),
        // so that its left edge keeps to the columns and its right edge to the panel.
        foreach (var label in controller.right.Labels) label.rectTransform.pivot = new Vector2(1, 0.5f);
        // Kept so that PlaceRightBlock adds its offset to a fixed start and not to the last
        // position; otherwise the block would drift with each draw. On the desktop a
        // five-character top label gives 255 + 32.6 = 287.6.
        controller.RightBlockOrigin = rightBlock.anchoredPosition.X;

        var scrollGo = new GameObject("Columns", row, ui: true);
        var srt = scrollGo.rectTransform!;
        if (isPC) srt.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(VIEWPORT_WIDTH, CELL_HEIGHT));
        else
        {
            srt.anchorMin = Vector2.Zero;
            srt.anchorMax = new Vector2(1, 0);
            srt.pivot = new Vector2(0.5f, 0);
            // The width depends on the panel here, which is why Draw measures the viewport on
            // phones instead of using VIEWPORT_WIDTH.
            srt.offsetMin = new Vector2(ScaleWidth, 0);
            srt.offsetMax = new Vector2(-ScaleWidth, CELL_HEIGHT);
        }
        // The grid sits on the scroll object and not in the content, so it stands still while the
        // columns move over it.
        var grid = scrollGo.AddComponent<RawImage>();
        grid.texture = ColumnPainter.Grid();
        scrollGo.AddComponent<DrawVerticalMemory>().grid = grid;
        var viewport = new GameObject("Viewport", srt, ui: true).rectTransform!;
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content", viewport, ui: true).rectTransform!;
        // With anchor and pivot at the left edge, x is 0 at the oldest column and negative towards
        // the latest, as DateColumn expects. Hourly on the desktop, Draw scrolls to 510 - 2736 -
        // 16 = -2242, which is 59 whole columns.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        // A starting size for the hourly mode, 72 * 38 = 2736 wide; drawing sizes the content
        // again for the mode and its padding.
        content.sizeDelta = new Vector2(NUMBER_COLUME_STEP_1_HOUR * CELL_WIDTH, CELL_HEIGHT);
        var scroll = scrollGo.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.vertical = false;
        scroll.horizontal = true;
        // The event's value is ignored because the handler reads the content's position in pixels.
        // Draw also calls the handler itself, after placing the content.
        scroll.onValueChanged.AddListener(_ => controller.OnChangedScrollPosition());
        controller.scroll = scroll;
        controller.drawGraph = DrawGraph.Build(content, isPC ? 10 : 11);
        // The date label belongs to the graph's root, so it keeps its place while the columns
        // scroll beneath it.
        controller.drawGraph.DateLabel = date;

        BuildLegend(rt);

        // ---- busy indicator ----
        var busy = new GameObject("GraphLoading", srt, ui: true, active: false);
        // Created inactive and shown by ShowLoading. It is a child of the scroll object, not of
        // the content, so it stays centred while the columns scroll.
        busy.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        busy.AddComponent<SpinnerArc>().thickness = 4f;
        busy.AddComponent<LoadingIndicator>().turningSpeed = 0.06f;
        var loading = root.AddComponent<GraphLoadingBehaviour>();
        loading.indicator = busy;
        controller.loading = loading;
        return controller;
    }

    /// <summary>The key line under the graph: a grey swatch "No data" and a striped one "In progress", centred.</summary>
    private static void BuildLegend(RectTransform parent)
    {
        var line = new GameObject("GraphLegend", parent, ui: true).rectTransform!;
        line.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(LegendWidth, LegendHeight));
        var group = line.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = Theme.Grid;
        // The group only positions its children: swatches keep their 12 by 12 size and texts the
        // width their fitter gives them.
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandCross = false;
        group.crossAlignment = 0.5f;

        var gap = Kit.Rect(line, "NoDataSwatch", new Vector2(12, 12)).gameObject.AddComponent<Image>();
        // Color takes parts from 0 to 1 while Color32 holds bytes, so the alpha of 80 becomes
        // about 0.31.
        gap.color = new Color(COLOR_NO_DATA.r / 255f, COLOR_NO_DATA.g / 255f, COLOR_NO_DATA.b / 255f, COLOR_NO_DATA.a / 255f);
        gap.raycastTarget = false;
        LegendText(line, "GraphNoData");
        var pending = Kit.Rect(line, "InProgressSwatch", new Vector2(12, 12)).gameObject.AddComponent<RawImage>();
        // As many pixels as the swatch has units, with point filtering, so the stripes are not
        // blurred by scaling.
        var stripes = new Texture2D(12, 12) { name = "graph pending swatch", filterMode = FilterMode.Point };
        stripes.Fill(COLOR_BACKGROUND);
        ColumnPainter.Hatch(stripes, 0, 0, 12, 12);
        // Pixel changes reach the displayed texture only once they are applied, so this must
        // follow Fill and Hatch.
        stripes.Apply();
        pending.texture = stripes;
        pending.raycastTarget = false;
        LegendText(line, "GraphInProgress");
    }

    private static void LegendText(RectTransform line, string key)
    {
        var text = Kit.Label(line, "", Theme.CaptionSize, Theme.Muted, name: key, key: key);
        text.wrap = false;
        text.raycastTarget = false;
        // The width follows the wording, so the line stays centred whatever the text's length; the
        // height remains LegendHeight.
        text.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        text.rectTransform.sizeDelta = new Vector2(80, LegendHeight);
    }

    /// <summary>
    /// The key also serves as the object's name. The pivot is at the top, so when StyleButton makes
    /// the unchosen button 6 lower, both top edges stay level.
    /// </summary>
    private static Button ModeButton(RectTransform parent, string key, Action onClick, float x, float width)
    {
        var button = Kit.Button(parent, ButtonKind.Secondary, onClick, key: key, width: width, name: key);
        button.rectTransform.anchorMin = button.rectTransform.anchorMax = new Vector2(0.5f, 1);
        button.rectTransform.pivot = new Vector2(0.5f, 1);
        button.rectTransform.anchoredPosition = new Vector2(x, 0);
        return button;
    }

    private static Text Title(RectTransform parent, TextAnchor alignment, Vector2 anchor, float y, string name)
    {
        var t = Kit.Label(parent, "", Theme.CaptionSize, Theme.Muted, alignment: alignment, name: name);
        t.wrap = false;
        t.rectTransform.anchorMin = t.rectTransform.anchorMax = anchor;
        // The pivot takes the anchor's x, so a title lies inside the panel at either edge: anchor
        // 0 extends it to the right, 1 to the left and 0.5 both ways.
        t.rectTransform.pivot = new Vector2(anchor.X, 1);
        t.rectTransform.sizeDelta = new Vector2(200, TitlesHeight);
        t.rectTransform.anchoredPosition = new Vector2(0, y);
        return t;
    }

    /// <summary>
    /// The pivot is the bottom left corner, so the position gives the block's left edge. The anchor
    /// argument counts only on phones; the desktop measures from the row's centre.
    /// </summary>
    private static RectTransform Block(RectTransform row, string name, Vector2 anchor, Vector2 position, bool isPC)
    {
        var block = new GameObject(name, row, ui: true).rectTransform!;
        block.anchorMin = block.anchorMax = isPC ? new Vector2(0.5f, 0) : anchor;
        block.pivot = Vector2.Zero;
        block.sizeDelta = new Vector2(ScaleWidth, CELL_HEIGHT);
        block.anchoredPosition = position;
        return block;
    }
}

/// <summary>The grid behind the columns, drawn once.</summary>
public sealed class DrawVerticalMemory : Component
{
    /// <summary>
    /// Set by Build to the image on the same object, after its texture is assigned.
    /// </summary>
    public RawImage? grid;
}
