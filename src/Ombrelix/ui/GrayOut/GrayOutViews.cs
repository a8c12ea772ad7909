using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Views;
using Ui;

namespace GrayOut.View;

/// <summary>Builds the grey-out messages: small cards, centred on the radar, that say what went wrong.</summary>
public static class GrayOutViews
{
    /// <summary>Wide enough for either language's message on one line at body size.</summary>
    public const float MaxWidth = 380f;

    /// <summary>The manager on a layer that spans <paramref name="mapCanvas"/> and takes no pointer.</summary>
    public static GrayOutMessageManager BuildManager(Transform mapCanvas)
    {
        var layer = Kit.Rect(mapCanvas, "GrayOutMessages", Vector2.Zero);
        layer.Stretch();
        var manager = layer.gameObject.AddComponent<GrayOutMessageManager>();
        manager.Template = BuildMessage;
        return manager;
    }

    /// <summary>One radar's message view with its two cards, both off.</summary>
    public static GrayOutMessageView BuildMessage(Transform parent)
    {
        var root = Kit.Rect(parent, "GrayOutMessage", Vector2.Zero);
        root.anchorMin = root.anchorMax = Vector2.Zero;
        var view = root.gameObject.AddComponent<GrayOutMessageView>();
        view._dataGetErrorGo = Card(root, "DataGetError", "GrayOutDataError");
        view._dataNotFoundGo = Card(root, "DataNotFound", "GrayOutDataNotFound");
        return view;
    }

    private static GameObject Card(RectTransform parent, string name, string key)
    {
        var card = Kit.Panel(parent, name, MaxWidth, 40);
        card.raycastTarget = false;
        card.shadowSize = Theme.ShadowSize / 2;
        card.rectTransform.anchorMin = card.rectTransform.anchorMax = card.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var icon = Kit.Rect(card.rectTransform, "Icon", new Vector2(20, 20));
        icon.Place(new Vector2(0, 0.5f), new Vector2(12f, 0), new Vector2(20, 20));
        var vi = icon.gameObject.AddComponent<VectorIcon>();
        vi.shape = Icons.Info;
        vi.color = Theme.Danger;
        vi.raycastTarget = false;
        var label = Kit.Label(card.rectTransform, "", Theme.BodySize, Theme.Ink, name: "Text");
        LocalizedText.Bind(label, key);
        FitToLabel.On(card.rectTransform, label, 40, Theme.Space(2), Theme.Space(1), MaxWidth, 40);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
