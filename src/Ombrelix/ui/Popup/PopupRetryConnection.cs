using System.Numerics;
using Core;
using Core.Config;
using Net;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Views;

namespace PopupController.View;

/// <summary>
/// The connection-retry popup; its message says what happened (no connection, a time-out, a server error), and
/// its text block sits at a per-language horizontal position.
/// </summary>
public sealed class PopupRetryConnection : PopupBase
{
    public RectTransform? Obj;
    public float PosJP;
    public float PosEn;

    /// <summary>The message text, keyed by what failed.</summary>
    public Text? Message;

    public static string MessageKey(ConnectionFailure failure) => failure switch
    {
        ConnectionFailure.TimedOut => "PopupRetryTimeout",
        ConnectionFailure.ServerError => "PopupRetryServerError",
        _ => "PopupRetryMessage",
    };

    public ConnectionFailure Failure { get; private set; }

    public void ShowFailure(ConnectionFailure failure)
    {
        Failure = failure;
        if (Message is not null) LocalizedText.Bind(Message, MessageKey(failure));
    }

    protected override void OnEnable()
    {
        if (Obj is null) return;
        var x = CurrentUserData.language == Const.JAPANESE ? PosJP : PosEn;
        Obj.anchoredPosition = new Vector2(x, Obj.anchoredPosition.Y);
    }
}
