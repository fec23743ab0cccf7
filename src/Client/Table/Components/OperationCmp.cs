using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The seat's name badge, which turns into the badge of the action just taken and slides in on the seat's turn.</summary>
public sealed class OperationCmp : ComponentEx
{
    public GameObject? ui_image;
    public Text? ui_TextPlayerName;
    public Image? ui_ImageOperationWithMoney;
    public Image? ui_ImageOperationNoMoney;
    public Text? ui_TextRaise;
    public GameObject? ui_operationAni;

    public readonly PlayerinfoCmp father;
    public readonly bool IsLeft;
    public Vector2 oldImage;
    public bool isPlaying10009;
    private readonly GameObject _node;

    public OperationCmp(GameObject node, bool isLeft, PlayerinfoCmp seat)
    {
        _node = node;
        father = seat;
        IsLeft = isLeft;
        MyStart(node);
        if (ui_image != null) oldImage = ui_image.rectTransform.anchoredPosition;
        // A name is plain text: markup in it is shown, never interpreted.
        if (ui_TextPlayerName != null) ui_TextPlayerName.supportRichText = false;
    }

    public void Init()
    {
        ui_operationAni?.SetActive(false);
        ui_ImageOperationNoMoney?.gameObject.SetActive(false);
    }

    /// <summary>A name longer than 10 characters shows as its first 8 and "...".</summary>
    public static string CutName(string? name)
    {
        name ??= "";
        return name.Length > 10 ? name[..8] + "..." : name;
    }

    public void SetName(string? name)
    {
        if (ui_TextPlayerName != null) ui_TextPlayerName.text = CutName(name);
    }

    /// <summary>True while an action pops on the badge (the seat's outer badge waits for it, so one badge shows at a time).</summary>
    public bool PlayingAction => ui_operationAni != null && ui_operationAni.activeInHierarchy;

    public void ShowOperation()
    {
        _node.SetActive(true);
        ui_operationAni?.SetActive(false);
    }

    public void HanddleWithMoney(bool hasMoney)
    {
        ui_ImageOperationWithMoney?.gameObject.SetActive(hasMoney);
        ui_TextRaise?.gameObject.SetActive(hasMoney);
        ui_ImageOperationNoMoney?.gameObject.SetActive(!hasMoney);
    }

    public void SetOperationPic(int op)
    {
        var png = PokerTools.GetOperationPng(op);
        TableSprites.SetInLanguage(ui_ImageOperationWithMoney, "Game1", png);
        TableSprites.SetInLanguage(ui_ImageOperationNoMoney, "Game1", png);
    }

    /// <summary>Plays an action on the badge: the picture (with its amount for call, raise, all-in and bet) pops, then drops away and the seat's outer badge shows.</summary>
    public void CommonHandle(int op, double amount)
    {
        bool withMoney = op is 1 or 2 or 3 or 8;
        if (op is >= 1 and <= 8) HanddleWithMoney(withMoney);
        SetOperationPic(op);
        if (ui_TextRaise != null) ui_TextRaise.text = FuncExtend.GetBigNumMoney(TweenExt.FormateShow(amount), 2, false);
        if (ui_operationAni == null) return;
        ui_operationAni.SetActive(true);
        var t = ui_operationAni.transform;
        t.DOKill();
        t.localScale = new Vector3(1.1f, 1.1f, 1);
        Scheduler.Own(t.DOScale(1f, 0.1f)).OnComplete(() =>
        {
            Scheduler.AddDelayed(0.2f, () =>
            {
                // The action settles into the seat's badge above the name; the name stays readable.
                ui_operationAni.SetActive(false);
                father.ShowOperation(true);
            });
        });
    }

    /// <summary>The turn slide-in: the name badge rises into place.</summary>
    public void On10009()
    {
        if (isPlaying10009 || ui_image == null) return;
        isPlaying10009 = true;
        ShowOperation();
        father.ShowOperation(false);
        var rt = ui_image.rectTransform;
        rt.DOKill();
        rt.anchoredPosition = oldImage + new Vector2(0, -20);
        ui_image.SetActive(true);
        Scheduler.Own(rt.DOAnchorPos(oldImage, 0.12f).SetEase(Ease.OutQuart)).OnComplete(() =>
        {
            isPlaying10009 = false;
            var m = SceneTexasPokerControl.Instance.Model;
            if (father.Data != null && m.indexPlayer != father.Data.index) ui_image.SetActive(true);
        });
    }

    public void Reset()
    {
        // The badge's steps belong to the hand.
        Scheduler.Clear();
        isPlaying10009 = false;
        ui_operationAni?.SetActive(false);
        if (ui_image != null)
        {
            ui_image.rectTransform.DOKill();
            ui_image.rectTransform.anchoredPosition = oldImage;
            ui_image.SetActive(true);
        }
        _node.SetActive(true);
    }
}
