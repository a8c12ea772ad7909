using System.Numerics;
using Core;
using Core.Config;
using Ombrelix.Engine;

namespace PopupController.View;

/// <summary>The connection-retry popup; its text block sits at a per-language horizontal position.</summary>
public sealed class PopupRetryConnection : PopupBase
{
    public RectTransform? Obj;
    public float PosJP;
    public float PosEn;

    protected override void OnEnable()
    {
        if (Obj is null) return;
        var x = CurrentUserData.language == Const.JAPANESE ? PosJP : PosEn;
        Obj.anchoredPosition = new Vector2(x, Obj.anchoredPosition.Y);
    }
}
