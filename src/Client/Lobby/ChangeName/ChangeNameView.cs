using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The name panel: a nickname of digits, letters (the Portuguese accented ones too, in either
/// case), underscores and spaces. The name is the input's value, not the text it displays. A name
/// with another character names the first such character and sends nothing; a refusal of the server
/// shows its message and keeps the panel and the old name.
/// </summary>
public sealed class ChangeNameView : ComponentEx
{
    public const string EmptyKey = "Text1036";
    public const string ChangedKey = "Text1037";
    public const string RefusedCharKey = "Text50022";

    /// <summary>The characters a name may have, after lower-casing.</summary>
    public static readonly string permissibleCha = "1234567890qwertyuiopasdfghjklzxcvbnm_ áâãàçéêíóôõúü";

    public Text? ui_Text_Input;
    public InputField? ui_Input_Name;
    public Button? ui_Btn_Confirm;
    public Button? ui_Btn_Close;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
        ui_Btn_Confirm?.AddClick(On_Btn_Confirm);
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        if (ui_Input_Name != null) ui_Input_Name.text = "";
    }

    /// <summary>The first character of <paramref name="name"/> a nickname may not have (as typed), or null when every one is allowed.</summary>
    public static string? FirstRefusedCharacter(string name)
    {
        var e = StringInfo.GetTextElementEnumerator(name);
        while (e.MoveNext())
        {
            var ch = e.GetTextElement();
            var lower = ch.ToLowerInvariant();
            if (lower.Length != 1 || permissibleCha.IndexOf(lower[0]) < 0) return ch;
        }
        return null;
    }

    private void On_Btn_Confirm()
    {
        var name = ui_Input_Name?.text ?? "";
        if (string.IsNullOrWhiteSpace(name))
        {
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(EmptyKey));
            return;
        }
        if (FirstRefusedCharacter(name) is { } refused)
        {
            FloatTextControl.ShowFloatText(FuncExtend.StringN(RefusedCharKey, refused));
            return;
        }
        ChangeNameControl.Instance.Req_SetUserName(name, _ =>
        {
            var user = UserDataMgr.Instance;
            user.set_name_time = TimeTool.GetTimeStamp(true);
            user.name = name;
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(ChangedKey));
            ChangeNameControl.Instance.CloseView();
            EventManager.Instance.SendEvent(E_GAME_EVENT.On_ChangeNameSuc, new GameEvent());
        }, null);
    }
}
