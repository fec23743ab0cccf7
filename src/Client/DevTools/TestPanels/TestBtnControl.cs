/*
 * Runs a developers' panel whose one view the controller creates on first use and keeps. Showing
 * it goes through TestPanel, which starts the view on a pooled object, where MyStart binds the
 * button and begins listening. The button opens the TestUi panel, whose own click sends
 * Test_OfBrix back to OnEvent here. MyDestroy ends the listening before the object is given up.
 */
using Holdem.Core;
using Holdem.UI;

namespace Holdem.DevTools;

public sealed class TestBtnModule { }

/// <summary>The developers' test panel "TestBtn": its button opens the "TestUi" panel, and it logs the test event it hears.</summary>
public sealed class TestBtnControl : Controller<TestBtnControl>
{
    public const string ResName = "TestBtn";
    public readonly TestBtnModule Module = new();

    public TestBtnControl() => PanelViews.Register(ResName, typeof(TestBtnView));

    public TestBtnView View => (TestBtnView)(view ??= new TestBtnView());

    public void ShowView(UILayer layer) => TestPanel.Show(View, layer);

    public override void CloseView() => View.MyDestroy();
}

public sealed class TestBtnView : ComponentEx, IEventReceiver
{
    public Engine.Button? ui_kkk;
    /// <summary>
    /// MyStart runs on each show of the same view, so this flag keeps a repeated show without a
    /// close from registering the receiver twice.
    /// </summary>
    private bool _listening;

    public TestBtnView() => m_name = TestBtnControl.ResName;

    public override void MyStart(Engine.GameObject go)
    {
        base.MyStart(go);
        SetText();
        go.SetActive(true);
        if (ui_kkk != null) Holdem.Table.TableClicks.Bind(ui_kkk.gameObject, _ => Test());
        if (!_listening) EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.Test_OfBrix);
        _listening = true;
    }

    /// <summary>Opens the "TestUi" panel on the click layer.</summary>
    public void Test() => TestMvcControl.Instance.ShowView(UILayer.CLICK);

    public void OnEvent(GameEvent e)
    {
        // A hidden panel hears nothing.
        if (gameObject == null || !gameObject.activeInHierarchy) return;
        if (e.GetEventType() == E_GAME_EVENT.language_change) LogUtils.LogError("language_change");
        else if (e.GetEventType() == E_GAME_EVENT.Test_OfBrix && e.GetParamDataByIndex(0) is EventBrix brix)
            Engine.Debug.LogError("receive==>name:" + brix.name + " age=>" + brix.age);
    }

    public override void SetText() => Holdem.Lobby.LangText.ApplyAll(gameObject);

    public override void MyDestroy()
    {
        EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.Test_OfBrix);
        _listening = false;
        // The base close goes in as a delegate because calling MyDestroy on the view from
        // TestPanel would re-enter this override.
        TestPanel.Close(this, base.MyDestroy);
    }
}
