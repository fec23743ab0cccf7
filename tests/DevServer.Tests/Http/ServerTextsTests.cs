/*
 * Checks the Portuguese translations of the server's refusal messages. One test compares sample
 * texts with changing parts; the other scans the server's own source files for ApiResult.Fail
 * calls, extracts the message literals with a small hand-written scanner and asks ServerTexts for
 * each. The scan therefore needs the repository's source tree on disk, not just the built
 * binaries.
 */
using System.Text;
using System.Text.RegularExpressions;
using DevServer.Http;

namespace DevServer.Tests.Http;

public class ServerTextsTests
{
    [Theory]
    [InlineData("A name has at most 16 characters", "Um nome tem no máximo 16 caracteres")]
    [InlineData("A name cannot contain \"admin\"", "Um nome não pode conter \"admin\"")]
    [InlineData("Please fill in: Full name", "Preencha: Nome completo")]
    [InlineData("CPF is too long", "CPF é longo demais")]
    [InlineData("Too many wrong passwords: try again in 5 minutes", "Senha errada vezes demais: tente novamente em 5 minutos")]
    [InlineData("field 'name' is too long", "field 'name' is too long")] // a faulty client's refusal stays English
    public void TextsWithAChangingPartAreTranslatedAroundIt(string english, string portuguese)
    {
        Assert.Equal(portuguese, ServerTexts.For(english, "pt-BR"));
        // Asking for English must return the text untouched.
        Assert.Equal(english, ServerTexts.For(english, "en"));
    }

    /// <summary>Every text written into a refusal (<c>ApiResult.Fail(code, "…")</c>) anywhere in the
    /// server has its Portuguese; a changing part ({…} in an interpolated text) is tried as a number.</summary>
    [Fact]
    public void EveryRefusalTextOfTheServerHasItsPortuguese()
    {
        // Climbs from the test's output directory to the one that holds the solution file; root
        // ends up null when no parent has it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Holdem.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var missing = new List<string>();
        int seen = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "tools", "DevServer"), "*.cs", SearchOption.AllDirectories))
        {
            // The separators on both sides limit the match to whole directory names, so a folder
            // called "objects" is still scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var source = File.ReadAllText(file);
            foreach (Match call in Regex.Matches(source, @"ApiResult\.Fail\("))
            {
                foreach (var text in MessageLiterals(source, call.Index + call.Length))
                {
                    seen++;
                    // A text without a translation comes back unchanged, which is how a gap is
                    // detected. Gaps are collected so that one run lists them all.
                    if (ServerTexts.For(text, "pt-BR") == text) missing.Add($"{Path.GetFileName(file)}: {text}");
                }
            }
        }
        // Without this the test would pass with nothing checked if the pattern stopped matching.
        Assert.True(seen > 20, $"only {seen} refusal texts found: has the way refusals are written changed?");
        Assert.True(missing.Count == 0, "refusal texts without Portuguese in ServerTexts:\n" + string.Join("\n", missing));
    }

    /// <summary>The string literals of the call's second argument (from <paramref name="at"/>, just
    /// inside the parenthesis), holes of interpolated ones filled with "16".</summary>
    private static IEnumerable<string> MessageLiterals(string s, int at)
    {
        // depth counts brackets open inside the call, and argument counts the commas seen at depth
        // 0. For Fail(1004, ok ? "a" : $"b {n}") the comma raises argument to 1, and the scan
        // yields "a" and "b 16".
        int depth = 0, argument = 0;
        for (int i = at; i < s.Length; i++)
        {
            char c = s[i];
            // A literal is consumed whole, so that brackets and commas inside it do not disturb
            // the counts.
            if (c == '"' || (c == '$' && i + 1 < s.Length && s[i + 1] == '"'))
            {
                bool interpolated = c == '$';
                if (interpolated) i++;
                var text = new StringBuilder();
                for (i++; i < s.Length && s[i] != '"'; i++)
                {
                    // The backslash is dropped and the next character is kept, so \" gives a plain
                    // quote; only \n and \t are converted.
                    if (s[i] == '\\') { i++; text.Append(s[i] switch { 'n' => '\n', 't' => '\t', var e => e }); }
                    else if (interpolated && s[i] == '{')
                    {
                        while (s[i] != '}') i++;
                        // i now stands on the closing brace, and the loop's own increment steps
                        // past it.
                        text.Append("16");
                    }
                    else text.Append(s[i]);
                }
                if (argument == 1) yield return text.ToString();
            }
            else if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                // A closing bracket at depth 0 is the end of the Fail call itself; a nested one
                // only lowers the depth.
                if (depth-- == 0) yield break;
            }
            else if (c == ',' && depth == 0) argument++;
        }
    }
}
