using System.Numerics;
using App;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Menu;

/// <summary>
/// The top bar (menu button and logo) and the side menu it opens, with the rows it is given, top to bottom. On
/// the desktop the menu is a drawer under the bar; on a phone a full-width sheet rising from the bottom.
/// </summary>
public static class MenuScreen
{
    public const float BarHeight = 56;
    public const float DrawerWidth = 360;
    public const float BarWidth = 264;

    /// <summary>The phone's bar: a smaller logo, so that the bar leaves room for the reload and radar buttons beside it.</summary>
    public const float PhoneBarWidth = 200;

    public static MenuView Build(Transform parent, IEnumerable<MenuRow> rows, bool? desktop = null)
    {
        var isPC = desktop ?? CanvasController.Instance.isPC;
        var menu = Kit.Stretched("MenuCanvas", parent, active: false);
        var side = menu.AddComponent<SideMenu>();
        var view = menu.AddComponent<MenuView>();
        view.Side = side;
        view.IsPC = isPC;
        var bar = Kit.Panel(menu.transform, "TopButtons");
        Kit.Place(bar, new Vector2(0, 1), new Vector2(Theme.Space(2), -Theme.Space(2)), new Vector2(isPC ? BarWidth : PhoneBarWidth, BarHeight));
        view.TopButtons = bar.gameObject;

        var drawer = Kit.Panel(menu.transform, "SideMenu");
        // The drawer reaches down over the time slider: an opaque face keeps the slider's large time from showing
        // through between the rows.
        drawer.color = Theme.Surface;
        drawer.gameObject.SetActive(false);
        side.drawer = drawer.gameObject;
        StackedPanel.On(drawer.gameObject, side.Close);
        view.Settings = drawer.gameObject.AddComponent<LanguageTimezoneController>();

        view.MenuButton = Kit.IconButton(bar.transform, Icons.Menu, side.Toggle, 40, "MenuButton");
        view.MenuButton.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(Theme.Space(1), 0), new Vector2(40, 40));
        var logoSize = isPC ? 32f : 28f;
        var logo = Logo.Build(bar.transform, logoSize, isPC ? Theme.DisplaySize : Theme.TitleSize);
        Kit.Place(logo.rectTransform!, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2((isPC ? BarWidth : PhoneBarWidth) - 68, logoSize));

        var column = new MenuColumn(drawer.transform);
        foreach (var row in rows) column.Add(row.Build(drawer.transform, view), row.Height(isPC));

        if (isPC)
            Kit.Place(drawer, new Vector2(0, 1), new Vector2(Theme.Space(2), -(BarHeight + Theme.Space(3))), new Vector2(DrawerWidth, column.Height));
        else SheetFrame.BottomEdge(drawer.rectTransform, 0, column.Height); // rises from the bottom edge, as the sheets do
        return view;
    }
}
