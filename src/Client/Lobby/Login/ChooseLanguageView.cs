/*
 * Fills a grid from LanguageMgr's languageDict when the panel is enabled, one row per language
 * cloned from a hidden template, with the current language marked. A click on a row leads to
 * Choose, which switches the language, shows a toast and closes the panel through
 * ChooseLanguageControl.
 */
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The language chooser: one button per offered language; a choice re-texts the open panels at once.</summary>
public sealed class ChooseLanguageView : ComponentEx
{
    public Button? ui_Btn_Close;
    public GameObject? ui_Ts_LanguageItem;
    public Transform? ui_Ts_Grid;
    public Text? ui_Text_Title;

    public LanguageType currSelectLanguage;
    public readonly List<Button> languageBtns = new();

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Ts_LanguageItem?.SetActive(false);
        languageBtns.Clear();
        var mgr = LanguageMgr.Instance;
        // Read on Enable to place the chosen mark; Choose leaves it unchanged, since it closes the
        // panel.
        currSelectLanguage = mgr.CurrLanguage;
        int i = 0;
        foreach (var kv in mgr.languageDict)
        {
            var item = UIHelper.Instantiate(ui_Ts_Grid, ui_Ts_LanguageItem, i + 1);
            if (item == null) break;
            item.SetActive(true);
            UIEx.SetChildText(item.transform, "Text", kv.Value.languageName);
            item.transform.Find("Img_Chosen")?.gameObject.SetActive(kv.Key == currSelectLanguage);
            var btn = item.GetComponent<Button>();
            if (btn == null) continue;
            var lang = kv.Key;
            btn.AddClick(() => Choose(lang));
            languageBtns.Add(btn);
            i++;
        }
    }

    public void Choose(LanguageType lang)
    {
        var mgr = LanguageMgr.Instance;
        mgr.CurrLanguage = lang;
        // The language is already switched here, so the toast below names the new one; without a
        // NetManager the tag check is skipped.
        if (NetManager.HasInstance) NetManager.Instance.CheckTag();
        FloatTextControl.ShowFloatText(FuncExtend.StringN("Text1032", mgr.CurrLanguageName));
        ChooseLanguageControl.Instance.CloseView();
    }
}
