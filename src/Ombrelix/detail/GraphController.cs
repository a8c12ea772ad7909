using System.Collections;
using Ui;
using System.Globalization;
using System.Numerics;
using Core;
using Core.Config;
using Detail.Model;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using static Detail.Graph.GraphConfig;

namespace Detail.Graph;

/// <summary>
/// The rainfall graph of the detail panel: the mode (ten-minute or hourly), the columns and scales built from the
/// series, the horizontal scroll with the date label, and the graph's own busy indicator.
/// </summary>
public sealed class GraphController : Component
{
    public const float DesktopButtonWidth = 255;

    public RainFall? _rainfall;
    public float rainfallMaxValue;
    public float rainfallAmountMaxValue;
    public int startIdxHaveData;

    public Button? minute;
    public Button? hour;
    public Text? verticalLabel;
    public Text? horizontalLabel;
    public Text? rightLabel;
    public ScrollRect? scroll;
    public DrawGraph? drawGraph;
    public GenerateLeftMemory? left;
    public GenerateRightMemory? right;
    public GraphLoadingBehaviour? loading;
    public bool isPC = true;

    /// <summary>Width of one mode button: 255 on the desktop, set by the view on phones.</summary>
    public float buttonWidth = DesktopButtonWidth;

    /// <summary>Whether the last drawing was the ten-minute mode.</summary>
    public bool IsTenMinutes { get; private set; }

    /// <summary>The columns of the last drawing.</summary>
    public GraphSeries? Series { get; private set; }

    private TimezoneController? _zones;
    private Coroutine? _drawing;

    /// <summary>A new series: the graph is cleared and the hourly mode drawn first.</summary>
    public void StartDrawGraph(RainFall rainfall)
    {
        _rainfall = rainfall;
        ResetGraph();
        CheckStepData(false);
    }

    /// <summary>Switches to the ten-minute (true) or hourly (false) mode and draws it.</summary>
    public void CheckStepData(bool isBtnMinute)
    {
        if (_drawing is not null) StopCoroutine(_drawing);
        _drawing = StartCoroutine(SwitchMode(isBtnMinute));
    }

    public void ResetGraph()
    {
        drawGraph?.ResetCells();
        left?.Clear();
        right?.Clear();
    }

    /// <summary>Bound to the scroll view: the date label follows the column in view.</summary>
    public void OnChangedScrollPosition()
    {
        if (scroll?.content is not { } content) return;
        drawGraph?.CheckChangeDate(content.anchoredPosition.X);
        if (scroll.viewport is { } viewport) drawGraph?.ShowWholeTimes(content.anchoredPosition.X, viewport.rect.width);
    }

    private IEnumerator SwitchMode(bool tenMinutes)
    {
        loading?.ShowLoading();
        yield return new WaitForSeconds(0.05f);
        IsTenMinutes = tenMinutes;
        StyleButton(tenMinutes ? minute : hour, chosen: true, buttonWidth);
        StyleButton(tenMinutes ? hour : minute, chosen: false, buttonWidth);
        var japanese = CurrentUserData.language == Const.JAPANESE;
        if (verticalLabel is not null)
            verticalLabel.text = (japanese, tenMinutes) switch
            {
                (true, true) => Const.TEN_MINUITE_AMOUNT_JP,
                (true, false) => Const.ONE_HOUR_AMOUNT_JP,
                (false, true) => Const.TEN_MINUITE_AMOUNT_EN,
                _ => Const.ONE_HOUR_AMOUNT_EN,
            };
        if (horizontalLabel is not null)
            horizontalLabel.text = (japanese, tenMinutes) switch
            {
                (true, true) => Const.TEN_MINUITE_AMOUNT_NOMM_JP,
                (true, false) => Const.ONE_HOUR_AMOUNT_NOMM_JP,
                (false, true) => Const.TEN_MINUITE_AMOUNT_NOMM_EN,
                _ => Const.ONE_HOUR_AMOUNT_NOMM_EN,
            };
        if (rightLabel is not null) rightLabel.text = japanese ? "累積雨量 (mm)" : "Accumulated (mm)";
        ResetGraph();
        yield return new WaitForSeconds(0.01f);
        Draw(tenMinutes);
        yield return new WaitForSeconds(0.01f);
        loading?.HideLoading();
        _drawing = null;
    }

    /// <summary>
    /// The room after the last column that makes the scroll range a whole number of columns: at either end of the
    /// range the viewport's left edge lies between two columns.
    /// </summary>
    public static float RightPadding(float columnsWidth, float viewportWidth)
    {
        var over = columnsWidth - viewportWidth;
        if (over <= 0) return 0;
        var rest = over % CELL_WIDTH;
        return rest == 0 ? 0 : CELL_WIDTH - rest;
    }

    /// <summary>Builds and draws the mode's columns at once (the mode switch runs this after its waits).</summary>
    public void Draw(bool tenMinutes)
    {
        IsTenMinutes = tenMinutes;
        NUMBER_COLUME = tenMinutes ? NUMBER_COLUME_STEP_10_MINUTE : NUMBER_COLUME_STEP_1_HOUR;
        var data = tenMinutes ? _rainfall?.result?.rainfall10min : _rainfall?.result?.rainfall1hour;
        var series = Series = GraphSeries.Build(data, tenMinutes, Time.UtcNow, ToLocal);
        rainfallMaxValue = series.RainfallMaxValue;
        rainfallAmountMaxValue = series.RainfallAmountMaxValue;
        startIdxHaveData = series.StartIdxHaveData;

        // DrawRainGraph sizes the content to the columns and the padding; here it is scrolled to its right end.
        var padding = 0f;
        if (scroll?.content is { } content && scroll.viewport is { } viewport)
        {
            var width = isPC ? VIEWPORT_WIDTH : viewport.rect.width;
            padding = RightPadding(NUMBER_COLUME * CELL_WIDTH, width);
            content.anchoredPosition = new Vector2(width - NUMBER_COLUME * CELL_WIDTH - padding, -1);
            scroll.StopMovement();
        }
        // The date over the columns names the zone their times are in, once for the whole graph.
        _zones ??= new TimezoneController();
        if (drawGraph is not null) drawGraph.ZoneLabel = TimezoneController.ZoneLabel(_zones.ConvertTimezoneDateTime(Time.UtcNow));
        drawGraph?.DrawRainGraph(series.Columns, startIdxHaveData, _rainfall?.statusCode ?? Net.StatusCode.SUCCESS, tenMinutes, padding);
        OnChangedScrollPosition();
        left?.SetText(rainfallMaxValue);
        right?.SetText(rainfallAmountMaxValue);
        PlaceRightBlock();
    }

    /// <summary>The right scale block moves with the length of its top label, so that long values keep clear of the columns.</summary>
    private void PlaceRightBlock()
    {
        if (right?.Block is not { } block) return;
        float? x = (right.TopText.Length, isPC) switch
        {
            (3, true) => 16.1f, (4, true) => 23.8f, (5, true) => 32.6f, (6, true) => 40.0f,
            (3, false) => 21.0f, (4, false) => 28.8f, (5, false) => 36.5f, (6, false) => 43.5f,
            _ => null,
        };
        if (x is { } value) block.anchoredPosition = new Vector2(RightBlockOrigin + value, block.anchoredPosition.Y);
    }

    /// <summary>Where the right scale block stands before the offset of its label length is added.</summary>
    public float RightBlockOrigin;

    private (string date, string time) ToLocal(DateTime utc)
    {
        _zones ??= new TimezoneController();
        var local = _zones.ConvertTimezoneDateTime(utc).LocalDateTime;
        return (local.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture), local.ToString("HH:mm", CultureInfo.InvariantCulture));
    }

    private static void StyleButton(Button? button, bool chosen, float width)
    {
        if (button is null) return;
        button.interactable = !chosen;
        // The chosen mode is not greyed out as a disabled control would be: it is the one shown.
        button.colors = button.colors with { disabledColor = Color.white };
        if (button.targetGraphic is Image image)
        {
            image.color = chosen ? Theme.Accent : Theme.Wash;
            image.borderWidth = chosen ? 0 : 1;
        }
        var caption = Kit.Caption(button);
        caption.color = chosen ? Theme.OnAccent : Theme.Ink;
        caption.bold = chosen;
        var rt = button.rectTransform;
        rt.sizeDelta = new Vector2(width, chosen ? Theme.ControlHeight : Theme.ControlHeight - 6);
    }
}
