using Microsoft.Data.Sqlite;

namespace CoilArena.Host.Storage;

/// <summary>
/// The key-value store in one SQLite file (table kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)). Every write is its
/// own committed transaction, written with a rollback journal and full synchronisation, so a crash or kill leaves
/// either the old or the new value, never half of one.
/// <para>
/// One process at a time: <see cref="Open"/> takes an exclusive lock on "&lt;file&gt;.lock" beside the database
/// and holds it until <see cref="Dispose"/>; the lock file stays behind (deleting it would let two copies lock
/// different files). <see cref="Open"/> also proves the file can hold the texts (the table's shape, a write that
/// is rolled back) and waits about <see cref="BUSY_TIMEOUT_SECONDS"/> for another program's lock, so a store that
/// cannot be used is refused at the start with the file left as it is.
/// </para>
/// <para>
/// Writes never hold up the caller: <see cref="SetString"/> hands the text to a writer thread, and reads see it at
/// once. A write that fails (another program holds the database, a full disk) is kept, reported once in the log,
/// and tried again every <see cref="RetryInterval"/> until it lands; <see cref="Dispose"/> waits a little for the
/// writes still due and says so when one could not be saved.
/// </para>
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>The name of the database file in the data folder.</summary>
    public const string FILE_NAME = "store.db";

    /// <summary>How long one statement waits for another program's lock on the database.</summary>
    public const int BUSY_TIMEOUT_SECONDS = 1;

    private const string TABLE = "CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)";

    private readonly string mPath;
    private readonly FileStream mLock;
    private readonly SqliteConnection mConnection;
    private readonly SqliteCommand mGet;
    private readonly SqliteCommand mHas;
    private readonly SqliteCommand mSet;

    // mDb guards the connection and its commands (the writer thread and the callers' reads share them);
    // mGate guards the writes still due. mGate is never waited for while mDb is held.
    private readonly object mDb = new();
    private readonly object mGate = new();
    private readonly Dictionary<string, string> mDue = new(StringComparer.Ordinal);
    private readonly Thread mWriter;
    private bool mClosing;
    private bool mFailing;
    private bool mDisposed;

    private SqliteKeyValueStore(string path, FileStream lockFile, SqliteConnection connection)
    {
        mPath = path;
        mLock = lockFile;
        mConnection = connection;
        mGet = Prepare("SELECT value FROM kv WHERE key = $key");
        mHas = Prepare("SELECT 1 FROM kv WHERE key = $key");
        mSet = Prepare("INSERT INTO kv(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        mSet.Parameters.Add("$value", SqliteType.Text);
        mWriter = new Thread(WriterLoop) { IsBackground = true, Name = "store writer" };
    }

    /// <summary>The database file.</summary>
    public string Path => mPath;

    /// <summary>The wait before a failed write is tried again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long <see cref="Dispose"/> waits for the writes still due.</summary>
    public TimeSpan CloseWait { get; set; } = TimeSpan.FromSeconds(BUSY_TIMEOUT_SECONDS + 1.5);

    /// <summary>Opens (creating when absent) the store at <paramref name="path"/>, the database file itself.</summary>
    /// <exception cref="StoreLockedException">Another running copy holds the store.</exception>
    /// <exception cref="StoreInUseException">Another program holds a lock on the database.</exception>
    /// <exception cref="StoreException">The file is not a database, cannot be opened, or cannot hold the texts.</exception>
    public static SqliteKeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = System.IO.Path.GetFullPath(path);
        var lockFile = TakeLock(path);
        SqliteConnection? connection = null;
        try
        {
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false, // closing must really release the file
                DefaultTimeout = BUSY_TIMEOUT_SECONDS,
            }.ToString();
            connection = new SqliteConnection(cs);
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=DELETE");
            Execute(connection, "PRAGMA synchronous=FULL");
            CheckTable(connection, path);
            var store = new SqliteKeyValueStore(path, lockFile, connection);
            store.ProbeWrite();
            store.mWriter.Start();
            return store;
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            lockFile.Dispose();
            throw e.SqliteErrorCode switch
            {
                26 /* SQLITE_NOTADB */ or 11 /* SQLITE_CORRUPT */ =>
                    new StoreException(path, $"{path} is not a Coil Arena store (not an SQLite database, or damaged)", e),
                5 /* SQLITE_BUSY */ or 6 /* SQLITE_LOCKED */ => new StoreInUseException(path, e),
                8 /* SQLITE_READONLY */ => new StoreException(path, $"{path} cannot hold the profile: it cannot be written (read-only)", e),
                _ => new StoreException(path, $"cannot open the store {path}: {Reason(e)}", e),
            };
        }
        catch
        {
            connection?.Dispose();
            lockFile.Dispose();
            throw;
        }
    }

    /// <summary>Creates the table in a new store; an existing one must have the shape every write relies on.</summary>
    private static void CheckTable(SqliteConnection connection, string path)
    {
        string? type;
        using (var c = connection.CreateCommand())
        {
            c.CommandText = "SELECT type FROM sqlite_master WHERE name = 'kv'";
            type = c.ExecuteScalar() as string;
        }
        if (type == null)
        {
            Execute(connection, TABLE);
            return;
        }
        string Refuse(string why) => $"{path} cannot hold the profile: {why}, not {TABLE[13..]}";
        if (type != "table") throw new StoreException(path, Refuse($"kv is a {type}"));
        var columns = new List<(string Name, int Key)>();
        using (var c = connection.CreateCommand())
        {
            c.CommandText = "SELECT name, pk FROM pragma_table_info('kv')";
            using var r = c.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetInt32(1)));
        }
        bool shaped = columns.Count == 2
            && columns.Exists(x => x.Name.Equals("key", StringComparison.OrdinalIgnoreCase))
            && columns.Exists(x => x.Name.Equals("value", StringComparison.OrdinalIgnoreCase));
        if (!shaped) throw new StoreException(path, Refuse($"its table kv has the columns ({string.Join(", ", columns.ConvertAll(x => x.Name))})"));
        if (!columns.Exists(x => x.Key == 1 && x.Name.Equals("key", StringComparison.OrdinalIgnoreCase)) || columns.Exists(x => x.Key > 1))
            throw new StoreException(path, Refuse("its table kv has no primary key on key"));
    }

    /// <summary>A write rolled back at once: fails now, not at the first save, when the file is read-only or locked.</summary>
    private void ProbeWrite()
    {
        using var tx = mConnection.BeginTransaction(deferred: false);
        mSet.Transaction = tx;
        try
        {
            mSet.Parameters["$key"].Value = "\u0001probe";
            mSet.Parameters["$value"].Value = "";
            mSet.ExecuteNonQuery();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is not (5 or 6 or 8))
        {
            throw new StoreException(mPath, $"{mPath} cannot hold the profile: a trial write failed ({Reason(e)})", e);
        }
        finally
        {
            mSet.Transaction = null;
            tx.Rollback();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mGate)
        {
            ObjectDisposedException.ThrowIf(mDisposed, this);
            if (mDue.ContainsKey(key)) return true;
        }
        return Run(mHas, key, static c => c.ExecuteScalar() != null);
    }

    /// <summary>The text under the key; a value some other tool stored as a number or blob is read as its text.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mGate)
        {
            ObjectDisposedException.ThrowIf(mDisposed, this);
            if (mDue.TryGetValue(key, out var due)) return due;
        }
        return Run(mGet, key, static c => c.ExecuteScalar() switch
        {
            null or DBNull => "",
            string text => text,
            byte[] blob => System.Text.Encoding.UTF8.GetString(blob),
            IFormattable number => number.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            var other => other.ToString() ?? "",
        });
    }

    /// <summary>Hands the text to the writer and returns at once; reads see it from now on.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (mGate)
        {
            ObjectDisposedException.ThrowIf(mDisposed, this);
            mDue[key] = value;
            Monitor.PulseAll(mGate);
        }
    }

    /// <summary>Waits until every write handed over so far is committed; false when that took longer than <paramref name="limit"/>.</summary>
    public bool Flush(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        lock (mGate)
        {
            while (mDue.Count > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(mGate, left);
            }
            return true;
        }
    }

    private void WriterLoop()
    {
        var batch = new List<KeyValuePair<string, string>>();
        bool triedWhileClosing = false;
        while (true)
        {
            batch.Clear();
            lock (mGate)
            {
                while (mDue.Count == 0 && !mClosing) Monitor.Wait(mGate);
                if (mDisposed || mDue.Count == 0 || (mClosing && triedWhileClosing && mFailing)) return;
                triedWhileClosing = mClosing;
                batch.AddRange(mDue);
            }
            string? failure = Write(batch);
            string? report = null;
            lock (mGate)
            {
                if (failure == null)
                {
                    // Only what was written is done: a text handed over meanwhile is written next time round.
                    foreach (var (k, v) in batch)
                        if (mDue.TryGetValue(k, out var now) && ReferenceEquals(now, v)) mDue.Remove(k);
                    if (mFailing) report = $"The store {mPath} is written again; nothing was lost.";
                    mFailing = false;
                    Monitor.PulseAll(mGate);
                }
                else
                {
                    if (!mFailing) report = failure;
                    mFailing = true;
                    Monitor.PulseAll(mGate);
                    if (!mClosing) Monitor.Wait(mGate, RetryInterval);
                }
            }
            if (report == null) continue;
            if (failure == null) Log.Info(report);
            else Log.Warning(report);
        }
    }

    /// <summary>Writes the batch as one transaction; the reason when it could not.</summary>
    private string? Write(List<KeyValuePair<string, string>> batch)
    {
        lock (mDb)
        {
            if (mDisposed) return "the store is closed";   // Dispose gave up waiting and closed the connection
            try
            {
                using var tx = mConnection.BeginTransaction();
                mSet.Transaction = tx;
                try
                {
                    foreach (var (k, v) in batch)
                    {
                        mSet.Parameters["$key"].Value = k;
                        mSet.Parameters["$value"].Value = v;
                        mSet.ExecuteNonQuery();
                    }
                    tx.Commit();
                }
                finally
                {
                    mSet.Transaction = null;
                }
                return null;
            }
            catch (SqliteException e)
            {
                string what = e.SqliteErrorCode is 5 or 6 ? "it is in use by another program" : Reason(e);
                return $"Cannot save to the store {mPath} now ({what}); the game goes on and tries again every {RetryInterval.TotalSeconds:0.#} s.";
            }
        }
    }

    /// <summary>SQLite's own words, without the code and quotes around them, and without a closing period.</summary>
    private static string Reason(SqliteException e)
    {
        string m = e.Message;
        int quote = m.IndexOf('\'');
        if (m.StartsWith("SQLite Error", StringComparison.Ordinal) && quote > 0 && m.LastIndexOf('\'') > quote)
            m = m[(quote + 1)..m.LastIndexOf('\'')];
        return Log.OneLine(m).TrimEnd('.');
    }

    /// <summary>Waits up to <see cref="CloseWait"/> for the writes still due, then closes the file and releases the lock.</summary>
    public void Dispose()
    {
        lock (mGate)
        {
            if (mDisposed || mClosing) return;
            mClosing = true;
            Monitor.PulseAll(mGate);
        }
        if (mWriter.IsAlive && !mWriter.Join(CloseWait)) Log.Error($"The store {mPath} did not finish writing in time.");
        lock (mGate)
        {
            mDisposed = true;
            foreach (var key in mDue.Keys)
                Log.Error($"The latest \"{key}\" could not be saved: the store {mPath} could not be written before the game ended.");
        }
        lock (mDb)
        {
            mGet.Dispose();
            mHas.Dispose();
            mSet.Dispose();
            mConnection.Dispose();
        }
        mLock.Dispose();
    }

    private T Run<T>(SqliteCommand command, string key, Func<SqliteCommand, T> run)
    {
        lock (mDb)
        {
            try
            {
                command.Parameters["$key"].Value = key;
                return run(command);
            }
            catch (SqliteException e)
            {
                throw new StoreException(mPath, $"cannot read \"{key}\" from the store {mPath}: {Reason(e)}", e);
            }
        }
    }

    private SqliteCommand Prepare(string sql)
    {
        var c = mConnection.CreateCommand();
        c.CommandText = sql;
        c.Parameters.Add("$key", SqliteType.Text);
        return c;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static FileStream TakeLock(string path)
    {
        string lockPath = path + ".lock";
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new StoreLockedException(path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException(path, $"cannot open the store {path}: {e.Message}", e);
        }
    }

    // A held lock: Windows reports ERROR_SHARING_VIOLATION (32) or ERROR_LOCK_VIOLATION (33); on Unix .NET passes
    // flock's errno on, EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsSharingViolation(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
