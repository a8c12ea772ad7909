/*
 * Builds the showcase canvas once, with a controls card and a list card. Both builders anchor
 * their card for the desktop layout; Build then either adds the world caption or, on a phone,
 * re-anchors the two cards into one column. The controls card also carries the ShowcaseDemo that
 * operates its input field and drop-down, and the caption card carries a WorldCaptionPlacer that
 * repositions it after each update.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Desktop.Showcase;

/// <summary>The showcase's panels, built from the UI factory: a controls card, a 1,000-row list, a world caption.</summary>
public static class ShowcaseUi
{
    /// <summary>
    /// Content width inside the card's padding: 440 − 2 × 24 = 392.
    /// </summary>
    private const float Inner = ShowcaseLayout.ControlsWidth - 2 * ShowcaseLayout.Padding;

    /// <summary>Height of the controls card in the phone layout, where the list sits under it.</summary>
    private const float PhoneControlsHeight = 640;

    public static void Build()
    {
        var canvas = Kit.Canvas("Showcase Canvas");
        // Read here and again in BuildControls, both only while building, so a later change of
        // layout mode does not move the panels.
        var phone = !LayoutMode.IsDesktop;
        var controls = BuildControls(canvas.transform);
        var list = BuildList(canvas.transform);
        if (!phone)
        {
            BuildWorldCaption(canvas.transform);
            return;
        }
        const float M = ShowcaseLayout.PhoneMargin;
        controls.anchorMin = new Vector2(0, 1);
        controls.anchorMax = Vector2.One;
        // With a margin of 16 the card runs from 16 to 656 below the canvas top. These anchors and
        // offsets replace the desktop ones set in BuildControls.
        controls.offsetMin = new Vector2(M, -M - PhoneControlsHeight);
        controls.offsetMax = new Vector2(-M, -M);
        list.anchorMin = Vector2.Zero;
        list.anchorMax = Vector2.One;
        list.offsetMin = new Vector2(M, M);
        // The list starts 2 × 16 + 640 = 672 below the top, which leaves one margin of 16 under
        // the controls card.
        list.offsetMax = new Vector2(-M, -2 * M - PhoneControlsHeight);
    }

    private static RectTransform BuildControls(Transform root)
    {
        var panel = Kit.Panel(root, "Controls").rectTransform;
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = new Vector2(0, 1);
        panel.offsetMin = new Vector2(ShowcaseLayout.Margin, ShowcaseLayout.Margin);
        // The card is anchored to the full height of the left edge, so it spans x 24 to 464 and
        // keeps 24 free above and below at any window height. This matches
        // ShowcaseLayout.ControlsPanel.
        panel.offsetMax = new Vector2(ShowcaseLayout.Margin + ShowcaseLayout.ControlsWidth, -ShowcaseLayout.Margin);

        // Running distance from the card's top to the next control. The local functions capture
        // the variable itself, so each call sees its current value.
        var y = ShowcaseLayout.Padding;
        // Places a control at the current y but leaves y alone, so several can share a line; the
        // caller advances y afterwards. Without a width the control keeps the one it was created
        // with.
        void Put(RectTransform rt, float height, float x = 0, float? width = null)
        {
            rt.Place(new Vector2(0, 1), new Vector2(ShowcaseLayout.Padding + x, -y), new Vector2(width ?? rt.sizeDelta.X, height));
        }
        // Unlike Put, this moves y past the caption, so the control that follows can be placed at
        // once.
        void Caption(string text)
        {
            var c = Kit.Label(panel, text, Theme.CaptionSize, Theme.Muted);
            Put(c.rectTransform, 20, width: Inner);
            y += 20 + Theme.Grid / 2;
        }

        var title = Kit.Label(panel, "Ombrelix コンポーネント", Theme.TitleSize, bold: true, name: "Title");
        Put(title.rectTransform, 32, width: Inner);
        y += 32 + Theme.Grid;
        var intro = Kit.Label(panel, "雨の接近を地点ごとにお知らせします。Rain alerts for the places you register, by e-mail.", Theme.BodySize, Theme.Muted, name: "Intro");
        intro.wrap = true;
        Put(intro.rectTransform, 44, width: Inner);
        y += 44 + Theme.Space(3);

        Caption("BUTTONS  ボタン");
        var reload = Kit.Button(panel, ButtonKind.Primary, text: "再読み込み", width: 144, desktop: true);
        Put(reload.rectTransform(), Theme.ControlHeight);
        var cancel = Kit.Button(panel, ButtonKind.Secondary, text: "Cancel", width: 112, desktop: true);
        // Starts after the 144-wide reload button plus a gap; changing that button's width means
        // changing this offset too.
        Put(cancel.rectTransform(), Theme.ControlHeight, 144 + Theme.Space(2));
        var quiet = Kit.Button(panel, ButtonKind.Quiet, text: "Details", width: 88, desktop: true);
        // 256 is the sum of the two widths before it, 144 + 112, and the added space covers both
        // gaps.
        Put(quiet.rectTransform(), Theme.ControlHeight, 256 + Theme.Space(4));
        y += Theme.ControlHeight + Theme.Space(3);

        Caption("TOGGLES  スイッチ");
        var auto = Kit.Toggle(panel, "自動更新 Automatic reload", isOn: true, width: Inner);
        Put(auto.rectTransform(), Theme.ControlHeight);
        y += Theme.ControlHeight;
        var rings = Kit.Toggle(panel, "Range circles 範囲円", isOn: false, width: Inner);
        Put(rings.rectTransform(), Theme.ControlHeight);
        y += Theme.ControlHeight + Theme.Space(3);

        Caption("SLIDER  スライダー — opacity 不透明度");
        var slider = Kit.Slider(panel, 0, 100, 60, width: Inner);
        Put(slider.rectTransform(), Theme.ControlHeight);
        y += Theme.ControlHeight + Theme.Space(3);

        Caption("INPUT FIELD  入力欄 — place name 地点名");
        var field = Kit.InputField(panel, "地点名を入力 Enter a name", width: Inner);
        Put(field.rectTransform(), Theme.ControlHeight);
        y += Theme.ControlHeight + Theme.Space(3);

        Caption("DROP-DOWN  ドロップダウン — radar レーダー");
        var dropdown = Kit.Dropdown(panel, ["吹田 Suita", "神戸 Kobe", "大阪 Osaka", "京都 Kyoto"], 0, width: Inner);
        Put(dropdown.rectTransform(), Theme.ControlHeight);

        var demo = panel.gameObject.AddComponent<ShowcaseDemo>();
        demo.Field = field;
        // On a phone the property stays null, and ShowcaseDemo then skips opening the drop-down
        // but still types into the field.
        if (LayoutMode.IsDesktop) demo.Dropdown = dropdown;
        return panel;
    }

    /// <summary>
    /// Lets any control returned by the factory be passed to Put; the cast throws if the component
    /// sits on a plain Transform.
    /// </summary>
    private static RectTransform rectTransform(this Component c) => (RectTransform)c.transform;

    private static RectTransform BuildList(Transform root)
    {
        var panel = Kit.Panel(root, "List").rectTransform;
        panel.anchorMin = new Vector2(1, 0);
        panel.anchorMax = Vector2.One;
        // Measured from the right edge: the card spans −384 to −24, so it keeps its 360 width and
        // moves with the window's right side.
        panel.offsetMin = new Vector2(-ShowcaseLayout.Margin - ShowcaseLayout.ListWidth, ShowcaseLayout.Margin);
        panel.offsetMax = new Vector2(-ShowcaseLayout.Margin, -ShowcaseLayout.Margin);
        var inner = ShowcaseLayout.ListWidth - 2 * ShowcaseLayout.Padding;

        var title = Kit.Label(panel, "登録地点 Registered places", Theme.TitleSize, bold: true);
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(ShowcaseLayout.Padding, -ShowcaseLayout.Padding), new Vector2(inner, 32));
        var sub = Kit.Label(panel, "1,000 rows through the recycling list view", Theme.CaptionSize, Theme.Muted);
        sub.rectTransform.Place(new Vector2(0, 1), new Vector2(ShowcaseLayout.Padding, -ShowcaseLayout.Padding - 32), new Vector2(inner, 20));

        // Height reserved for the title and subtitle: top padding 24, lines of 32 and 20, and two
        // grid steps. The divider and the scroll view's top inset both use it, so they stay
        // aligned.
        const float Header = ShowcaseLayout.Padding + 32 + 20 + Theme.Grid * 2;
        var divider = Kit.Divider(panel, inner).rectTransform;
        divider.Place(new Vector2(0, 1), new Vector2(0, -Header + 1), new Vector2(0, 1));
        divider.anchorMax = Vector2.One;
        // With the anchors now at both sides of the panel, a width of 0 means as wide as the
        // panel, and only the height of 1 is absolute.
        divider.sizeDelta = new Vector2(0, 1);

        var scrollRt = Kit.Rect(panel, "Scroll View", Vector2.Zero);
        scrollRt.Stretch(0, Theme.CornerRadius, 0, Header);
        scrollRt.gameObject.AddComponent<Image>().color = Color.clear;
        var viewport = Kit.Rect(scrollRt, "Viewport", Vector2.Zero);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Kit.Rect(viewport, "Content", Vector2.Zero);
        // Content hangs from the viewport's top edge and takes its width, so added height extends
        // downwards.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        var scroll = scrollRt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        var list = content.gameObject.AddComponent<ListViewContent>();
        list.viewportRect = viewport;
        list.itemsGenerationAutoAdjustment = false;
        list.instantateItemCount = 24;
        // Comes last, so the viewport and the fixed item count of 24 are already set when the list
        // receives its provider of 1,000 rows.
        list.Initialize(new ShowcaseRows(1000));
        return panel;
    }

    private static void BuildWorldCaption(Transform root)
    {
        var card = Kit.Panel(root, "World Caption", 360, 40).rectTransform;
        // The zero position is only provisional: WorldCaptionPlacer overwrites it in LateUpdate,
        // using the size given here.
        card.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(360, 40));
        card.gameObject.AddComponent<WorldCaptionPlacer>();
        var label = Kit.Label(card, "World layer · 16×16 texture, point filtering", Theme.BodySize, alignment: TextAnchor.MiddleCenter);
        label.rectTransform.Stretch(Theme.Grid, 0, Theme.Grid, 0);
    }
}

/// <summary>Keeps the world caption centred under the checker plane.</summary>
public sealed class WorldCaptionPlacer : Component
{
    protected override void LateUpdate()
    {
        var rt = (RectTransform)transform;
        var plane = ShowcaseWorld.PlaneOrigin(Screen.width);
        // Centres the card on the plane: at 360 wide, its left edge lies 180 left of the plane's
        // middle. Subtracting the card's height as well as the gap puts its top edge below the
        // plane. Recomputing from Screen.width makes it follow a resized window.
        rt.anchoredPosition = new Vector2(plane.X + ShowcaseWorld.PlaneSize / 2f - rt.sizeDelta.X / 2f, plane.Y - Theme.Space(3) - rt.sizeDelta.Y);
    }
}
