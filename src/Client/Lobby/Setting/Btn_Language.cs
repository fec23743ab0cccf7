/*
 * Ties one grid button to a language: Show stores the view and language and binds the press, and
 * OnClick moves the selection, switches LanguageMgr and has SettingView rebuild its buttons.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>One language button of the settings: the selected or the normal look, the language's
/// own name in both, and a press that switches to it.</summary>
public sealed class Btn_Language : ComponentEx
{
    public GameObject? ui_Group_Select;
    public GameObject? ui_Group_Normal;
    public Text? ui_Text_Select;
    public Text? ui_Text_Normal;

    public SettingView? settingView;
    public LanguageType lanType;
    private readonly Button? _button;

    public Btn_Language(GameObject node)
    {
        MyStart(node);
        _button = node.GetComponent<Button>();
    }

    public void Show(SettingView view, LanguageType lanType)
    {
        settingView = view;
        this.lanType = lanType;
        var mgr = LanguageMgr.Instance;
        SetState(mgr.CurrLanguage == lanType);
        var name = mgr.GetLanguageName(lanType);
        if (ui_Text_Select != null) ui_Text_Select.text = name;
        if (ui_Text_Normal != null) ui_Text_Normal.text = name;
        _button?.AddClick(OnClick);
    }

    private void OnClick()
    {
        var mgr = LanguageMgr.Instance;
        // Pressing the language already in use ends here, with no rebuild and no confirmation
        // panel.
        if (mgr.CurrLanguage == lanType) return;
        var view = settingView;
        view?.SetSelectState(this);
        // Must precede Refresh: that reruns ShowLanguages, which makes new Btn_Language objects
        // and compares each language with CurrLanguage to pick its look, so refreshing first would
        // mark the old language as selected.
        mgr.CurrLanguage = lanType;
        if (Holdem.Net.NetManager.HasInstance) Holdem.Net.NetManager.Instance.CheckTag();
        view?.Refresh();
        SetState(true);
        ConfirmPanelControl.ShowOkPanel(FuncExtend.StringN("Text1032", mgr.GetLanguageName(lanType)), null);
    }

    public void SetState(bool isOn)
    {
        ui_Group_Select?.SetActive(isOn);
        ui_Group_Normal?.SetActive(!isOn);
    }
}
