/*
 * Tests what the database file keeps and when it refuses to open, with DataFolder as the temporary
 * home of the files. The restart tests run a server in this process, dispose it, and start another
 * on the same file, so what the second one knows must have come from disk. The other tests call
 * Database.Open directly, to check damaged and newer files, the hold one opener has on a file,
 * migrations, and databases in memory. DataFolder.Audit and Scalar look into a file from outside,
 * after its server has stopped.
 */
using DevServer.State;
using DevServer.Tests.Http;
using Microsoft.Data.Sqlite;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.State;

/// <summary>A folder of its own for a test's database files, removed afterwards.</summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps tests that run at the same time apart. System.IO.Path is
    /// written out because this property hides the class name.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "holdem-db-" + Guid.NewGuid().ToString("N"));
    public DataFolder() => Directory.CreateDirectory(Path);
    public string File(string name = "devserver.db") => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// A file still held open raises an IOException; the folder then stays behind in the temp
    /// directory instead of failing a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }

    /// <summary>What does not add up in a database no server holds (see <see cref="Ledger.Audit"/>).</summary>
    public static List<string> Audit(string file)
    {
        // Read-only, so that the check cannot change what it checks. Without pooling the handle
        // closes with the connection, and a later server or the folder's removal does not meet a
        // file still open.
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        return Ledger.Audit(c);
    }

    public static object? Scalar(string file, string sql)
    {
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        return Database.Scalar(c, null, sql);
    }
}

public class StorageTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, and the environment is ignored, so that neither a
    /// running server nor a developer's settings disturb the test.
    /// </summary>
    static async Task<RunningDevServer> Start(string data)
    {
        var options = DevServerOptions.Load(useEnvironment: false);
        options.Port = 0;
        options.DataFile = data;
        return await DevServerApp.StartAsync(options);
    }

    static (string, string)[] Login(string udid) => F(("udid", udid), ("version", "23"));

    [Fact]
    public async Task AnAccountItsBalancesAndItsTokenSurviveARestart()
    {
        using var folder = new DataFolder();
        var file = Path.Combine(folder.Path, "sub", "devserver.db");   // its folder is made too
        string udid = "dev-" + Guid.NewGuid().ToString("N");
        string token;
        long id;
        await using (var server = await Start(file))
        {
            using var api = new TestApi(server.ApiUrl, server.Options.SigningKey);
            id = (long)(await api.GuestLogin(udid))["user_id"]!;
            Assert.Equal(0, Code(await api.Post("loginReward/receive", [])));
            Assert.Equal(0, Code(await api.Post("common/organic", F(("is_organic", "0"), ("media_source", "x")))));
            // Sets the balances outright, over what the guest login and the reward gave, so the
            // values expected after the restart do not depend on those amounts.
            server.SetBalance(id, 12.34, 0.5, 777_000);
            token = api.Token!;
        }
        if (!OperatingSystem.IsWindows())
        {
            // Owner only: 0600 for the file and 0700 for the folder made for it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(file)!));
        }
        Assert.Empty(DataFolder.Audit(file));
        // Searches the raw bytes of the whole file, not a column, so the token would be found in
        // whatever table it had been written to.
        Assert.False(System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(file)).Contains(token, StringComparison.Ordinal), "the token is stored only as its hash");
        // The ledger tells the story: the opening balances, the claim, the owner's setting.
        Assert.Equal(3L, DataFolder.Scalar(file, $"SELECT COUNT(*) FROM ledger WHERE user_id = {id}"));

        await using (var server = await Start(file))
        {
            using var api = new TestApi(server.ApiUrl, server.Options.SigningKey) { Token = token };
            var auto = await api.Post("user/auto_login", Login(udid));
            Assert.Equal(0, Code(auto));
            Assert.Equal(id, (long)auto["data"]!["user_id"]!);
            Assert.Equal(0, (int)auto["data"]!["is_first_login"]!);
            Assert.Equal("12.34", (string)auto["data"]!["balance"]!["money"]!);
            Assert.Equal(0.5, (double)auto["data"]!["balance"]!["bonus"]!);
            Assert.Equal(777_000, (long)auto["data"]!["balance"]!["chips"]!);
            Assert.Equal(0, (int)auto["data"]!["is_organic"]!);                              // the attribution stays settled
            Assert.Empty(auto["data"]!["firstLoginReward"]!.AsArray());                  // claimed before the restart
            // Claims again with the token the auto login has just issued. Code 1110 is the refusal
            // expected for a reward already received, which shows that the claim itself was kept.
            Assert.Equal(1110, Code(await new TestApi(server.ApiUrl, server.Options.SigningKey) { Token = (string)auto["data"]!["authorization"]! }
                .Post("loginReward/receive", [])));
            // The token the old run issued was replaced by this login; the device's guest is the same account.
            using var other = new TestApi(server.ApiUrl, server.Options.SigningKey);
            Assert.Equal(id, (long)(await other.GuestLogin(udid))["user_id"]!);
            using var fresh = new TestApi(server.ApiUrl, server.Options.SigningKey);
            // The counterpart of the check above: an unknown udid must give a new account, so
            // equal ids there come from the device and not from one shared guest.
            Assert.NotEqual(id, (long)(await fresh.GuestLogin("dev-" + Guid.NewGuid().ToString("N")))["user_id"]!);
        }
    }

    [Fact]
    public async Task PhoneAccountsAndTheirCodesSurviveARestart()
    {
        using var folder = new DataFolder();
        var file = folder.File();
        const string phone = "5511988887777";
        // The password travels as the lowercase hex of its MD5. Registration and the later login
        // send this same string, so the test needs no other form of it.
        string password = Convert.ToHexString(System.Security.Cryptography.MD5.HashData("secret"u8)).ToLowerInvariant();
        await using (var server = await Start(file))
        {
            using var api = new TestApi(server.ApiUrl, server.Options.SigningKey);
            await api.GuestLogin("dev-phone");
            Assert.Equal(0, Code(await api.Post("user/sms", F(("phone", phone), ("type", "2"), ("country", "55")))));
            // No message is really received here: the code is read straight from the running
            // server, then verified over the API as a player would do it.
            Assert.Equal(0, Code(await api.Post("user/verifyCode", F(("phone", phone), ("code", server.PeekSmsCode(phone)!), ("country", "55")))));
        }
        await using (var server = await Start(file))
        {
            // The verified code is still good after the restart; the registration binds the device's guest.
            using var api = new TestApi(server.ApiUrl, server.Options.SigningKey);
            // No code is sent with the registration, so it can pass only if the verification made
            // in the first run was stored.
            var reg = await api.Post("user/register", F(("phone", phone), ("password", password), ("re_password", password),
                ("udid", "dev-phone"), ("version", "23"), ("country", "55")), auth: false);
            Assert.Equal(0, Code(reg));
            Assert.Equal(1, (int)reg["data"]!["bind"]!);
        }
        await using (var server = await Start(file))
        {
            using var api = new TestApi(server.ApiUrl, server.Options.SigningKey);
            // Comes from another udid than the registration, so the account is found by phone and
            // password and not by the device.
            var login = await api.Post("user/loginWithPwd", F(("phone", phone), ("password", password), ("re_password", password),
                ("country", "55"), ("udid", "dev-other"), ("version", "23")), auth: false);
            Assert.Equal(0, Code(login));
            Assert.Equal(phone, (string)login["data"]!["phone"]!);
        }
        Assert.Empty(DataFolder.Audit(file));
    }

    static byte[] Garbage() => "this is no database at all, only a file someone left here"u8.ToArray();

    /// <summary>A database whose schema table's page (the first) is scribbled over past the file's header,
    /// its b-tree page header included: what stays of that page depends on how large the schema is
    /// (a root with no cells of its own keeps only its header), so the page header goes too.</summary>
    static byte[] Scribbled(string file)
    {
        // Opened and closed at once, just to have the schema written. The pools are then cleared
        // so that no idle connection keeps the file open while it is read.
        using (var db = Database.Open(file)) { }
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(file);
        // Bytes 0 to 99 are SQLite's file header and stay intact, so the file still passes for a
        // database at first sight; 100 to 4095 are overwritten, or fewer if the file is shorter.
        for (int i = 100; i < 4096 && i < bytes.Length; i++) bytes[i] = 0x5A;
        return bytes;
    }

    /// <summary>A database of schema 99, as a newer server would leave it.</summary>
    internal static byte[] Newer(string file)
    {
        using (var db = Database.Open(file)) { }
        using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            // Leaving write-ahead logging puts the new version number into the main file, with no
            // log beside it. The bytes returned are then the whole database, and the later check
            // that no "-wal" file exists starts from a clean state.
            Database.Exec(c, null, "PRAGMA journal_mode=DELETE; PRAGMA user_version = 99");
        }
        return File.ReadAllBytes(file);
    }

    public static TheoryData<string> Refusals => new() { "not a database", "scribbled", "newer schema" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ADamagedOrNewerDatabaseIsNamedAndLeftAsItIs(string kind)
    {
        using var folder = new DataFolder();
        var file = folder.File();
        var bytes = kind switch
        {
            "not a database" => Garbage(),
            "scribbled" => Scribbled(file),
            _ => Newer(file),
        };
        // Needed for the first two kinds: garbage has no file yet, and the scribbling was done on
        // the array while the file on disk was still good. For the newer schema it writes the same
        // bytes again.
        File.WriteAllBytes(file, bytes);
        var e = Assert.Throws<DataFileException>(() => Database.Open(file));
        Assert.Equal(kind == "newer schema" ? DataFileProblem.Newer : DataFileProblem.Damaged, e.Problem);
        Assert.Contains(file, e.Message);
        Assert.Contains("--data", e.Message);
        // A refused open must not repair, migrate or replace anything: the bytes stay equal and no
        // write-ahead log appears beside them.
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.False(File.Exists(file + "-wal"));
    }

    [Fact]
    public async Task ASecondServerOnOneDatabaseIsRefusedUntilTheFirstStops()
    {
        using var folder = new DataFolder();
        var file = folder.File();
        await using (var first = Database.Open(file))
        {
            // Both opens are in one process, so the hold on the file must work between two
            // Database objects and not just between two programs.
            var e = Assert.Throws<DataFileException>(() => Database.Open(file));
            Assert.Equal(DataFileProblem.InUse, e.Problem);
            Assert.Contains(file, e.Message);
            // The first holder still works after the refused attempt. Its row is read below by the
            // second one, which can open the file once this block has disposed the first.
            first.Write((c, t) => Database.Exec(c, t, "INSERT INTO login_rewards (user_id, chips) VALUES (1, 5)"));
        }
        await using var second = Database.Open(file);
        Assert.Equal(5L, second.Read(c => Database.Scalar(c, null, "SELECT chips FROM login_rewards")));
    }

    [Fact]
    public async Task MigrationsRunForwardOnceAndKeepWhatIsThere()
    {
        using var folder = new DataFolder();
        var file = folder.File();
        // Closed after the one statement below it, which matters because the file cannot be opened
        // again while this object holds it.
        await using (var db = Database.Open(file, migrations: Migrations.All))
            db.Write((c, t) => Database.Exec(c, t, "INSERT INTO login_rewards (user_id, chips) VALUES (7, 70)"));
        int runs = 0;
        // One more migration at the end, numbered last version plus one. It counts its own runs,
        // and its CREATE TABLE would fail on a second run because the table would exist.
        var next = Migrations.All.Append(new Migration(Migrations.All[^1].Version + 1, "a feature",
            (c, t) => { runs++; Database.Exec(c, t, "CREATE TABLE feature (user_id INTEGER PRIMARY KEY)"); })).ToList();
        // The first round migrates the file and the second finds it up to date. Both must see the
        // new version, the old row with 70 chips and the empty new table, and runs must end at 1.
        for (int i = 0; i < 2; i++)
        {
            await using var db = Database.Open(file, migrations: next);
            Assert.Equal(next[^1].Version, db.SchemaVersion);
            Assert.Equal(70L, db.Read(c => Database.Scalar(c, null, "SELECT chips FROM login_rewards WHERE user_id = 7")));
            Assert.Equal(0L, db.Read(c => Database.Scalar(c, null, "SELECT COUNT(*) FROM feature")));
        }
        Assert.Equal(1, runs);
        // The older server (the list without the feature) refuses what the newer one wrote.
        Assert.Equal(DataFileProblem.Newer, Assert.Throws<DataFileException>(() => Database.Open(file, migrations: Migrations.All)).Problem);
    }

    [Theory]
    [InlineData("/x/data", "/home/u", "/x/data/Holdem/devserver.db")]
    [InlineData("", "/home/u", "/home/u/.local/share/Holdem/devserver.db")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/Holdem/devserver.db")]   // not absolute: ignored
    public void TheDefaultFileIsInTheUsersDataFolder(string xdg, string home, string expected)
    {
        // The expected paths are Unix ones, so on Windows the test returns at once and passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, Database.DefaultFile(xdg, home));
    }

    [Fact]
    public async Task TwoDatabasesInMemoryShareNothing()
    {
        await using var a = Database.Open(Database.Memory);
        await using var b = Database.Open(Database.Memory);
        // The row goes into a alone; b has the same table from its own migrations, so its count of
        // 0 shows separate data and not a missing table.
        a.Write((c, t) => Database.Exec(c, t, "INSERT INTO login_rewards (user_id, chips) VALUES (1, 5)"));
        Assert.Equal(0L, b.Read(c => Database.Scalar(c, null, "SELECT COUNT(*) FROM login_rewards")));
    }

    [Fact]
    public void TheDataSwitchNamesTheFileAndAnInProcessServerKeepsNothingByDefault()
    {
        // Without the switch DataFile stays null; with it the text is taken as given, and
        // ":memory:" must equal the constant that Database.Open is called with for a database in
        // memory.
        Assert.Null(DevServerOptions.Load(useEnvironment: false).DataFile);
        Assert.Equal("/tmp/x.db", DevServerOptions.Load(["--data", "/tmp/x.db"], useEnvironment: false).DataFile);
        Assert.Equal(Database.Memory, DevServerOptions.Load(["--data", ":memory:"], useEnvironment: false).DataFile);
    }
}
