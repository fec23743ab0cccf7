using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// One language's hand-category banners: a ribbon per tier (blue, purple, orange, gold) with the
/// category's picture and name, and the two special effects of the high card and the royal flush.
/// </summary>
public sealed class CardTypeEffCmp : ComponentEx
{
    public GameObject? ui_VFX_01, ui_gold, ui_orange, ui_Purple, ui_blue, ui_VFX_10;

    private IEnumerable<GameObject?> All => [ui_VFX_01, ui_gold, ui_orange, ui_Purple, ui_blue, ui_VFX_10];

    public void Reset()
    {
        foreach (var e in All) e?.SetActive(false);
    }

    /// <summary>The effect shown for a category, or null.</summary>
    public GameObject? EffectOf(int category) => category switch
    {
        1 => ui_VFX_10,
        2 or 3 => ui_blue,
        4 or 5 => ui_Purple,
        6 or 7 => ui_orange,
        8 or 9 => ui_gold,
        10 => ui_VFX_01,
        _ => null,
    };

    public void ShowEffCardType(int category)
    {
        Reset();
        var effect = EffectOf(category);
        if (effect == null) return;
        if (category is >= 2 and <= 9) SetSprite(category, effect);
        if (ToolsEx.FindScriptInChild<Text>(effect, "TextCardType") is { } name)
            name.text = FuncExtend.StringN(PlayerCardTypeKey(category));
        effect.SetActive(true);
        // The banner lands with a small overshoot.
        var t = effect.transform;
        t.DOKill();
        t.localScale = new Vector3(0.6f, 0.6f, 1);
        t.DOScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>The language key of a category's name (a high card for anything unknown).</summary>
    public static string PlayerCardTypeKey(int category) => category is >= 2 and <= 10 ? "Text" + (10133 + category) : "Text10134";

    public static string SpriteOf(int category) => category switch
    {
        2 => "l_OnePair",
        3 => "l_TwoPair",
        4 => "l_ThreeOfAKind",
        5 => "h_Straight",
        6 => "h_Flush",
        7 => "h_FullHouse",
        8 => "d_FourOfAKind",
        9 => "d_StraightFlush",
        _ => "l_HighCard",
    };

    public void SetSprite(int category, GameObject effect)
    {
        var image = ToolsEx.FindScriptInChild<Image>(effect, "ImageCardType");
        if (image == null) return;
        UIEx.SetSprite(image, "Game1", SpriteOf(category), true, true);
    }
}

/// <summary>
/// The winning-hand banner of the showdown: the first winner's hand category, drawn in the
/// player's language, for a player who took part in the hand to its end.
/// </summary>
public sealed class GameResultCardtypeCmp : ComponentEx
{
    public GameObject? ui_EffResultBg, ui_EffResultType, ui_effCradTtypeEnglish, ui_eff_CradTtype_Portuguese;
    public CardTypeEffCmp? cardTypeEffCmpEng, cardTypeEffCmpPt;

    /// <summary>Whether the own seat folded this hand (the table's own seat widget tells).</summary>
    public Func<bool> SelfFolded = () => false;

    public GameResultCardtypeCmp(GameObject node) => MyStart(node);

    protected override void Start(GameObject go)
    {
        ui_EffResultBg?.SetActive(false);
        ui_EffResultType?.SetActive(false);
        cardTypeEffCmpEng ??= new CardTypeEffCmp();
        cardTypeEffCmpPt ??= new CardTypeEffCmp();
        if (ui_effCradTtypeEnglish != null) cardTypeEffCmpEng.MyStart(ui_effCradTtypeEnglish);
        if (ui_eff_CradTtype_Portuguese != null) cardTypeEffCmpPt.MyStart(ui_eff_CradTtype_Portuguese);
    }

    public void Reset()
    {
        cardTypeEffCmpEng?.Reset();
        cardTypeEffCmpPt?.Reset();
    }

    public void Show(bool show) => gameObject?.SetActive(show);

    public void SetBgAndSprite(int category)
    {
        ui_effCradTtypeEnglish?.SetActive(false);
        ui_eff_CradTtype_Portuguese?.SetActive(false);
        switch (LanguageMgr.Instance.CurrLanguage)
        {
            case LanguageType.Portuguese:
                ui_eff_CradTtype_Portuguese?.SetActive(true);
                cardTypeEffCmpPt?.ShowEffCardType(category);
                break;
            case LanguageType.English:
                ui_effCradTtypeEnglish?.SetActive(true);
                cardTypeEffCmpEng?.ShowEffCardType(category);
                break;
        }
    }

    /// <summary>Shows the first winner's category when the own player saw the hand through and the board has more than two cards.</summary>
    public void HandleGameResultEffCardType(SC_GAME_RESULT data)
    {
        if (SelfFolded()) return;
        var model = SceneTexasPokerControl.Instance.Model;
        if (!model.GetPlayerInThisRoundSelf()) return;
        var first = PokerTools.GetWinnersDetailFirst(data);
        if (model.GetDeskCardNum() > 2 && first != null && CheckShowCardTypeResult(data))
        {
            Show(true);
            SetBgAndSprite(first.type);
        }
    }

    public static bool CheckShowCardTypeResult(SC_GAME_RESULT data) =>
        data.data?.details?.Any(d => d != null && d.status is 0 or 2) == true;
}
