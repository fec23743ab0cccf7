/*
 * Checks how the chosen region turns into a calling code and a country, how a choice in the picker
 * is held until login, and how remembered passwords are kept on disk. The constructor gives each
 * test fresh client state, its own preferences folder and a log sink; Dispose undoes these. The
 * region tests work through the shared DataMgr and RegionMgr, while the password test uses only
 * the folder and the collected log.
 */
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.Lobby;

namespace Client.Tests.Lobby;

/// <summary>Region codes over the packed region table, and the file that keeps remembered passwords.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class RegionAndCredentialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the fresh Guid keeps their
    /// files apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "holdem-region-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _logs = new();
    private readonly Action<LogLevel, string> _sink;

    public RegionAndCredentialTests()
    {
        Debug.ConsoleEnabled = false;
        Run.Fresh(Run.PackedAssets, withConfig: true, decoder: Run.SizeOnlyDecoder);
        Directory.CreateDirectory(_folder);
        PlayerPrefs.Open(_folder);
        // The sink may be called from another thread, so writing here and reading in the password
        // test take the same lock.
        _sink = (_, t) => { lock (_logs) _logs.Add(t); };
        Debug.AddSink(_sink);
        RegionMgr.Install(); // requests take their country from the region, as at start-up
    }

    public void Dispose()
    {
        Debug.RemoveSink(_sink);
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
        // A folder that can't be deleted because a file is still in use must not fail a test that
        // passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Theory]
    // region id, code position, typed number -> sent number, country, Brazil's code
    [InlineData(250, 1, "5551234", "18295551234", "DO", false)]
    [InlineData(250, 0, "5551234", "18095551234", "DO", false)]
    [InlineData(238, 5, "11987654321", "5511987654321", "BR", true)]   // one code: the position plays no part
    [InlineData(257, 0, "13800138000", "8613800138000", "CN", false)]  // not offered in the picker, still works
    [InlineData(999, 2, "11987654321", "5511987654321", "BR", true)]   // a region the table lacks: Brazil
    [InlineData(250, 7, "5551234", "18095551234", "DO", false)]        // a position the region lacks: its first code
    public void The_current_region_gives_the_calling_code_in_front_of_the_number_and_the_country(
        int regionId, int index, string typed, string sent, string country, bool brazil)
    {
        // Region 250 has the codes 1809, 1829 and 1849. Position 1 picks 1829, and 1829 before
        // 5551234 gives 18295551234; position 7 is past the end and falls back to 1809.
        DataMgr.Instance.RegionId = regionId;
        DataMgr.Instance.RegionIndex = index;
        var r = RegionMgr.Instance;
        Assert.Equal(sent, r.GetCurrRegionNumPhone(typed));
        Assert.Equal(country, r.CurrCountryCode);
        Assert.Equal(country, Statics.Country);
        Assert.Equal(brazil, r.IsBzPhoneCode);
    }

    [Fact]
    public void The_picker_offers_one_row_per_code_of_each_offered_region_and_a_choice_takes_effect_at_once()
    {
        var rows = RegionNumData.BuildAll();
        Assert.DoesNotContain(rows, x => x.regionEntity.ISO2 == "CN");
        var dominican = rows.Where(x => x.regionEntity.Id == 250).ToList();
        // The index starts at 0 within each region and is the value later saved as regionIndex.
        Assert.Equal(new[] { ("1809", 0), ("1829", 1), ("1849", 2) }, dominican.Select(x => (x.regionNum, x.index)));
        Assert.Equal("55", rows[0].regionNum);

        var view = SelectRegionNumControl.Instance.View;
        string? told = null;
        SelectRegionNumControl.Instance.Model = new SelectRegionNumModule { callback = t => told = t };
        // The view is never opened here, so its private callback is set by reflection for Choose
        // to have something to call.
        view.GetType().GetField("callback", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(view, SelectRegionNumControl.Instance.Model.callback);
        view.Choose(dominican[2]);
        // The callback gets all the region's codes joined by bars, while the manager holds just
        // the chosen one.
        Assert.Equal("1809|1829|1849", told);
        Assert.Equal("1849", RegionMgr.Instance.CurrPhoneCode);
        // Only a successful login makes it permanent.
        Assert.Equal(DataMgr.DefaultRegionId, DataMgr.Instance.playerInfo.regionId);
        PhoneLoginControl.Instance.SaveRigionInfo();
        Assert.Equal(250, DataMgr.Instance.playerInfo.regionId);
        Assert.Equal(2, DataMgr.Instance.playerInfo.regionIndex);
        // Saving also clears the pending choice. The index goes back to -1, not 0, because 0 is a
        // valid position.
        Assert.Equal(0, DataMgr.Instance.tempRegionId);
        Assert.Equal(-1, DataMgr.Instance.tempRegionIndex);
    }

    [Fact]
    public void Remembered_passwords_live_encrypted_in_a_user_only_file_beside_the_records()
    {
        var store = new FileCredentialStore(_folder, "a-record-key");
        store.SetPassword("11987654321", "s3cret-pass");
        store.SetPassword("21999990000", "other-pass");
        // A second store with the same folder and key has nothing in memory, so this password can
        // only come from the file.
        Assert.Equal("s3cret-pass", new FileCredentialStore(_folder, "a-record-key").GetPassword("11987654321"));
        var bytes = File.ReadAllBytes(store.FilePath);
        Assert.DoesNotContain("s3cret", System.Text.Encoding.UTF8.GetString(bytes));
        // Unix file modes can't be read on Windows, so the check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));

        // Setting null removes this one number and must leave the other's password readable.
        store.SetPassword("11987654321", null);
        Assert.Null(store.GetPassword("11987654321"));
        Assert.Equal("other-pass", store.GetPassword("21999990000"));

        // Another key, or a damaged file: nothing is remembered, and nothing throws.
        Assert.Null(new FileCredentialStore(_folder, "another-key").GetPassword("21999990000"));
        File.WriteAllBytes(store.FilePath, new byte[] { 1, 2, 3 });
        // The same store returned a password a moment ago; null now shows that it reads the file
        // again at each of these calls.
        Assert.Null(store.GetPassword("21999990000"));
        lock (_logs) Assert.Contains(_logs, l => l.Contains("credential file cannot be read"));
    }
}
