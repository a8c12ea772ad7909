using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Web.HowTo;
using Ui.Kit;
using Ui.Views;

namespace App;

/// <summary>The how-to pages: a full-screen overlay with a picture, a title, a few sentences, page dots, Back, Next and Close.</summary>
public static class HowToScreen
{
    public static GameObject Build(Transform parent)
    {
        var root = UiKit.Stretched("HowToUseGO", parent, active: false);
        StackedPanel.Hiding(root);
        var body = UiKit.Stretched("HowTo", root.transform);
        UiKit.Fill("Background", body.transform, Color.FromHex("#F7FAFD"));
        var controller = body.AddComponent<HowToUseController>();

        var sheet = UiKit.Card("Sheet", body.transform, new Vector2(640, 600));
        foreach (var page in HowToContent.Pages)
        {
            var title = LocalizedText.Bind(UiKit.Label("Title", sheet.transform, "", Theme.TitleSize + 4, bold: true, alignment: TextAnchor.MiddleCenter), page.TitleKey);
            UiKit.Place(title, new Vector2(0.5f, 1), new Vector2(0, -288), new Vector2(560, 36));
            controller.Titles.Add(title.gameObject);

            var content = UiKit.Stretched("Page", sheet.transform);
            var picture = UiKit.Rect("Picture", content.transform);
            UiKit.Place(picture.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(480, 224));
            HowToPictures.Draw(page.Picture, picture.transform);
            var text = LocalizedText.Bind(UiKit.Label("Text", content.transform, "", Theme.ButtonSize, alignment: TextAnchor.UpperCenter), page.TextKey);
            text.lineSpacing = 1.3f;
            text.color = Theme.Muted;
            UiKit.Place(text, new Vector2(0.5f, 1), new Vector2(0, -336), new Vector2(540, 120));
            controller.Pages.Add(content);
        }

        var dots = UiKit.Rect("PageDots", sheet.transform).AddComponent<Image>();
        dots.color = Theme.Accent;
        dots.cornerRadius = 12;
        var count = HowToContent.Pages.Count;
        UiKit.Place(dots, new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(count * 20 + 16, 24));
        for (var i = 0; i < count; i++)
        {
            var dot = UiKit.Rect("Dot", dots.transform).AddComponent<Image>();
            UiKit.Place(dot, new Vector2(0, 0.5f), new Vector2(12 + i * 20, 0), new Vector2(12, 12));
            dot.cornerRadius = 6;
            controller.PageCircles.Add(dot);
        }

        var back = UiKit.Button("Back", sheet.transform, "", controller.OnBackButtonClick, primary: false);
        LocalizedText.Bind(back.GetComponentInChildren<Text>(includeInactive: true)!, "CommonBack");
        UiKit.Place(back, new Vector2(0, 0), new Vector2(32, 32), new Vector2(160, 48));
        var next = UiKit.Button("Next", sheet.transform, "", controller.OnNextButtonClick);
        LocalizedText.Bind(next.GetComponentInChildren<Text>(includeInactive: true)!, "CommonNext");
        UiKit.Place(next, new Vector2(1, 0), new Vector2(-32, 32), new Vector2(160, 48));
        var close = UiKit.Button("Close", sheet.transform, "", controller.OnCloseButtonClick, primary: false);
        LocalizedText.Bind(close.GetComponentInChildren<Text>(includeInactive: true)!, "CommonClose");
        UiKit.Place(close, new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(160, 48));
        controller.BackButton = back.gameObject;
        controller.NextButton = next.gameObject;
        return root;
    }
}
