/*
 * Checks the ToolsEx searches, child clearing and number helpers on small trees built by hand.
 * Clearing is checked after a Host.Step, once the frame has removed the children.
 */
using Engine;
using Holdem.UI;

namespace Client.Tests.UI;

public class ObjectTreeTests : Client.Tests.Core.CoreTestBase
{
    /// <summary>
    /// Tag tells apart objects that share a name.
    /// </summary>
    private sealed class Mark : MonoBehaviour { public string Tag = ""; }

    [Fact]
    public void Searches_are_pre_order_include_inactive_and_first_match_wins()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        var deep = new GameObject("Btn_Close"); deep.transform.SetParent(a.transform);
        deep.AddComponent<Mark>().Tag = "deep";
        // This one lies nearer the root but comes after "a" and its subtree, so a pre-order search
        // meets the deep one first.
        var later = new GameObject("Btn_Close"); later.transform.SetParent(root.transform);
        later.AddComponent<Mark>().Tag = "later";
        var hidden = new GameObject("ui_Btn"); hidden.transform.SetParent(root.transform);
        hidden.AddComponent<Mark>().Tag = "hidden";
        hidden.SetActive(false);

        Assert.Equal("deep", ToolsEx.FindScriptInChild<Mark>(root, "Btn_Close")!.Tag);
        Assert.Equal("hidden", ToolsEx.FindScriptInChild<Mark>(root, "ui_Btn")!.Tag);
        Assert.Equal("deep", ((Mark)ToolsEx.FindScriptInChild(root, typeof(Mark), "Btn_Close")!).Tag);
        // Mark derives from Component, yet asking for the base type finds nothing.
        Assert.Null(ToolsEx.FindScriptInChild(root, typeof(Component), "Btn_Close"));
        Assert.Null(ToolsEx.FindScriptInChild<Mark>(root, "Missing", "X"));
        // "Btn" starts two of the names and ends the third, so a name matches on any part of it.
        Assert.Equal(3, ToolsEx.FindScriptsInChild<Mark>(root, "Btn").Count);
        Assert.Equal("root/a/Btn_Close", deep.GetFullPath());
        Assert.Equal("root", root.GetFullPath());
    }

    [Fact]
    public void ClearChildren_keeps_the_template()
    {
        var node = new GameObject("node");
        foreach (var n in new[] { "Item", "x", "Item", "y" }) new GameObject(n).transform.SetParent(node.transform);
        ToolsEx.ClearChildren(node.transform, "Item");
        Host.Step();
        Assert.Equal(new[] { "Item", "Item" }, node.transform.Children.Select(c => c.gameObject.name));
        // With no template name, nothing is kept.
        ToolsEx.ClearChildren(node.transform, null);
        Host.Step();
        Assert.Equal(0, node.transform.childCount);
    }

    /// <summary>
    /// 90061 seconds is one day plus 1:01:01, and the day is lost.
    /// </summary>
    [Theory]
    [InlineData(59, "00:00:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(90061, "01:01:01")]
    public void ConverttoData_drops_days(int s, string text) => Assert.Equal(text, ToolsEx.ConverttoData(s));

    [Fact]
    public void Small_helpers()
    {
        // Digits count from the right, starting at zero: in 507 place 1 is 0, and place 3 does not
        // exist, giving -1.
        Assert.Equal(0, ToolsEx.GetNumbyNum(507, 1));
        Assert.Equal(-1, ToolsEx.GetNumbyNum(507, 3));
        // A lower bound above the upper one is returned as it is; otherwise the upper bound is
        // excluded.
        Assert.Equal(5, ToolsEx.GetRandom(5, 2));
        Assert.InRange(ToolsEx.GetRandom(0, 3), 0, 2);
    }
}
