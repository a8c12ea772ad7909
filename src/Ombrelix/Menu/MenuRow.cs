using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Menu;

/// <summary>
/// One row of the side menu: its height in a layout, and how it builds its object (named <see cref="Name"/>) under
/// the menu's drawer; the menu's parts are at hand in the view. The menu stacks the rows top to bottom.
/// </summary>
public sealed record MenuRow(string Name, Func<bool, float> Height, Func<Transform, MenuView, RectTransform> Build)
{
    /// <summary>The menu's title.</summary>
    public static MenuRow Title(string key = "MenuTitle") => new("Title", _ => 28,
        (parent, _) => Kit.Label(parent, "", Theme.TitleSize, bold: true, name: "Title", key: key).rectTransform);

    /// <summary>The two languages, the chosen one ticked.</summary>
    public static MenuRow Language() => new("Language", MenuSettingRows.LanguageHeight, (parent, menu) =>
    {
        var row = Kit.Rect("Language", parent).rectTransform!;
        (menu.Settings.englishButton, menu.Settings.japanButton) = MenuSettingRows.Language(row, menu.IsPC);
        return row;
    });

    /// <summary>The time zone with its name and offset; it opens the time-zone sheet, built with it.</summary>
    public static MenuRow TimeZone() => new("TimeZone", MenuSettingRows.TimeZoneHeight, (parent, menu) =>
    {
        var row = Kit.Rect("TimeZone", parent).rectTransform!;
        var settings = menu.Settings;
        settings.timeZoneSetting = MenuSettingRows.TimeZone(row);
        menu.TimeZoneRow = settings.timeZoneSetting.TimeZoneSettingButton!;
        var sheet = menu.ZoneSheet = TimezoneSheet.Build(menu.transform, menu.Side, menu.IsPC);
        sheet.controller = settings;
        settings.userTimeZoneSetting = sheet.gameObject;
        return row;
    });

    /// <summary>A row that closes the menu and does <paramref name="onClick"/>.</summary>
    public static MenuRow Link(string name, string key, Action onClick) => Link(name, key, _ => onClick());

    /// <summary>A row that closes the menu and does <paramref name="onClick"/> with the menu at hand.</summary>
    public static MenuRow Link(string name, string key, Action<MenuView> onClick) => new(name, Kit.ControlHeight,
        (parent, menu) => Kit.Button(parent, ButtonKind.Row, () => { menu.Side.Close(); onClick(menu); }, key: key, name: name, desktop: menu.IsPC).rectTransform);
}
