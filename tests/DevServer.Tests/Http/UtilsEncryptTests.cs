/*
 * Pins the results of the shared helper functions: hashes, checksums, scramblers, AES, card number
 * check, and small parsers and formatters. Hashes and checksums are compared with fixed values,
 * reversible functions by a round trip, and the rest by cases at their edges. The tests call
 * static methods directly and need no server.
 */
using System.Globalization;
using System.Text;
using Holdem.Shared;

namespace DevServer.Tests.Http;

public class UtilsEncryptTests
{
    /// <summary>
    /// The non-ASCII case also fixes the text encoding used before hashing.
    /// </summary>
    [Theory]
    [InlineData("", "da39a3ee5e6b4b0d3255bfef95601890afd80709")]
    [InlineData("abc", "a9993e364706816aba3e25717850c26c9cd0d89d")]
    [InlineData("é€", "f299a77642b6437431ada56c0643f7b8e99b5622")]
    public void Sha1IsStandardLowerHex(string text, string expected)
    {
        Assert.Equal(expected, UtilsEncrypt.Sha1(text));
    }

    [Fact]
    public void Md5HelpersAgreeWithStandard()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", UtilsEncrypt.BytesToMd5(Encoding.UTF8.GetBytes("abc")));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", EncryptDecipherTool.MD5Content("abc"));
        // Empty and null input both give an empty string, not the MD5 of zero bytes.
        Assert.Equal("", UtilsEncrypt.BytesToMd5([]));
        Assert.Equal("", UtilsEncrypt.BytesToMd5(null));
    }

    /// <summary>
    /// A null path hashes like an empty one.
    /// </summary>
    [Theory]
    [InlineData("abc", 2539596699u)]
    [InlineData("", 2608351u)]
    [InlineData(null, 2608351u)]
    public void Path2HashValues(string? path, uint expected)
    {
        Assert.Equal(expected, UtilsEncrypt.Path2Hash(path));
    }

    [Fact]
    public void Path2HashUsesOnlyLowByte()
    {
        Assert.Equal(UtilsEncrypt.Path2Hash("a"), UtilsEncrypt.Path2Hash("\u0161")); // 0x0161 and 0x61 share the low byte
    }

    [Fact]
    public void Crc16Values()
    {
        Assert.Equal(0x374B, Crc16.CalculateCrc16("123456789"u8));
        // Empty input gives 0xFFFF, not 0.
        Assert.Equal(0xFFFF, Crc16.CalculateCrc16([]));
    }

    [Fact]
    public void ScramblerRoundTripsAndRepeatsEvery128Bytes()
    {
        var original = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        // E2 and D2 change the array in place, so the original has to be kept as a copy.
        var data = (byte[])original.Clone();
        UtilsEncrypt.E2(data);
        Assert.NotEqual(original, data);
        // The XOR of scrambled and original byte is the mask at that position, and it must equal
        // the mask 128 bytes earlier. 300 bytes cover two full periods and 44 bytes of a third.
        for (int i = 128; i < 300; i++) Assert.Equal(data[i - 128] ^ original[i - 128], data[i] ^ original[i]);
        UtilsEncrypt.D2(data);
        Assert.Equal(original, data);
    }

    [Fact]
    public void RandomExTakesBits16To23()
    {
        uint seed = 0;
        byte b = UtilsEncrypt.RandomEx(ref seed);
        // From seed 0 the next seed is the addend alone, and the byte returned is its third
        // lowest: an addend of 0x12345678 would give 0x34.
        Assert.Equal(UtilsEncrypt.ScrambleAddend, seed);
        Assert.Equal(unchecked((byte)(UtilsEncrypt.ScrambleAddend >> 16)), b);
    }

    [Theory]
    [InlineData("4111111111111111")]
    [InlineData("a")]
    [InlineData("ab")]
    [InlineData("ção 1234")]
    public void CardScramblerRoundTripsWithoutPadding(string s)
    {
        var e = UtilsEncrypt.Encrypt(s);
        // These texts have 16, 1, 2 and 10 UTF-8 bytes, none a multiple of three, so ordinary
        // Base64 would end each in "=".
        Assert.DoesNotContain('=', e);
        // Shows that the result is more than Base64 with its padding character replaced.
        Assert.NotEqual(Convert.ToBase64String(Encoding.UTF8.GetBytes(s)).Replace('=', '.'), e);
        Assert.Equal(s, UtilsEncrypt.Decrypt(e));
    }

    /// <summary>
    /// Every second digit from the right is doubled, less 9 if above 9, and the sum must divide by
    /// 10: 79927398713 gives 70, and a final 4 gives 71. An empty string is refused although its
    /// sum would be 0.
    /// </summary>
    [Theory]
    [InlineData("79927398713", true)]
    [InlineData("79927398714", false)]
    [InlineData("7992 7398713", false)]
    [InlineData("", false)]
    [InlineData("0", true)]
    public void LuhnCheck(string number, bool valid)
    {
        Assert.Equal(valid, UtilsEncrypt.CardNumValidate(number));
    }

    [Fact]
    public void HexToColorReadsAlpha()
    {
        var (r, g, b, a) = UtilsEncrypt.HexToColor("FF000080");
        Assert.Equal((1f, 0f, 0f), (r, g, b));
        // The last two of eight digits are the alpha: 0x80 is 128, so about 0.502. With six digits
        // alpha is 1.
        Assert.Equal(128f / 255f, a, 5);
        Assert.Equal(1f, UtilsEncrypt.HexToColor("00FF00").A);
    }

    [Fact]
    public void GetUrlParamsSkipsEmptyParts()
    {
        // The doubled "&" adds no entry, "%20" stays undecoded, and "flag" without "=" gets an
        // empty value.
        var p = UtilsEncrypt.GetUrlParams("https://pay.example/done?order=12&&status=ok%20x&flag");
        Assert.Equal("12", p["order"]);
        Assert.Equal("ok%20x", p["status"]);
        Assert.Equal("", p["flag"]);
        Assert.Equal(3, p.Count);
        Assert.Empty(UtilsEncrypt.GetUrlParams("https://pay.example/done"));
        Assert.Empty(UtilsEncrypt.GetUrlParams("  "));
    }

    /// <summary>
    /// Two decimals appear only for a fraction: 1500 gives "1.50K" but 2000 gives "2K". Below 1,000
    /// there is no suffix.
    /// </summary>
    [Theory]
    [InlineData(1500, "1.50K")]
    [InlineData(2000, "2K")]
    [InlineData(999, "999")]
    [InlineData(12.5, "12.50")]
    [InlineData(2_500_000, "2.50M")]
    [InlineData(3e12, "3T")]
    public void MoneyTransformInvariant(double value, string expected)
    {
        // The decimal separator depends on the current culture, so it is fixed for the call and
        // then restored.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, UtilsEncrypt.MoneyTransform(value)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Spaces around the address are tolerated, but the domain needs a dot.
    /// </summary>
    [Theory]
    [InlineData("foo@bar.com", true)]
    [InlineData(" a.b-c@x-y.org ", true)]
    [InlineData("foo@bar", false)]
    [InlineData("", false)]
    public void IsEmailCases(string email, bool expected)
    {
        Assert.Equal(expected, UtilsEncrypt.IsEmail(email));
    }

    [Fact]
    public void AesRoundTripsAndNeedsConfiguration()
    {
        // Configure must come before Encrypt and Decipher, which take no key themselves. The first
        // two arguments have 16 characters here, and a shorter first one is refused with an
        // ArgumentException.
        EncryptDecipherTool.Configure("0123456789abcdef", "fedcba9876543210", "com.example.app");
        var c = EncryptDecipherTool.Encrypt("hello, mesa");
        Assert.NotEqual("hello, mesa", c);
        Assert.Equal("hello, mesa", EncryptDecipherTool.Decipher(c));
        Assert.Throws<ArgumentException>(() => EncryptDecipherTool.Configure("short", "fedcba9876543210", "x"));
    }
}
