using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace App;

/// <summary>The map and menu screens. The map area and the menu are placeholders until their screens exist.</summary>
public static class MainScreens
{
    public static GameObject BuildMap(Transform parent)
    {
        var map = UiKit.Stretched("MapCanvas", parent, active: false);
        UiKit.Fill("MapArea", map.transform, Color.FromHex("#DDE8EE"));
        var note = BilingualText.On(UiKit.Label("MapPlaceholder", map.transform, "", Theme.ButtonSize, alignment: TextAnchor.MiddleCenter),
            "The rain map appears here.", "ここに雨の地図が表示されます。");
        note.color = Theme.Muted;
        UiKit.Place(note, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 32));
        return map;
    }

    public static GameObject BuildMenu(Transform parent, Action onHowTo, Action onLogout)
    {
        var menu = UiKit.Stretched("MenuCanvas", parent, active: false);
        var bar = UiKit.Rect("TopButtons", menu.transform).AddComponent<Image>();
        bar.color = Theme.Panel;
        bar.cornerRadius = Theme.CornerRadius;
        bar.shadowSize = Theme.ShadowSize;
        UiKit.Place(bar, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(0, 64));
        bar.rectTransform.anchorMin = new Vector2(0, 1);
        bar.rectTransform.anchorMax = new Vector2(1, 1);
        bar.rectTransform.sizeDelta = new Vector2(-32, 64);
        var logo = Logo.Build(bar.transform, 40);
        UiKit.Place(logo.rectTransform!, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(240, 40));

        var logout = UiKit.Button("Logout", bar.transform, "", onLogout, primary: false);
        BilingualText.On(logout.GetComponentInChildren<Text>(includeInactive: true)!, "Log out", "ログアウト");
        UiKit.Place(logout, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(128, 40));
        var howTo = UiKit.Button("HowTo", bar.transform, "", onHowTo, primary: false);
        BilingualText.On(howTo.GetComponentInChildren<Text>(includeInactive: true)!, "How to use", "使い方");
        UiKit.Place(howTo, new Vector2(1, 0.5f), new Vector2(-160, 0), new Vector2(144, 40));
        return menu;
    }

    /// <summary>The logout confirmation card; <paramref name="onConfirm"/> logs out.</summary>
    public static GameObject BuildLogoutConfirm(Transform parent, Action onConfirm)
    {
        var root = UiKit.Stretched("LogoutConfirm", parent, active: false);
        UiKit.Fill("Scrim", root.transform, Theme.Scrim);
        var card = UiKit.Card("Card", root.transform, new Vector2(420, 176));
        var question = BilingualText.On(UiKit.Label("Question", card.transform, "", Theme.TitleSize, bold: true),
            "Log out of Ombrelix?", "ログアウトしますか？");
        UiKit.Place(question, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(372, 32));
        var cancel = UiKit.Button("Cancel", card.transform, "", () => root.SetActive(false), primary: false);
        BilingualText.On(cancel.GetComponentInChildren<Text>(includeInactive: true)!, "Cancel", "キャンセル");
        UiKit.Place(cancel, new Vector2(0.5f, 0), new Vector2(-96, 24), new Vector2(180, 48));
        var confirm = UiKit.Button("Confirm", card.transform, "", onConfirm);
        BilingualText.On(confirm.GetComponentInChildren<Text>(includeInactive: true)!, "Log out", "ログアウト");
        UiKit.Place(confirm, new Vector2(0.5f, 0), new Vector2(96, 24), new Vector2(180, 48));
        return root;
    }
}
