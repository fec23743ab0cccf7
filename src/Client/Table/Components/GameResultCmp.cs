using System.Numerics;
using Engine;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// A seat's gain or loss at the end of a hand: the text rises 120 units from the seat while it
/// fades in, then disappears. A result that counts as zero shows nothing.
/// </summary>
public sealed class GameResultCmp : ComponentEx
{
    public const float RiseHeight = 120f;

    public Text? ui_TextResultAdd;
    public Text? ui_TextResultReduce;

    public GameResultCmp(GameObject node) => MyStart(node);

    public override void MyStart(GameObject go)
    {
        base.MyStart(go);
        go.SetActive(true);
    }

    /// <summary>The text shown now, or null.</summary>
    public string? ShownText =>
        ui_TextResultAdd is { } a && a.gameObject.activeSelf ? a.text :
        ui_TextResultReduce is { } r && r.gameObject.activeSelf ? r.text : null;

    /// <summary>Shows the result and runs <paramref name="act"/> at once (it does not wait for the text).</summary>
    public void ShowResult(double moneyResult, Action? act)
    {
        hideText();
        // An amount that counts as zero shows nothing, on either side of zero.
        if (TweenExt.EqualZero(moneyResult))
        {
            act?.Invoke();
            return;
        }
        if (moneyResult > 0)
        {
            Show(ui_TextResultAdd, FuncExtend.StringN("Text50060", Amount(moneyResult)));
            if (ui_TextResultAdd != null) ui_TextResultAdd.color = SceneTexasPokerView.AmountColour;
        }
        else Show(ui_TextResultReduce, FuncExtend.StringN("Text50061", Amount(-moneyResult)));

        if (gameObject != null)
        {
            var t = gameObject.transform;
            t.DOKill();
            t.localPosition = Vector3.Zero;
            Scheduler.Own(t.DOLocalMove(new Vector3(0, RiseHeight, 0), SceneTexasPokerModule.const_FlyGameResultTxtTime)
                .SetEase(Ease.OutQuart)).OnComplete(hideText);
            var group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            group.DOKill();
            group.alpha = 0.4f;
            Scheduler.Own(group.DOFade(1f, SceneTexasPokerModule.const_FlyGameResultTxtTime));
        }
        act?.Invoke();
    }

    private static string Amount(double amount) => FuncExtend.GetBigNumMoney(TweenExt.FormateShow(amount), 2, false);

    private static void Show(Text? text, string value)
    {
        if (text == null) return;
        text.text = value;
        text.gameObject.SetActive(true);
    }

    public void Reset()
    {
        Scheduler.Clear();
        hideText();
    }

    public void hideText()
    {
        ui_TextResultAdd?.gameObject.SetActive(false);
        ui_TextResultReduce?.gameObject.SetActive(false);
    }
}

/// <summary>An all-in highlight made from a copy of a node, placed where the node is.</summary>
public sealed class HeadAllInShowCmp : ComponentEx
{
    public GameObject? ui_EndAllinFocus;
    private GameObject? _clone;

    public HeadAllInShowCmp(GameObject cloneFrom, Transform father)
    {
        var copy = EngineObject.Instantiate(cloneFrom);
        copy.transform.SetParent(father, false);
        copy.transform.position = cloneFrom.transform.position;
        copy.transform.localScale = Vector3.One;
        copy.SetActive(true);
        _clone = copy;
        MyStart(copy);
    }

    public override void MyStart(GameObject go)
    {
        base.MyStart(go);
        Show();
    }

    public void Show() => ui_EndAllinFocus?.SetActive(true);

    public void MyDestroy1()
    {
        if (_clone == null) return;
        _clone.SetActive(false);
        _clone.transform.SetParent(null);
        EngineObject.Destroy(_clone);
        _clone = null;
    }
}
