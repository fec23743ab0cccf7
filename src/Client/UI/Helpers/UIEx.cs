using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>Click binding with its sound, and sprites set from atlas bundles (currency icons, card faces).</summary>
public static class UIEx
{
    public const string PressSound = "sfx_button_press";
    public const string CloseSound = "sfx_button_close";
    public const string CloseButtonName = "Btn_Close";

    private static void Play(string? sound) => SoundMgr.Instance.PlaySound(string.IsNullOrEmpty(sound) ? PressSound : sound);

    /// <summary>Replaces every click handler with one that runs <paramref name="onClick"/>, then plays the sound (the press sound when none).</summary>
    public static void AddClick(this Button self, Action? onClick, string? sound = null)
    {
        if (self == null) return;
        self.onClick.RemoveAllListeners();
        self.onClick.AddListener(() =>
        {
            onClick?.Invoke();
            Play(sound);
        });
    }

    /// <summary>The same, passing the button; a button named "Btn_Close" always plays the close sound.</summary>
    public static void AddClick(this Button self, Action<Button>? onClick, string? sound = null)
    {
        if (self == null) return;
        self.onClick.RemoveAllListeners();
        self.onClick.AddListener(() =>
        {
            onClick?.Invoke(self);
            Play(self.gameObject.name == CloseButtonName ? CloseSound : sound);
        });
    }

    /// <summary>Replaces every value-changed handler with one that runs <paramref name="onClick"/> with the new state, then plays the sound.</summary>
    public static void AddClick(this Toggle self, Action<bool>? onClick, string? sound = null)
    {
        if (self == null) return;
        self.onValueChanged.RemoveAllListeners();
        self.onValueChanged.AddListener(isOn =>
        {
            onClick?.Invoke(isOn);
            Play(sound);
        });
    }

    /// <summary>Sets the text of the text component at a path below <paramref name="tran"/>.</summary>
    public static void SetChildText(Transform? tran, string childPath, string content)
    {
        var t = tran?.GetChildComponent<Text>(childPath);
        if (t != null) t.text = content;
    }

    /// <summary>Loads a stand-alone sprite resource; with <paramref name="isMutilLanguage"/> the language
    /// suffix goes before the path's extension.</summary>
    public static void SetNormalSprite(Image? img, string resPath, bool setNativeSize = false, bool isMutilLanguage = false, Action<Sprite?>? callback = null)
    {
        if (img == null || string.IsNullOrEmpty(resPath)) return;
        var path = isMutilLanguage ? MutilLanguageNormalImage.WithSuffix(resPath, LanguageMgr.Instance.CurrLanguageSuffix) : resPath;
        Assetbundle.ResourceManager.Instance.LoadNormalSprite(path, sprite =>
        {
            if (!EngineObject.Alive(img)) return;
            img.sprite = sprite;
            if (setNativeSize && sprite != null) img.SetNativeSize();
            callback?.Invoke(sprite);
        });
    }

    /// <summary>Loads the atlas bundle and sets its sprite <paramref name="picName"/> (with the language
    /// suffix when asked); a name the atlas lacks leaves the image empty and gives the callback none.</summary>
    public static void SetSprite(Image? img, string atlas, string picName, bool setNativeSize = false, bool isMutilLanguage = false, Action<Sprite?>? callback = null)
    {
        if (img == null || string.IsNullOrEmpty(atlas)) return;
        var name = isMutilLanguage ? picName + LanguageMgr.Instance.CurrLanguageSuffix : picName;
        LoadAtlasSprite(img, atlas, name, sprite =>
        {
            if (!EngineObject.Alive(img)) return;
            img.sprite = sprite;
            if (setNativeSize && sprite != null) img.SetNativeSize();
            callback?.Invoke(sprite);
        });
    }

    private static void LoadAtlasSprite(object user, string atlas, string name, Action<Sprite?> done)
    {
        Assetbundle.ResourceManager.Instance.LoadAsync(AtlasMgr.AtlasRoot + atlas,
            (_, info) => done(info.Require<AtlasSprites>(user)?.GetSprite(name)),
            (path, code) =>
            {
                Debug.LogError($"atlas bundle \"{path}\" failed to load ({code})");
                done(null);
            });
    }

    /// <summary>The currency icon's sprite name: chips "Common_Money_1", VIP and bonus money "Common_Money_2".</summary>
    public static string CurrencySpriteName(int moneyType) => moneyType switch
    {
        (int)CurrencyType.MoneyVip or (int)CurrencyType.MoneyBonus => "Common_Money_2",
        (int)CurrencyType.MoneyCM => "Common_Money_1",
        _ => "",
    };

    /// <summary>The award heap's sprite name: chips "Icon_ChipHeap3", VIP and bonus money "Icon_VipHeap3".</summary>
    public static string CurrencyAwardSpriteName(int moneyType) => moneyType switch
    {
        (int)CurrencyType.MoneyVip or (int)CurrencyType.MoneyBonus => "Icon_VipHeap3",
        (int)CurrencyType.MoneyCM => "Icon_ChipHeap3",
        _ => "",
    };

    public static void SetSprite_Currency(Image? img, int moneyType, bool setNativeSize = false, bool isMutilLanguage = false, Action<Sprite?>? callback = null) =>
        SetSprite(img, "Common", CurrencySpriteName(moneyType), setNativeSize, isMutilLanguage, callback);

    public static void SetSprite_Currency(Image? img, CurrencyType moneyType, bool setNativeSize = false, bool isMutilLanguage = false, Action<Sprite?>? callback = null) =>
        SetSprite_Currency(img, (int)moneyType, setNativeSize, isMutilLanguage, callback);

    public static void SetSprite_CurrencyAward(Image? img, int moneyType, bool setNativeSize = false, bool isMutilLanguage = false, Action<Sprite?>? callback = null) =>
        SetSprite(img, "Common", CurrencyAwardSpriteName(moneyType), setNativeSize, isMutilLanguage, callback);

    public static void SetSprite_Common(Image? img, string picName, bool setNativeSize = false, bool isMutilLanguage = false, Action<Sprite?>? callback = null) =>
        SetSprite(img, "Common", picName, setNativeSize, isMutilLanguage, callback);

    public static void SetSprite_Hall(Image? img, string picName, bool setNativeSize = false, bool isMutilLanguage = false, Action<Sprite?>? callback = null) =>
        SetSprite(img, "Hall", picName, setNativeSize, isMutilLanguage, callback);

    public static void SetSprite_Collection(Image? img, string picName, bool setNativeSize = false, bool isMutilLanguage = false, Action<Sprite?>? callback = null) =>
        SetSprite(img, "Collection", picName, setNativeSize, isMutilLanguage, callback);

    /// <summary>Sets a card's face from the atlas "card".</summary>
    public static void SetCardSprite(Image? img, int color, int num) =>
        SetSprite(img, "card", GetCardSpriteString(color, num), false, false, null);

    /// <summary>A card face's sprite name: the suit's prefix (1 diamonds, 2 clubs, 3 hearts, 4 spades;
    /// anything else logs "color err" and uses diamonds), then the rank number + 1.</summary>
    public static string GetCardSpriteString(int color, int num)
    {
        string prefix;
        switch (color)
        {
            case 1: prefix = "Diamonds_"; break;
            case 2: prefix = "Clubs_"; break;
            case 3: prefix = "Hearts_"; break;
            case 4: prefix = "Spades_"; break;
            default:
                Debug.LogError("color err");
                prefix = "Diamonds_";
                break;
        }
        return prefix + (num + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
