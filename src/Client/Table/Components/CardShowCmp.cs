using System.Numerics;
using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// One card on the table: face or back, a flip at most once between resets, the chosen highlight,
/// a grey tint and the size presets of the board and the hole cards.
/// </summary>
public sealed class CardShowCmp : ComponentEx
{
    public const string BackSprite = "card_bei";
    public static readonly Vector3 desk1 = new(71.5f, -73.5f, 0), desk2 = new(184.5f, -73.5f, 0), desk3 = new(297.5f, -73.5f, 0);
    private static readonly Color GreyTint = new(89 / 255f, 75 / 255f, 75 / 255f, 1f);

    public GameObject? ui_bg;
    public Image? ui_Card;
    public CardInfo cardInfo = new();
    public Vector2 posOld;
    public bool turned;
    private GameObject? _node;

    public CardShowCmp(GameObject node)
    {
        _node = node;
        MyStart(node);
        posOld = node.rectTransform.anchoredPosition;
        // A shown card's full size is the one its seat's layout gives (smaller beside an opponent's head).
        var layoutScale = node.rectTransform.localScale.X;
        if (layoutScale > 0 && layoutScale < 0.9f) _bigScale = layoutScale;
    }

    public GameObject? Node => _node;

    public override void MyStart(GameObject go)
    {
        base.MyStart(go);
        ui_bg?.SetActive(false);
    }

    public void SetCardSprite(CardInfo card, bool turn)
    {
        cardInfo = card;
        if (turn) Turn(card, SceneTexasPokerModule.const_CardTurnTime);
        else Face(card);
    }

    /// <summary>The back turns edge-on, the face turns back; once until the next reset.</summary>
    public void Turn(CardInfo card, float seconds)
    {
        cardInfo = card;
        if (turned || ui_Card == null) return;
        turned = true;
        Back();
        var t = ui_Card.transform;
        t.DOKill();
        t.localScale = Vector3.One;
        // The engine draws in the plane: the flip is a squeeze of the width to nothing and back.
        Scheduler.Own(t.DOScaleX(0f, seconds).SetEase(Ease.InQuad)).OnComplete(() =>
        {
            Face(cardInfo);
            t.DOScaleX(1f, seconds).SetEase(Ease.OutQuad);
        });
    }

    private void Face(CardInfo card) => UIEx.SetCardSprite(ui_Card, card.c, card.n);

    public void Back() => UIEx.SetSprite(ui_Card, "card", BackSprite);

    public void Reset()
    {
        Scheduler.Clear();
        if (_node == null) return;
        var cg = _node.GetComponent<CanvasGroup>();
        if (cg != null) cg.alpha = 1;
        _node.rectTransform.DOKill();
        if (ui_Card != null)
        {
            ui_Card.transform.DOKill();
            ui_Card.transform.localScale = Vector3.One;
            ui_Card.color = Color.white;
        }
        Back();
        _node.rectTransform.anchoredPosition = posOld;
        ShowChosedBg(false);
        cardInfo = new CardInfo();
        turned = false;
    }

    public void ShowChosedBg(bool show) => ui_bg?.SetActive(show);
    public bool Chosed() => ui_bg != null && ui_bg.activeSelf;

    public void Gray(bool gray)
    {
        if (ui_Card != null) ui_Card.color = gray ? GreyTint : Color.white;
    }

    public void Show(bool show) => _node?.SetActive(show);
    public bool IsActivitySelf() => _node != null && _node.activeSelf;
    public void ShowFather(bool show) => _node?.transform.parent?.gameObject.SetActive(show);

    private void ScaleTo(float s, float seconds)
    {
        if (_node == null) return;
        _node.rectTransform.DOKill();
        if (seconds <= 0) _node.rectTransform.localScale = new Vector3(s, s, 1);
        else _node.rectTransform.DOScale(new Vector3(s, s, 1), seconds).SetEase(Ease.OutQuart);
    }

    public void SetDeskCardBig() => ScaleTo(1f, 0.2f);
    private readonly float _bigScale = 0.9f;

    public void SetHandCardBig() => ScaleTo(_bigScale, 0.2f);
    public void SetHandCardSmall() => ScaleTo(0.3f, 0);
    public void SetDeskCardSmall() => ScaleTo(0.3f, 0);
}
