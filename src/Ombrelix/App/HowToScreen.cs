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
        var root = Kit.Stretched("HowToUseGO", parent, active: false);
        StackedPanel.Hiding(root);
        var body = Kit.Stretched("HowTo", root.transform);
        Kit.Fill("Background", body.transform, Color.FromHex("#F7FAFD"));
        var controller = body.AddComponent<HowToUseController>();

        var sheet = Kit.Card("Sheet", body.transform, new Vector2(640, 600));
        foreach (var page in HowToContent.Pages)
        {
            var title = LocalizedText.Bind(Kit.Label(sheet.transform, "", Theme.TitleSize + 4, bold: true, alignment: TextAnchor.MiddleCenter, name: "Title"), page.TitleKey);
            Kit.Place(title, new Vector2(0.5f, 1), new Vector2(0, -288), new Vector2(560, 36));
            controller.Titles.Add(title.gameObject);

            var content = Kit.Stretched("Page", sheet.transform);
            var picture = Kit.Rect("Picture", content.transform);
            Kit.Place(picture.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(480, 224));
            HowToPictures.Draw(page.Picture, picture.transform);
            var text = LocalizedText.Bind(Kit.Label(content.transform, "", Theme.ButtonSize, alignment: TextAnchor.UpperCenter, name: "Text"), page.TextKey);
            text.lineSpacing = 1.3f;
            text.color = Theme.Muted;
            Kit.Place(text, new Vector2(0.5f, 1), new Vector2(0, -336), new Vector2(540, 120));
            controller.Pages.Add(content);
        }

        var dots = Kit.Rect("PageDots", sheet.transform).AddComponent<Image>();
        dots.color = Theme.Accent;
        dots.cornerRadius = 12;
        var count = HowToContent.Pages.Count;
        Kit.Place(dots, new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(count * 20 + 16, 24));
        for (var i = 0; i < count; i++)
        {
            var dot = Kit.Rect("Dot", dots.transform).AddComponent<Image>();
            Kit.Place(dot, new Vector2(0, 0.5f), new Vector2(12 + i * 20, 0), new Vector2(12, 12));
            dot.cornerRadius = 6;
            controller.PageCircles.Add(dot);
        }

        var back = Kit.Button(sheet.transform, ButtonKind.Secondary, controller.OnBackButtonClick, key: "CommonBack", name: "Back");
        Kit.Place(back, new Vector2(0, 0), new Vector2(32, 32), back.rectTransform.sizeDelta);
        var next = Kit.Button(sheet.transform, ButtonKind.Primary, controller.OnNextButtonClick, key: "CommonNext", name: "Next");
        Kit.Place(next, new Vector2(1, 0), new Vector2(-32, 32), next.rectTransform.sizeDelta);
        var close = Kit.Button(sheet.transform, ButtonKind.Secondary, controller.OnCloseButtonClick, key: "CommonClose", name: "Close");
        Kit.Place(close, new Vector2(0.5f, 0), new Vector2(0, 32), close.rectTransform.sizeDelta);
        controller.BackButton = back.gameObject;
        controller.NextButton = next.gameObject;
        return root;
    }
}
