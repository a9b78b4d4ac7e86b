using Microsoft.Data.Sqlite;

namespace CoilArena.Host;

/// <summary>
/// The key-value store in one SQLite file (table kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)). Every
/// <see cref="SetString"/> is its own committed transaction, written with a rollback journal and full
/// synchronisation, so a crash or kill leaves either the old or the new value, never half of one.
/// One process at a time: <see cref="Open"/> takes an exclusive lock on "&lt;file&gt;.lock" beside the database
/// and holds it until <see cref="Dispose"/>; the lock file stays behind (deleting it would let two copies
/// lock different files).
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>The name of the database file in the data folder.</summary>
    public const string FileName = "store.db";

    private readonly string mPath;
    private readonly FileStream mLock;
    private readonly SqliteConnection mConnection;
    private readonly SqliteCommand mGet;
    private readonly SqliteCommand mHas;
    private readonly SqliteCommand mSet;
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
    }

    /// <summary>The database file.</summary>
    public string Path => mPath;

    /// <summary>Opens (creating when absent) the store at <paramref name="path"/>, the database file itself.</summary>
    /// <exception cref="StoreLockedException">Another running copy holds the store.</exception>
    /// <exception cref="StoreException">The file is not a database, or cannot be opened.</exception>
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
            }.ToString();
            connection = new SqliteConnection(cs);
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=DELETE");
            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)");
            return new SqliteKeyValueStore(path, lockFile, connection);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            lockFile.Dispose();
            if (e.SqliteErrorCode is 26 /* SQLITE_NOTADB */ or 11 /* SQLITE_CORRUPT */)
                throw new StoreException(path, $"{path} is not a Coil Arena store (not an SQLite database, or damaged)", e);
            throw new StoreException(path, $"cannot open the store {path}: {e.Message}", e);
        }
        catch
        {
            connection?.Dispose();
            lockFile.Dispose();
            throw;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Run(mHas, key, static c => c.ExecuteScalar() != null);
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Run(mGet, key, static c => c.ExecuteScalar() as string ?? "");
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(mDisposed, this);
        try
        {
            using var tx = mConnection.BeginTransaction();
            mSet.Transaction = tx;
            mSet.Parameters["$key"].Value = key;
            mSet.Parameters["$value"].Value = value;
            mSet.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            throw new StoreException(mPath, $"cannot write \"{key}\" to the store {mPath}: {e.Message}", e);
        }
        finally
        {
            mSet.Transaction = null;
        }
    }

    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        mGet.Dispose();
        mHas.Dispose();
        mSet.Dispose();
        mConnection.Dispose();
        mLock.Dispose();
    }

    private T Run<T>(SqliteCommand command, string key, Func<SqliteCommand, T> run)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        try
        {
            command.Parameters["$key"].Value = key;
            return run(command);
        }
        catch (SqliteException e)
        {
            throw new StoreException(mPath, $"cannot read \"{key}\" from the store {mPath}: {e.Message}", e);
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
