/*
 * Tests the store that PlayerPrefs keeps in one JSON file: value types, number format, file rights
 * and recovery from damaged content. PlayerPrefs is static, so the constructor opens a new
 * temporary folder for each test case, and Dispose points the store elsewhere before deleting that
 * folder. The usual path is to set values, Save, and Open the same folder again, since that shows
 * what reached the disk. Tests of damaged content write the file by hand before Open reads it.
 */
namespace Engine.Tests.PlatformTests;

public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each its own folder with no
    /// data from an earlier run.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests()
    {
        Host.ResetAll();
        _ = new HeadlessHost();
        PlayerPrefs.Open(_dir);
    }

    public void Dispose()
    {
        // The store is moved away first, so that it no longer uses the folder being deleted. The
        // delete is best effort, because a failed clean-up must not fail the test.
        PlayerPrefs.Open(Path.Combine(Path.GetTempPath(), "prefs-test-unused"));
        try { Directory.Delete(_dir, true); } catch { }
    }

    private string FilePath => Path.Combine(_dir, PlayerPrefs.FileName);

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        PlayerPrefs.SetString("token", "a=b&c \"quoted\" ü");
        PlayerPrefs.SetInt("CheckFirstEnterVip42", 1);
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetFloat("big", 1.0e30f);
        PlayerPrefs.SetInt("gone", 5);
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();

        // Replaces the values in memory with those in the file, so the checks below see only what
        // was saved.
        PlayerPrefs.Open(_dir);
        Assert.Equal("a=b&c \"quoted\" ü", PlayerPrefs.GetString("token"));
        Assert.Equal(1, PlayerPrefs.GetInt("CheckFirstEnterVip42"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal(1.0e30f, PlayerPrefs.GetFloat("big"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        // A key of another type answers the default.
        Assert.Equal(7, PlayerPrefs.GetInt("token", 7));
        // Types are not converted: the stored float does not come back as the text "0.75".
        Assert.Equal("x", PlayerPrefs.GetString("volume", "x"));
        Assert.Contains("0.75", File.ReadAllText(FilePath)); // invariant numbers

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        PlayerPrefs.Open(_dir);
        Assert.False(PlayerPrefs.HasKey("token"));
    }

    [Fact]
    public void Numbers_are_written_invariantly_under_a_comma_culture()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // In pt-BR 1.5 is written as 1,5, so code that used the current culture would show
            // here. The culture is put back afterwards because the thread may go on to run other
            // tests.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("pt-BR");
            PlayerPrefs.SetFloat("f", 1.5f);
            PlayerPrefs.Save();
            PlayerPrefs.Open(_dir);
            Assert.Equal(1.5f, PlayerPrefs.GetFloat("f"));
            // The round trip alone is not enough: a writer and a reader that both used the comma
            // would still agree with each other.
            Assert.Contains("1.5", File.ReadAllText(FilePath));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Save_writes_only_after_a_change_and_keeps_the_file_private()
    {
        PlayerPrefs.SetString("k", "v");
        PlayerPrefs.Save();
        var first = File.GetLastWriteTimeUtc(FilePath);
        // Moving the time back an hour makes a rewrite visible even if both saves fall within one
        // tick of the file clock. It is then read back, because the file system may round the
        // value.
        File.SetLastWriteTimeUtc(FilePath, first.AddHours(-1));
        var marked = File.GetLastWriteTimeUtc(FilePath);
        PlayerPrefs.SetString("k", "v"); // same value: no change
        PlayerPrefs.Save();
        Assert.Equal(marked, File.GetLastWriteTimeUtc(FilePath));
        PlayerPrefs.SetString("k", "w");
        PlayerPrefs.Save();
        Assert.NotEqual(marked, File.GetLastWriteTimeUtc(FilePath));

        if (!OperatingSystem.IsWindows())
        {
            // Only the owner has rights: 600 in octal for the file and 700 for the folder, which
            // also needs execute because Unix asks for it to enter a directory.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_dir));
        }
        // A single file in the folder shows that the saves left no temporary file behind.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_torn_temporary_file_is_ignored_and_the_last_good_file_is_read()
    {
        PlayerPrefs.SetString("authorization_Release", "good");
        PlayerPrefs.Save();
        // A write that died half way leaves only its temporary file.
        File.WriteAllText(FilePath + ".tmp1234abcd", "{\"version\":1,\"entries\":{\"authorization_Rel");

        // Open has to do two things here: read the real file, and remove the leftover beside it.
        PlayerPrefs.Open(_dir);
        Assert.Equal("good", PlayerPrefs.GetString("authorization_Release"));
        Assert.False(File.Exists(FilePath + ".tmp1234abcd"));
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off inside a string, NUL characters that are not JSON, and
    /// valid JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"string\",\"val")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        // Does nothing if the folder exists, so the test need not know whether Open has made it.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => lines.Add(m);
        Debug.AddSink(sink);
        try
        {
            PlayerPrefs.Open(_dir);
            Assert.False(PlayerPrefs.HasKey("a"));
            // The damaged text must be kept whole under a name ending in .corrupt, and the log
            // must mention it, so the data can still be examined by hand.
            var aside = Directory.GetFiles(_dir, "*.corrupt");
            Assert.Single(aside);
            Assert.Equal(content, File.ReadAllText(aside[0]));
            Assert.Contains(lines, l => l.Contains("set aside"));

            // The store must be usable straight after the failure, so a new value goes through a
            // full save and reopen.
            PlayerPrefs.SetInt("a", 3);
            PlayerPrefs.Save();
            PlayerPrefs.Open(_dir);
            Assert.Equal(3, PlayerPrefs.GetInt("a"));
        }
        finally { Debug.RemoveSink(sink); }
    }

    [Fact]
    public void A_bad_entry_is_set_aside_alone_and_the_others_are_kept()
    {
        Directory.CreateDirectory(_dir);
        const string bad = "{\"type\":\"int\",\"value\":\"x\"}";
        // Two good entries surround two bad ones, an int whose value is text and a type the store
        // does not know. The good entry at the end shows that reading goes on past the bad ones.
        File.WriteAllText(FilePath, "{\"version\":1,\"entries\":{"
            + "\"authorization_Release\":{\"type\":\"string\",\"value\":\"tok\"},"
            + "\"PlayerInfo2_Release7\":" + bad + ","
            + "\"odd\":{\"type\":\"colour\",\"value\":1},"
            + "\"PlayerInfo2_Release8\":{\"type\":\"string\",\"value\":\"other user\"}}}");

        PlayerPrefs.Open(_dir);
        Assert.Equal("tok", PlayerPrefs.GetString("authorization_Release"));
        Assert.Equal("other user", PlayerPrefs.GetString("PlayerInfo2_Release8"));
        Assert.False(PlayerPrefs.HasKey("PlayerInfo2_Release7"));
        Assert.False(PlayerPrefs.HasKey("odd"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "*.corrupt"));
        var kept = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(aside))!["entries"]!.AsObject();
        // Sorted, so the order in the set-aside file does not matter. Ordinal order puts "P" (80)
        // before "o" (111), hence the expected sequence.
        Assert.Equal(new[] { "PlayerInfo2_Release7", "odd" }, kept.Select(p => p.Key).Order(StringComparer.Ordinal));
        // The entry is kept exactly as it was written, with its mismatched type and value, not
        // repaired or reduced to its key.
        Assert.Equal(bad, kept["PlayerInfo2_Release7"]!.ToJsonString());
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(aside));

        // the store is written back without them, and nothing is set aside again
        PlayerPrefs.Save();
        // No value was set since the last Open, yet the bad entries must be gone from the main
        // file. If they had stayed, this Open would meet them again.
        PlayerPrefs.Open(_dir);
        Assert.Equal("tok", PlayerPrefs.GetString("authorization_Release"));
        Assert.Single(Directory.GetFiles(_dir, "*.corrupt"));
    }

    [Fact]
    public void Looser_rights_on_an_existing_folder_and_file_are_tightened_to_the_user()
    {
        if (OperatingSystem.IsWindows()) return;
        PlayerPrefs.SetString("k", "v");
        PlayerPrefs.Save();
        // C# has no octal literals, so the rights are parsed in base 8: "644" becomes 420, which
        // is read and write for the owner and read for everybody else. Open alone must tighten
        // both, as no Save follows.
        File.SetUnixFileMode(_dir, (UnixFileMode)Convert.ToInt32("777", 8));
        File.SetUnixFileMode(FilePath, (UnixFileMode)Convert.ToInt32("644", 8));

        PlayerPrefs.Open(_dir);
        Assert.Equal("v", PlayerPrefs.GetString("k"));
        Assert.Equal((UnixFileMode)Convert.ToInt32("700", 8), File.GetUnixFileMode(_dir));
        Assert.Equal((UnixFileMode)Convert.ToInt32("600", 8), File.GetUnixFileMode(FilePath));

        // a whole file set aside keeps the user-only rights
        File.WriteAllText(FilePath, "[1]");
        File.SetUnixFileMode(FilePath, (UnixFileMode)Convert.ToInt32("644", 8));
        PlayerPrefs.Open(_dir);
        Assert.False(PlayerPrefs.HasKey("k"));
        Assert.Equal((UnixFileMode)Convert.ToInt32("600", 8), File.GetUnixFileMode(Assert.Single(Directory.GetFiles(_dir, "*.corrupt"))));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept()
    {
        var id = DeviceInfo.DeviceId;
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, DeviceInfo.DeviceId);
        // The test calls no Save before this reopen, so keeping the id must not depend on the
        // caller saving it.
        PlayerPrefs.Open(_dir);
        Assert.Equal(id, DeviceInfo.DeviceId);
    }
}
