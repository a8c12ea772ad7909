/*
 * Builds what goes inside the menu's language row and time-zone row, and gives the height each row
 * needs. The caller makes the empty row object and passes it in; the builders add the background,
 * texts and buttons, then hand back the controls for the caller to keep. No click handler is
 * attached here and no zone name or offset is filled in. The sizes depend on the desktop flag, so
 * a row's builder and its height method must be given the same value.
 */
using System.Numerics;
using Core.Config;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Model.Timezone;
using Ui.Views;
using Ui;

namespace Menu;

/// <summary>The language and time-zone rows of the side menu.</summary>
public static class MenuSettingRows
{
    /// <summary>
    /// Used twice in the time-zone row: as the offset's own width and in the title's right inset,
    /// so that widening the offset also shortens the title.
    /// </summary>
    private const float OffsetWidth = 88;

    /// <summary>
    /// "Language" with the two languages beside it, each in its own name; the chosen one is ticked (the tick is
    /// each button's second child).
    /// </summary>
    public static (Button English, Button Japanese) Language(RectTransform row, bool desktop)
    {
        Surface(row.gameObject);
        var control = desktop ? Theme.ControlHeight : Theme.TouchTarget;
        var label = Kit.Label(row, "", Theme.ButtonSize, name: "Label", key: "MenuLanguage");
        // The right inset covers both buttons and the gaps around them: on the desktop 2 * 104 =
        // 208 plus Space(3).
        label.rectTransform.Stretch(left: Theme.Space(2), right: 2 * ChoiceWidth(desktop) + Theme.Space(3));
        var english = Choice(row, Const.ENGLISH, "English");
        english.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(1), 0), new Vector2(ChoiceWidth(desktop), control));
        var japanese = Choice(row, Const.JAPANESE, "日本語");
        // Shifted left by one more button width than the English button, plus the step from
        // Space(1) to Space(2), which is the gap between the two.
        japanese.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(2) - ChoiceWidth(desktop), 0), new Vector2(ChoiceWidth(desktop), control));
        return (english, japanese);
    }

    /// <summary>"Time zone" over the zone's name and its "UTC +09:00"; a click opens the zone sheet.</summary>
    public static TimeZoneSetting TimeZone(RectTransform row)
    {
        var image = Surface(row.gameObject);
        var button = row.gameObject.AddComponent<Button>();
        // The button tints this background, so the whole row reacts to the pointer; Surface has to
        // run first to supply the image.
        button.targetGraphic = image;
        button.colors = Theme.ButtonTints;

        var label = Kit.Label(row, "", Theme.ButtonSize, name: "Label", key: "MenuTimezone");
        Line(label.rectTransform, top: Theme.Space(1), height: 22, right: OffsetWidth + Theme.IconSize + Theme.Space(3));

        var offset = Kit.Label(row, "", Theme.BodySize, alignment: TextAnchor.MiddleRight, name: "Offset");
        offset.color = Theme.Muted;
        offset.rectTransform.Place(new Vector2(1, 1), new Vector2(-(Theme.IconSize + Theme.Space(2)), -Theme.Space(1)), new Vector2(OffsetWidth, 22));

        // The zone's name has the row's width to itself; the longest names shrink a little rather than be cut.
        var place = Kit.Label(row, "", Theme.BodySize, name: "PlaceName");
        place.color = Theme.Muted;
        place.overflow = TextOverflow.Shrink;
        // The 24 is the title's height of 22 plus a gap of 2, so this line starts just under the
        // title and ends at Space(1) + 44.
        Line(place.rectTransform, top: Theme.Space(1) + 24, height: 20, right: Theme.IconSize + Theme.Space(2));

        var chevron = Kit.Rect(row, "Chevron", new Vector2(Theme.IconSize, Theme.IconSize));
        chevron.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(1), 0), new Vector2(Theme.IconSize, Theme.IconSize));
        var icon = chevron.gameObject.AddComponent<VectorIcon>();
        icon.shape = Icons.ChevronRight;
        icon.color = Theme.Muted;
        icon.raycastTarget = false;
        return new TimeZoneSetting { PlaceName = place, Offset = offset, TimeZoneSettingButton = button };
    }

    /// <summary>
    /// Language centres its buttons vertically at this same control height, so the added Space(2)
    /// is split above and below them. Change the control height in both places together.
    /// </summary>
    public static float LanguageHeight(bool desktop) => (desktop ? Theme.ControlHeight : Theme.TouchTarget) + Theme.Space(2);

    /// <summary>
    /// Must hold the two text lines, which end at Space(1) + 44 below the top; they hang from the
    /// top edge, so the phone's 4 extra units fall beneath them.
    /// </summary>
    public static float TimeZoneHeight(bool desktop) => desktop ? 60 : 64;

    private static float ChoiceWidth(bool desktop) => desktop ? 104 : 112;

    private static Button Choice(Transform row, string name, string text)
    {
        var button = Kit.Button(row, ButtonKind.Row, text: text, name: name);
        // A chosen language is not clickable, yet it should read as chosen rather than faded.
        button.colors = Theme.ButtonTints with { disabledColor = Color.white };
        var label = Kit.Caption(button);
        label.alignment = TextAnchor.MiddleCenter;
        // The strip on the left is reserved for the tick even while it is hidden, so choosing a
        // language does not move the text.
        label.rectTransform.Stretch(left: Theme.IconSize + Theme.Space(1), right: Theme.Space(1));

        // Added after the caption and inactive, so a new button starts unticked. Another child
        // inserted ahead of it would shift it from second place.
        var chosen = Kit.Rect("Chosen", button.transform, active: false);
        chosen.rectTransform!.Stretch();
        var wash = chosen.AddComponent<Image>();
        wash.color = Theme.Accent.WithAlpha(0.1f);
        wash.borderColor = Theme.Accent;
        wash.borderWidth = 1.5f;
        wash.cornerRadius = Theme.ControlRadius;
        // The wash covers the whole button, so it must not take the pointer hits meant for the
        // button beneath.
        wash.raycastTarget = false;
        var tick = Kit.Rect(chosen.transform, "Tick", new Vector2(20, 20));
        tick.Place(new Vector2(0, 0.5f), new Vector2(Theme.Space(1), 0), new Vector2(20, 20));
        var icon = tick.gameObject.AddComponent<VectorIcon>();
        icon.shape = Icons.Check;
        icon.color = Theme.Accent;
        icon.raycastTarget = false;
        return button;
    }

    private static Image Surface(GameObject row)
    {
        var image = row.AddComponent<Image>();
        image.color = Theme.Wash;
        image.cornerRadius = Theme.ControlRadius;
        image.borderColor = Theme.Lines;
        image.borderWidth = 1f;
        return image;
    }

    /// <summary>
    /// Stretches a text line across the row, measured down from its top edge. Offsets grow upwards
    /// and to the right, hence the minus signs: top 30 and height 20 give a lower edge at -50 and
    /// an upper edge at -30.
    /// </summary>
    private static void Line(RectTransform rt, float top, float height, float right)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(Theme.Space(2), -(top + height));
        rt.offsetMax = new Vector2(-right, -top);
    }
}
