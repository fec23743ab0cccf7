/*
 * Wraps one button node: sets its caption, alpha and light, and puts the node in a list its
 * creator passes in. SetContent also compares the new amount with the number held by PreHandleSys
 * and calls CallxxxLose when they differ.
 */
using Engine;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>One pre-action button: its caption, its chosen mark and, on the call-an-amount button, the amount.</summary>
public sealed class PreHandleBtnCmp : ComponentEx
{
    public Text? ui_Text;
    public GameObject? ui_light;
    public double callNum;
    private readonly GameObject _node;
    private readonly List<GameObject> _queue;

    public PreHandleBtnCmp(GameObject node, string? captionKey, List<GameObject> queue)
    {
        _node = node;
        _queue = queue;
        MyStart(node);
        if (captionKey != null) SetPreHandleText(FuncExtend.StringN(captionKey));
    }

    public GameObject Node => _node;

    /// <summary>Queues the button for the prompt; showing it also shows the pre-action group.</summary>
    public void Show(bool show)
    {
        if (!_queue.Contains(_node)) _queue.Add(_node);
        // The node's own active flag is not touched here, so Show(false) only queues the node and
        // hides nothing.
        if (show) _node.transform.parent?.gameObject.SetActive(true);
    }

    public void SetChose(bool chose)
    {
        ui_light?.SetActive(chose);
        if (ui_Text != null)
        {
            var c = ui_Text.color;
            ui_Text.color = c with { a = chose ? 1f : 200 / 255f };
        }
    }

    public void SetContent(double call)
    {
        SetPreHandleText(FuncExtend.StringN("Text50055", SceneTexasPokerView.AmountText(call)));
        // An unchanged amount skips the check. From callNum 100, a call of 200 stores 200 and runs
        // CallxxxLose if CallXXXNum is still 100, but not if it is 200.
        if (call != callNum)
        {
            callNum = call;
            if (PreHandleSys.Instance.CallXXXNum != callNum) PreHandleSys.Instance.CallxxxLose();
        }
    }

    public void SetPreHandleText(string str)
    {
        if (ui_Text != null) ui_Text.text = str;
    }
}
