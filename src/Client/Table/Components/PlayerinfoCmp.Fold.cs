using System.Numerics;
using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The fold mark of a seat.</summary>
public sealed partial class PlayerinfoCmp
{
    /// <summary>A fold: another player's face-down cards rise and fade, the head greys, the countdown stops.</summary>
    public void ShowEffFold(int type)
    {
        if (type != (int)EnumGameHandle.Operate_Fold || Status == EnumPlayerStatus.Empty) return;
        if (!IsSelf)
        {
            foreach (var c in new[] { ui_CardFirst, ui_CardSecond })
            {
                if (c == null || !c.activeSelf) continue;
                var rt = c.rectTransform;
                rt.DOKill();
                rt.DOAnchorPos(rt.anchoredPosition + new Vector2(0, 60), 0.4f).SetEase(Ease.OutQuart);
                var cg = c.GetOrAddComponent<CanvasGroup>();
                cg.DOKill();
                cg.DOFade(0f, 0.4f);
            }
        }
        UIUtil.GrayImage(ui_Img_Head?.gameObject, true);
        ShowCountDown(false);
    }
}
