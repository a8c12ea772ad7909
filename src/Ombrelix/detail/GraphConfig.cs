/*
 * Holds the measurements that GraphView, GraphController and the series and scale code share for
 * the rainfall graph. Many sizes are constants derived from one another, so changing one moves
 * columns, grid and scales together. The image width, column count and axis units are instead
 * forwarded to the current client session; a draw rewrites the count and, for a readable series,
 * the units.
 */
using Ombrelix.Engine;

namespace Detail.Graph;

/// <summary>Sizes (texture pixels), colours and column counts of the rainfall graph.</summary>
public static class GraphConfig
{
    public const int WIDTH_COLUME_GRAPH = 28;
    public const int DELTA_HORIZONTAL_AXIS = 10;
    public const int CELL_WIDTH = WIDTH_COLUME_GRAPH + DELTA_HORIZONTAL_AXIS;
    public static int WIDTH_IMAGE { get => Core.ClientSession.Current.Graph.WIDTH_IMAGE; set => Core.ClientSession.Current.Graph.WIDTH_IMAGE = value; }
    public const int CELL_HEIGHT = 452;
    public const int HEIGHT_IMAGE = CELL_HEIGHT;
    public const int THICKNESS_VERTICAL_LINE_BACKGROUND = 22;
    public const int THICKNESS_HORIZONTAL_LINE_BACKGROUND = 1;
    public const int NUMBER_VERTICAL_PART_IN_BACKGROUND = 10;
    /// <summary>
    /// (452 - 22 - 10) / 10 = 42 free pixels between lines. With the line itself a grid step is 43,
    /// and ten steps fill the drawable 430 exactly. The division is integral, so other sizes can
    /// leave a remainder.
    /// </summary>
    public const int DELTA_VERTICAL_AXIS = (CELL_HEIGHT - THICKNESS_VERTICAL_LINE_BACKGROUND - NUMBER_VERTICAL_PART_IN_BACKGROUND) / NUMBER_VERTICAL_PART_IN_BACKGROUND;
    public const int GRID_STEP = DELTA_VERTICAL_AXIS + THICKNESS_HORIZONTAL_LINE_BACKGROUND;
    /// <summary>Rows above the bottom band that a value can fill.</summary>
    public const int DRAWABLE_HEIGHT = CELL_HEIGHT - THICKNESS_VERTICAL_LINE_BACKGROUND;
    public const int RADIUS_CIRCLE_LINE_GRAPH = 7;
    public const int HALF_THICKNESS_LINE_GRAPH = 2;
    public const int NUMBER_COLUME_STEP_1_HOUR = 72;
    /// <summary>
    /// 432 ten-minute steps and 72 hourly ones both span 72 hours.
    /// </summary>
    public const int NUMBER_COLUME_STEP_10_MINUTE = 432;
    public static int NUMBER_COLUME { get => Core.ClientSession.Current.Graph.NUMBER_COLUME; set => Core.ClientSession.Current.Graph.NUMBER_COLUME = value; }
    /// <summary>
    /// Negative, because columns are counted back from the latest time; MarkInProgress negates it
    /// to find when the step ends.
    /// </summary>
    public const int STEP_BACK_1_HOUR = -60;
    public const int STEP_BACK_10_MINUTES = -10;
    public const int VIEWPORT_WIDTH = 510;
    public const int HALF_HEIGHT_TEXT = 7;
    /// <summary>Distance from the viewport's left edge to the column whose date the date label shows.</summary>
    public const int DATE_PROBE_X = 280;
    public static float LEFT_UNIT { get => Core.ClientSession.Current.Graph.LEFT_UNIT; set => Core.ClientSession.Current.Graph.LEFT_UNIT = value; }
    public static float RIGHT_UNIT { get => Core.ClientSession.Current.Graph.RIGHT_UNIT; set => Core.ClientSession.Current.Graph.RIGHT_UNIT = value; }
    public const int VALUE_NO_DATA_RAINFALL = -1;

    public static readonly Color32 COLOR_LINE_BACKGROUND = new(153, 153, 153, 70);
    public static readonly Color32 COLOR_COLUME_GRAPH = new(144, 213, 224, 180);
    public static readonly Color32 COLOR_LINE_GRAPH = new(26, 140, 247, 255);
    public static readonly Color32 COLOR_NO_DATA = new(0, 0, 0, 80);
    /// <summary>The stripes of the step still running.</summary>
    public static readonly Color32 COLOR_PENDING = new(26, 140, 247, 110);
    public static readonly Color32 COLOR_BACKGROUND = new(255, 255, 255, 0);
}
