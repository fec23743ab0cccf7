using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>One phrase of the quick-chat panel: a click sends the phrase's own chat type to the table.</summary>
public sealed class ItemChatCmp : ComponentEx
{
    public Text? ui_Text;
    public Button? ui_ButtonGoodCard;
    public string str = "init";

    public ItemChatCmp(GameObject node) => MyStart(node);

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_ButtonGoodCard?.AddClick(OnClickBtn);
    }

    public void Refresh(string text)
    {
        str = text;
        if (ui_Text != null) ui_Text.text = text;
    }

    /// <summary>The chat type of the phrase shown; none for a spare item.</summary>
    public int? ChatType
    {
        get
        {
            foreach (var (phrase, type) in ModuleUIChatView.Phrases)
                if (phrase == str) return (int)type;
            return null;
        }
    }

    public void OnClickBtn()
    {
        if (ChatType is not int type) return;
        SceneTexasPokerControl.Instance.CS_Chat(type, UserDataMgr.Instance.UserID, -1);
    }
}
