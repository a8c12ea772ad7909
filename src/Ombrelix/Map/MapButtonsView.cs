using System.Numerics;
using Map.Ombrelix;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Map;

/// <summary>The column of map buttons: current location, search, zoom in and zoom out, top to bottom.</summary>
public sealed class MapButtonsView : Component
{
    public Button Here { get; private set; } = null!;
    public Button Search { get; private set; } = null!;
    public Button Plus { get; private set; } = null!;
    public Button Minus { get; private set; } = null!;

    /// <summary>Side of one button: the layout's control height.</summary>
    public float ButtonSize { get; private set; }

    public float Height => 4 * ButtonSize + 3 * Theme.Grid;

    /// <summary>The column, centred in <paramref name="parent"/> (the map screen's right column); clicks are wired by the controller.</summary>
    public static MapButtonsView Build(Transform parent, bool isPC)
    {
        var go = new GameObject("MapButtons", parent, ui: true);
        var view = go.AddComponent<MapButtonsView>();
        var size = view.ButtonSize = isPC ? Theme.ControlHeight : MapScreen.PhoneControlHeight;
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, view.Height));
        Button Add(string name, IconShape icon, int slot)
        {
            var b = Kit.IconButton(go.transform, icon, null, size, name);
            b.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -slot * (size + Theme.Grid)), new Vector2(size, size));
            b.gameObject.AddComponent<ClickDetector>();
            return b;
        }
        view.Here = Add("HereButton", Icons.Location, 0);
        view.Search = Add("SearchButton", Icons.Search, 1);
        view.Plus = Add("PlusButton", Icons.Plus, 2);
        view.Minus = Add("MinusButton", Icons.Minus, 3);
        return view;
    }

    public ClickDetector[] Detectors => [.. gameObject.GetComponentsInChildren<ClickDetector>()];
}
