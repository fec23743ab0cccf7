/*
 * Objects are dumped through PrintClass and the results compared with exact strings, while a sink
 * catches what Print writes to the log. The small classes nested here give the dump its cases:
 * plain fields, inheritance, references that loop, and members marked Secret. The masking test
 * runs each object through both the text and the JSON form as well as the log, since a secret
 * could leak through any of them. Console output is off, and Dispose removes the sink and resets
 * the static state.
 */
using Engine;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Commerce;

namespace Client.Tests.DevTools;

/// <summary>The developers' log: the dump's forms, its guard against cycles, and secrets that never reach a line.</summary>
[Collection(Client.Tests.Resources.ClientStaticCollection.Name)]
public sealed class PrintTests : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _logs = new();
    private readonly Action<LogLevel, string> _sink;

    public PrintTests()
    {
        Debug.ConsoleEnabled = false;
        _sink = (l, t) => { lock (_logs) _logs.Add((l, t)); };
        Debug.AddSink(_sink);
    }

    public void Dispose()
    {
        Debug.RemoveSink(_sink);
        Host.ResetAll();
        ClientStatics.ResetAll();
    }

    /// <summary>
    /// Its initial values appear literally in the expected dumps, so changing a default or the
    /// field order breaks them.
    /// </summary>
    public sealed class Rec
    {
        public int type = 3;
        public string name = "ab";
        public List<string> tags = new();
        public object? data;
    }

    public class Base { public int b = 1; }
    public sealed class Derived : Base { public int d = 2; public byte[] raw = { 0x0A, 0xFF }; public Dictionary<string, int> map = new() { ["a"] = 1 }; }

    /// <summary>
    /// Can loop in two ways, through next and through the list, and the cycle test uses both.
    /// </summary>
    public sealed class Node { public string name = ""; public Node? next; public List<Node> kids = new(); }

    /// <summary>
    /// The type name is written for the outermost object alone; records inside a list or a field
    /// begin directly with the brace.
    /// </summary>
    public static TheoryData<object?, string> Dumps => new()
    {
        { null, "{null}" },
        { new List<int> { 1, 2, 3 }, "[1,2,3]" },
        { new Dictionary<string, int> { ["a"] = 1 }, "{[a]=1}" },
        { "1.5", "5:1.5" },
        { new Rec(), "PrintTests+Rec:{type:3,name:ab,tags:[],data:null}" },
        // Own fields before the base's; a byte array as hexadecimal digits; a list of records; an array has no fields.
        { new Derived(), "PrintTests+Derived:{d:2,raw:[0AFF],map:{[a]=1},b:1}" },
        { new List<Rec?> { new Rec { tags = { "x" } }, null }, "[{type:3,name:ab,tags:[x],data:null},null]" },
        { new Rec { data = new[] { 1, 2 } }, "PrintTests+Rec:{type:3,name:ab,tags:[],data:{}}" },
    };

    [Theory]
    [MemberData(nameof(Dumps))]
    public void The_dump_writes_lists_dictionaries_values_and_fields_in_one_line(object? obj, string expected) =>
        Assert.Equal(expected, PrintClass.ToString(obj));

    [Fact]
    public void A_record_that_leads_back_to_itself_is_written_once_with_the_cycle_marked()
    {
        var a = new Node { name = "a" };
        var b = new Node { name = "b", next = a };
        a.next = b;
        a.kids.Add(a);
        var text = PrintClass.ToString(a);
        // From a, next leads to b, whose next is a again and is marked. The kids list of a holds a
        // itself and is marked too.
        Assert.Equal("PrintTests+Node:{name:a,next:{name:b,next:{cycle},kids:[]},kids:[{cycle}]}", text);
        // The same object twice side by side is no cycle.
        var shared = new Node { name = "s" };
        // The guard looks at the objects being written at that moment, not at all seen so far, so
        // the second copy is written in full.
        Assert.Equal("[{name:s,next:null,kids:[]},{name:s,next:null,kids:[]}]", PrintClass.ToString(new List<Node> { shared, shared }));
        Assert.DoesNotContain("cycle", PrintClass.ToJson(new Node { name = "j", next = new Node { name = "k" } }));
        Assert.Contains("\"name\":\"a\"", PrintClass.ToJson(a)); // written, the loop left out
    }

    /// <summary>
    /// Marked on the class, so a field of this type is masked whole (form:***) without an attribute
    /// on the field.
    /// </summary>
    [Secret]
    public sealed class CashOutForm { public string holder = "Maria Silva"; public string amount = "50"; }

    public sealed class Wrapper { public string note = "visible"; public CashOutForm form = new(); [Secret] public string pin2 = "4321"; }

    [Fact]
    public void Passwords_tokens_payment_form_values_and_cash_out_details_never_reach_a_line()
    {
        var login = new CS_LoginWithPwd { phone = "5511999990000", password = "0c9669ec677a29edba9daea8a68227df", re_password = "0c9669ec677a29edba9daea8a68227df" };
        var socketLogin = new CS_Login { type = 5001, data = new CS_LoginData { authorization = "game-token-123" } };
        var form = new ReqQueryData { order_id = "o-7" };
        form.AddExtData("cpf", "12345678909");
        form.AddExtData("email", "maria@example.com");
        var secrets = new[] { "0c9669ec677a29edba9daea8a68227df", "game-token-123", "12345678909", "maria@example.com", "Maria Silva", "4321" };
        var wrapper = new Wrapper();
        var lines = new List<string>();
        // The dictionary has no attribute to go by, so its value can only be masked because of the
        // key "password".
        foreach (var obj in new object[] { login, socketLogin, form, wrapper, new CashOutForm(), new Dictionary<string, string> { ["password"] = "4321" } })
        {
            lines.Add(PrintClass.ToString(obj));
            lines.Add(PrintClass.ToJson(obj));
        }
        Print.LogClass(login);
        Print.LogAsJson(form);
        Print.GreenAsJson(socketLogin);
        // The logged lines go in last, which keeps the indexes used below unchanged.
        lines.AddRange(_logs.Select(l => l.Text));
        foreach (var line in lines)
            foreach (var s in secrets)
                Assert.False(line.Contains(s, StringComparison.Ordinal), $"a secret ({s}) in: {line}");
        // What is not secret is still there to read.
        Assert.Contains("phone:5511999990000", lines[0]);
        Assert.Contains("password:***", lines[0]);
        Assert.Contains("order_id:o-7", lines[4]);
        Assert.Contains("extDatas:[[cpf]=***,[email]=***]", lines[4]);
        Assert.Contains("note:visible,form:***,pin2:***", lines[6]);
        Assert.Contains("\"cpf=***\"", lines[5]);
        // One line per Print call; without this check, a call that logged nothing would pass the
        // search for secrets unnoticed.
        Assert.Equal(3, _logs.Count);
    }

    [Fact]
    public void The_log_joins_arguments_and_keeps_the_colour_tag_for_the_terminal()
    {
        // Every argument gets four spaces in front, the first included, and null is written as a
        // word.
        Assert.Equal("    1    a    null", DebugTest.GetParamsStr(1, "a", null));
        Assert.Equal("", DebugTest.GetParamsStr());
        Print.Green(1, "a");
        Print.Log();
        Print.RedClass(new Rec());
        // Three calls but two lines: Log without arguments writes an empty line, and RedClass adds
        // none.
        Assert.Equal(new[] { "<color=#04FF10FF>    1    a</color>", "" }, _logs.Select(l => l.Text));
        // The hexadecimal pairs 04, FF and 10 become 4, 255 and 16, and the final FF for alpha is
        // dropped. The tag's end becomes the reset code.
        Assert.Equal("\u001b[38;2;4;255;16m    1    a\u001b[0m and \u001b[38;2;255;255;0mx\u001b[0m",
            ConsoleColours.ToAnsi("<color=#04FF10FF>    1    a</color> and <color=yellow>x</color>"));
        // A colour name that is not known leaves the text and its tags as they were.
        Assert.Equal("<color=nosuch>x</color>", ConsoleColours.ToAnsi("<color=nosuch>x</color>"));
    }
}
