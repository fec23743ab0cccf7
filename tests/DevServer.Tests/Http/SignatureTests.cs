/*
 * Fixes the request signature as a contract: parameters are sorted by name, joined as name=value
 * with "&", preceded by the token if there is one and followed by the key, and the result is
 * hashed with SHA-1. SignText gives the text before hashing and Compute the final hex digest, so
 * the cases check both against each other. TestApi signs its requests with the same class.
 */
using Holdem.Shared;

namespace DevServer.Tests.Http;

public class SignatureTests
{
    private static KeyValuePair<string, string?> P(string name, string? value) => new(name, value);

    [Fact]
    public void GoldenGameStartSignature()
    {
        var parameters = new[]
        {
            P("game_id", "2"), P("room_id", "11"), P("timezone", "UTC"), P("timestamp", "1700000000"),
            P("bundle_id", "com.example.app"), P("extDatas", "X"),
        };
        // A fixed digest over typical game/start fields: any change to sorting, separators or the
        // place of token and key shows up here.
        Assert.Equal("1dd69293a7d5dfc55d177cddf66640f2805379be", Signature.Compute(parameters, "TOKEN", "KEY"));
    }

    public static TheoryData<string, KeyValuePair<string, string?>[], string?, string> SignTexts => new()
    {
        // record order is not signing order: names are sorted
        { "sorted", [P("room_id", "11"), P("game_id", "2"), P("bundle_id", "b")], null, "bundle_id=b&game_id=2&room_id=11K" },
        // the token goes in front only for authorized calls
        { "token in front", [P("a", "1")], "T", "Ta=1K" },
        { "empty token is no token", [P("a", "1")], "", "a=1K" },
        // a missing value signs as empty
        { "null value", [P("a", null), P("b", "")], null, "a=&b=K" },
        // plain character order: capitals before small letters, "_" between them
        { "ordinal order", [P("b", "1"), P("a_b", "2"), P("aB", "3"), P("A", "4")], null, "A=4&aB=3&a_b=2&b=1K" },
        // values are signed exactly as given
        { "raw values", [P("x", "a&b=c+d %20")], null, "x=a&b=c+d %20K" },
        { "no parameters", [], "T", "TK" },
    };

    [Theory]
    [MemberData(nameof(SignTexts))]
    public void SignTextCases(string name, KeyValuePair<string, string?>[] parameters, string? token, string expected)
    {
        // The name only labels the case and takes no part in signing.
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(expected, Signature.SignText(parameters, token, "K"));
        Assert.Equal(UtilsEncrypt.Sha1(expected), Signature.Compute(parameters, token, "K"));
    }

    [Fact]
    public void AuthorizedAndAnonymousSignaturesDiffer()
    {
        var p = new[] { P("a", "1") };
        Assert.NotEqual(Signature.Compute(p, "TOKEN", "K"), Signature.Compute(p, null, "K"));
    }

    [Fact]
    public void PostExtraValueEscapesOnlyAmpersands()
    {
        // "&" becomes %26, while "=" and "+" stay as they are.
        Assert.Equal("a%26b%26c=d+e", Signature.PostExtraValue("a&b&c=d+e"));
    }

    [Fact]
    public void DuplicateNameIsRefused()
    {
        Assert.Throws<ArgumentException>(() => Signature.SignText([P("a", "1"), P("a", "2")], null, "K"));
    }

    [Fact]
    public void MatchesComparesWholeSignature()
    {
        // A signature one character short, in capitals or null must give false, and the null must
        // not throw.
        var s = Signature.Compute([P("a", "1")], null, "K");
        Assert.True(Signature.Matches(s, s));
        Assert.False(Signature.Matches(s, s[..^1]));
        Assert.False(Signature.Matches(s, s.ToUpperInvariant()));
        Assert.False(Signature.Matches(s, null));
    }
}
