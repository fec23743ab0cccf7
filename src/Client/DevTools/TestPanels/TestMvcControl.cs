/*
 * Runs a developers' panel that sends one test event when its button is clicked, then closes
 * itself. The controller keeps a single view, created on first use, and TestPanel starts it on a
 * pooled object.
 */
using Holdem.Core;
using Holdem.UI;

namespace Holdem.DevTools;

public sealed class TestMvcModule { }

/// <summary>The developers' test panel "TestUi": its button raises the test event and closes the panel.</summary>
public sealed class TestMvcControl : Controller<TestMvcControl>
{
    public const string ResName = "TestUi";
    public const string TesterName = "tester";
    public readonly TestMvcModule Module = new();

    public TestMvcControl() => PanelViews.Register(ResName, typeof(TestMvcView));

    public TestMvcView View => (TestMvcView)(view ??= new TestMvcView());

    public void ShowView(UILayer layer) => TestPanel.Show(View, layer);

    public override void CloseView() => View.MyDestroy();
}

public sealed class TestMvcView : ComponentEx
{
    public Engine.Button? ui_tester;
    public Engine.Image? ui_bg;

    public TestMvcView() => m_name = TestMvcControl.ResName;

    public override void MyStart(Engine.GameObject go)
    {
        base.MyStart(go);
        SetText();
        if (ui_tester != null) Holdem.Table.TableClicks.Bind(ui_tester.gameObject, OnClick);
        go.SetActive(true);
    }

    public void OnClick(Engine.GameObject? go)
    {
        // The payload must be the event's first parameter, since TestBtnView reads index 0 as an
        // EventBrix; while that panel is active it logs "receive==>name:tester age=>100".
        EventManager.Instance.SendEvent(E_GAME_EVENT.Test_OfBrix, new GameEvent(new EventBrix { name = TestMvcControl.TesterName, age = 100 }));
        MyDestroy();
    }

    public override void SetText() => Holdem.Lobby.LangText.ApplyAll(gameObject);

    /// <summary>
    /// TestPanel hides the object first, then calls the base close passed here.
    /// </summary>
    public override void MyDestroy() => TestPanel.Close(this, base.MyDestroy);
}
