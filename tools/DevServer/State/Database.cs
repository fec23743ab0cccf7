using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace DevServer.State;

/// <summary>Why the database could not be used; the message names the file and the way on.</summary>
public enum DataFileProblem { InUse, Damaged, Newer }

/// <summary>The database cannot be used. Nothing was written to it.</summary>
public sealed class DataFileException(DataFileProblem problem, string message, Exception? inner = null) : Exception(message, inner)
{
    public DataFileProblem Problem { get; } = problem;
}

/// <summary>
/// The server's SQLite database: one connection, held for the whole run with an exclusive lock (a
/// second server on the same file is refused), in WAL mode, migrated forward at open (see
/// <see cref="Migrations"/>). <see cref="Write"/> runs a transaction at once; <see cref="Post"/>
/// queues one for the writer thread, in order, so that the tables never wait for the disk.
/// Feature stores take the connection and transaction these hand them and keep their SQL to
/// themselves (see <see cref="AccountStore"/>).
/// </summary>
internal sealed class Database : IAsyncDisposable, IDisposable
{
    public const string Memory = ":memory:";

    readonly object gate = new();
    readonly SqliteConnection conn;
    readonly Channel<Job> queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task writer;
    readonly ILogger? log;
    bool disposed;

    sealed record Job(Action<SqliteConnection, SqliteTransaction>? Work, TaskCompletionSource? Done);

    Database(string path, SqliteConnection conn, ILogger? log)
    {
        Path = path;
        this.conn = conn;
        this.log = log;
        writer = Task.Factory.StartNew(WriterLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>The file, or <see cref="Memory"/>.</summary>
    public string Path { get; }
    public bool InMemory => Path == Memory;
    /// <summary>The server's log for the database's notices, if any.</summary>
    public ILogger? Log => log;
    /// <summary>The schema version after the migrations ran.</summary>
    public int SchemaVersion { get; private set; }

    /// <summary>The user's data folder's file: $XDG_DATA_HOME/Holdem/devserver.db, else ~/.local/share/Holdem/devserver.db.</summary>
    public static string DefaultFile() =>
        DefaultFile(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same for a given XDG_DATA_HOME (used only when absolute) and home folder.</summary>
    public static string DefaultFile(string? xdgDataHome, string home)
    {
        var root = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(root, "Holdem", "devserver.db");
    }

    /// <summary>Opens (or creates, readable by the user alone) the database and migrates it. A file that
    /// is in use, damaged or from a newer server is left as it is: <see cref="DataFileException"/>.</summary>
    public static Database Open(string path, ILogger? log = null, IReadOnlyList<Migration>? migrations = null)
    {
        migrations ??= Migrations.All;
        bool memory = path == Memory;
        if (!memory)
        {
            path = System.IO.Path.GetFullPath(path);
            try { CreateIfMissing(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFileException(DataFileProblem.Damaged,
                    $"the database {path} cannot be created ({e.Message}); start with another database (--data FILE)", e);
            }
        }
        // No pooling: closing the connection must give the file and its lock back.
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = memory ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWrite, Pooling = false,
            DefaultTimeout = 2, // seconds a start waits for another server's lock before it gives up
        }.ToString());
        try
        {
            conn.Open();
            // Held from the first read to the end of the run: no other process reads or writes meanwhile.
            Exec(conn, null, "PRAGMA locking_mode=EXCLUSIVE");
            var check = Scalar(conn, null, "PRAGMA quick_check")?.ToString();
            if (check != "ok") throw new DataFileException(DataFileProblem.Damaged, Damaged(path, "its check found: " + check));
            int version = Convert.ToInt32(Scalar(conn, null, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
            int known = migrations.Count == 0 ? 0 : migrations[^1].Version;
            if (version > known)
                throw new DataFileException(DataFileProblem.Newer,
                    $"the database {path} was written by a newer server (schema {version}; this one knows up to {known}): it was left unchanged; run the newer server, or start another database with --data FILE");
            if (!memory) Exec(conn, null, "PRAGMA journal_mode=WAL");
            // A kill loses nothing committed (the log is in the file system); only a power cut could take the last commits.
            Exec(conn, null, "PRAGMA synchronous=NORMAL");
            // The lock is taken now, not at the first write.
            Exec(conn, null, "BEGIN EXCLUSIVE; COMMIT");
            var db = new Database(memory ? Memory : path, conn, log);
            db.SchemaVersion = db.Migrate(version, migrations);
            return db;
        }
        catch (SqliteException e)
        {
            conn.Dispose();
            throw e.SqliteErrorCode switch
            {
                5 or 6 => new DataFileException(DataFileProblem.InUse,
                    $"the database {path} is in use by another server: stop that one first, or start with another database (--data FILE)", e),
                _ => new DataFileException(DataFileProblem.Damaged, Damaged(path, e.Message), e),
            };
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    static string Damaged(string path, string why) =>
        $"the database {path} cannot be read ({why}): it was left as it is; move it away to start afresh, or start with another database (--data FILE)";

    static void CreateIfMissing(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return;
        var dir = System.IO.Path.GetDirectoryName(path)!;
        if (!Directory.Exists(dir))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // An empty file is a new database to SQLite; it and its log files keep these rights.
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try { using var _ = new FileStream(path, create); }
        catch (IOException) when (File.Exists(path)) { } // another start made it meanwhile
    }

    int Migrate(int from, IReadOnlyList<Migration> migrations)
    {
        int version = from;
        foreach (var m in migrations)
        {
            if (m.Version <= version) continue;
            if (m.Version != version + 1) throw new InvalidOperationException($"migration {m.Version} follows {version}: the list has a gap");
            Write((c, t) =>
            {
                m.Apply(c, t);
                Exec(c, t, $"PRAGMA user_version = {m.Version}");
            });
            log?.LogInformation("database {Path}: migrated to schema {Version} ({Name})", Path, m.Version, m.Name);
            version = m.Version;
        }
        return version;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction now; it commits when work returns.</summary>
    public T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var t = conn.BeginTransaction();
            var result = work(conn, t);
            t.Commit();
            return result;
        }
    }

    public void Write(Action<SqliteConnection, SqliteTransaction> work) => Write<bool>((c, t) => { work(c, t); return true; });

    /// <summary>Reads outside any write (a read sees every committed write and nothing of a queued one).</summary>
    public T Read<T>(Func<SqliteConnection, T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return work(conn);
        }
    }

    /// <summary>Queues a transaction for the writer thread; queued transactions run in the order posted.</summary>
    public void Post(Action<SqliteConnection, SqliteTransaction> work)
    {
        // Only a timer that outlived the server posts after the close; what it brings is dropped.
        if (!queue.Writer.TryWrite(new Job(work, null))) log?.LogWarning("database {Path}: a write after the close was dropped", Path);
    }

    /// <summary>Completes when everything posted before it is written.</summary>
    public Task Flush()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return queue.Writer.TryWrite(new Job(null, done)) ? done.Task : Task.CompletedTask;
    }

    async Task WriterLoop()
    {
        await foreach (var job in queue.Reader.ReadAllAsync())
        {
            if (job.Work != null)
            {
                try { Write(job.Work); }
                catch (Exception e) { log?.LogError(e, "database {Path}: a queued write failed", Path); }
            }
            job.Done?.TrySetResult();
        }
    }

    /// <summary>Writes what is queued, then closes the file and gives its lock back.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writer;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            conn.Dispose();
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    // ---- small helpers for the stores ----

    public static int Exec(SqliteConnection c, SqliteTransaction? t, string sql, params (string name, object? value)[] args)
    {
        using var cmd = Command(c, t, sql, args);
        return cmd.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection c, SqliteTransaction? t, string sql, params (string name, object? value)[] args)
    {
        using var cmd = Command(c, t, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public static SqliteCommand Command(SqliteConnection c, SqliteTransaction? t, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }
}
