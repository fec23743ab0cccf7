/*
 * Shows a small popup that leads the player on to the collection panel. The view wires both
 * buttons in Start, and both close the popup through the shared control; the collection button
 * then hands over to CollectionControl.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

public sealed class CollectionEntryModule { }

/// <summary>The entry popup to the collection (weight 16); nothing asks for it yet.</summary>
public sealed class CollectionEntryControl : PopupControl<CollectionEntryControl, CollectionEntryView, CollectionEntryModule>
{
    public const string ResName = "CollectionEntryPanel";

    public CollectionEntryControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void ShowView(CollectionEntryModule? data) => Open(data, false);
}

public sealed class CollectionEntryView : QueuedPopupView
{
    public Button? ui_Btn_Close;
    public Button? ui_Btn_Collection;
    public Text? ui_Text_BtnCollection;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => CollectionEntryControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_Collection?.AddClick(() =>
        {
            // Closed first, so that this popup does not stay up together with the collection.
            CollectionEntryControl.Instance.CloseView();
            CollectionControl.Instance.ShowView();
        });
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        // Runs after ApplyAll, so this text wins if the label also carries a LangText key.
        if (ui_Text_BtnCollection != null) ui_Text_BtnCollection.text = LanguageMgr.Instance.GetText("Text50037");
    }
}
