/*
 * Builds the how-to overlay once, inactive, and hands back its outer object. Build makes a title
 * and a content object for each entry of HowToContent.Pages, then a strip of dots, and gives them
 * all to a HowToUseController on the inner body. Titles, Pages and PageCircles are filled in the
 * same page order, so one index means the same page in all three lists. The three buttons carry no
 * logic of their own; their clicks go to the controller's handlers.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Web.HowTo;
using Ui;
using Ui.Views;

namespace App;

/// <summary>The how-to pages: a full-screen overlay with a picture, a title, a few sentences, page dots, Back, Next and Close.</summary>
public static class HowToScreen
{
    public static GameObject Build(Transform parent)
    {
        // Only this outer object starts inactive. The controller sits on the child below it, so a
        // search from here must include inactive objects until the overlay is shown.
        var root = Kit.Stretched("HowToUseGO", parent, active: false);
        StackedPanel.Hiding(root);
        var body = Kit.Stretched("HowTo", root.transform);
        Kit.Fill("Background", body.transform, Color.FromHex("#F7FAFD"));
        var controller = body.AddComponent<HowToUseController>();

        var sheet = Kit.Card("Sheet", body.transform, new Vector2(640, 600));
        foreach (var page in HowToContent.Pages)
        {
            // The title hangs on the sheet and not on the page's content object, so hiding a page
            // does not hide its title; both lists have to be switched together.
            var title = Kit.Label(sheet.transform, "", Theme.TitleSize + 4, bold: true, alignment: TextAnchor.MiddleCenter, name: "Title", key: page.TitleKey);
            Kit.Band(title, 288, 36, 40);
            controller.Titles.Add(title.gameObject);

            var content = Kit.Stretched("Page", sheet.transform);
            var picture = Kit.Rect("Picture", content.transform);
            Kit.Place(picture.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(480, 224));
            HowToPictures.Draw(page.Picture, picture.transform);
            var text = Kit.Label(content.transform, "", Theme.ButtonSize, alignment: TextAnchor.UpperCenter, name: "Text", key: page.TextKey);
            text.lineSpacing = 1.3f;
            text.color = Theme.Muted;
            Kit.Band(text, 336, 120, 50);
            controller.Pages.Add(content);
        }

        var dots = Kit.Rect("PageDots", sheet.transform).AddComponent<Image>();
        dots.color = Theme.Accent;
        dots.cornerRadius = 12;
        var count = HowToContent.Pages.Count;
        // Each dot takes a step of 20: 12 for the dot and 8 for the gap. With three pages the
        // strip is 3 * 20 + 16 = 76 wide, the dots start at 12, 32 and 52, and the last ends at
        // 64, leaving 12 at both ends.
        Kit.Place(dots, new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(count * 20 + 16, 24));
        for (var i = 0; i < count; i++)
        {
            var dot = Kit.Rect("Dot", dots.transform).AddComponent<Image>();
            Kit.Place(dot, new Vector2(0, 0.5f), new Vector2(12 + i * 20, 0), new Vector2(12, 12));
            dot.cornerRadius = 6;
            controller.PageCircles.Add(dot);
        }

        var back = Kit.Button(sheet.transform, ButtonKind.Secondary, controller.OnBackButtonClick, key: "CommonBack", name: "Back");
        InFoot(back, 0);
        var next = Kit.Button(sheet.transform, ButtonKind.Primary, controller.OnNextButtonClick, key: "CommonNext", name: "Next");
        InFoot(next, 2);
        var close = Kit.Button(sheet.transform, ButtonKind.Secondary, controller.OnCloseButtonClick, key: "CommonClose", name: "Close");
        // The index picks the slot, not the order of creation: Close is built last but takes the
        // middle place between Back and Next.
        InFoot(close, 1);
        controller.BackButton = back.gameObject;
        controller.CloseButton = close;
        controller.NextButton = next.gameObject;
        return root;

        // Three buttons share the sheet's foot, so that they fit on any width.
        static void InFoot(Button button, int index) => Kit.FootPart(button.rectTransform, index, 3, button.rectTransform.sizeDelta.Y, inset: 32, gap: 8);
    }

}
