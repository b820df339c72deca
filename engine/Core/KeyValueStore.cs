using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>Raised when the store cannot be opened at all; the program stops with its message before writing anything.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Persistent key-value store (int, float, text) kept in memory and written to SQLite by Save,
/// in one transaction. A read of a key stored under another type yields the default.
/// A save that fails (disk full, read-only, locked) keeps the changes in memory for the next save and never throws.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private enum Kind : long { Int = 1, Float = 2, Text = 3 }

    /// <summary>One stored value, unboxed, so setting and saving a number allocates nothing.</summary>
    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text)
    {
        public static Value Of(int v) => new(Kind.Int, v, 0f, null);
        public static Value Of(float v) => new(Kind.Float, 0, v, null);
        public static Value Of(string v) => new(Kind.Text, 0, 0f, v);
    }

    /// <summary>How long opening waits for a lock another program holds before giving up.</summary>
    public static TimeSpan OpenLockWait { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Seconds one command waits for a lock (SQLite retries within it).</summary>
    private const int CommandLockSeconds = 1;
    /// <summary>Seconds the last save (at quit) waits for a lock; at least 1 (SQLite reads 0 as no limit).</summary>
    public static int FinalLockSeconds { get => s_finalLockSeconds; set => s_finalLockSeconds = Math.Max(1, value); }
    private static int s_finalLockSeconds = DefaultFinalLockSeconds;
    public const int DefaultFinalLockSeconds = 5;
    /// <summary>After a failed save the next try waits this long, doubled at each further failure up to the cap.</summary>
    public const double RetryFirstSeconds = 1, RetryMaxSeconds = 60;
    private const string DamagedSuffix = ".damaged-";
    private static readonly string[] SideFiles = { "-journal", "-wal", "-shm" };

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    /// <summary>Keys whose rows could not be read; their rows stay in the file until the key is written again.</summary>
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    /// <summary>Held while the connection is used (writing, closing); never taken while <see cref="_lock"/> is held, which it may take.</summary>
    private readonly object _ioLock = new();
    private SqliteConnection? _conn;
    /// <summary>With background writing on, the writer thread; saves hand it their changes and return at once.</summary>
    private Thread? _writer;
    /// <summary>Changes handed to the writer and not yet taken by it; later saves merge into it.</summary>
    private Batch? _queued;
    private bool _writing, _stopWriter;
    private long _saveActivity;
    private int _failedSaves;
    private double _retryAt = double.NegativeInfinity;
    /// <summary>The ways saving failed since the last save that succeeded; each is logged once.</summary>
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);

    public string Path { get; }

    /// <summary>The clock retries are timed on: the host's (real time on the desktop, the manual clock in tests).</summary>
    public Func<double> Now { get; set; } = () => Runtime.HasWorld ? Runtime.World.Clock.Now : Environment.TickCount64 / 1000.0;

    /// <summary>False when the store could not be written at start (read-only, full, no folder): saves are retried.</summary>
    public bool WritableAtStart { get; private set; } = true;

    /// <summary>True while the latest save failed; the changes wait in memory.</summary>
    public bool SavePending { get { lock (_lock) return _failedSaves > 0; } }

    /// <summary>Saves that failed since the last one that succeeded.</summary>
    public int FailedSaves { get { lock (_lock) return _failedSaves; } }

    /// <summary>Keys skipped at load because their rows could not be read.</summary>
    public IReadOnlyCollection<string> UnreadableKeys { get { lock (_lock) return _unreadable.ToArray(); } }

    public KeyValueStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(Path))
            throw new StoreUnavailableException($"The store path {Path} is a folder, not a file; move it away and start again.");
        if (RefusedFile() is { } refused) { Refuse(refused.Path, refused.Reason); return; }
        var deadline = DateTime.UtcNow + OpenLockWait;
        bool movedAside = false, waited = false;
        while (true)
        {
            try
            {
                OpenAndLoad();
                break;
            }
            catch (FileRefusedException e)
            {
                Close();
                Refuse(e.RefusedPath, e.Reason);
                return;
            }
            catch (SqliteException e) when (IsBusy(e))
            {
                Close();
                if (DateTime.UtcNow >= deadline)
                    throw new StoreUnavailableException($"The store {Path} is locked by another program ({e.Message}); close it and start again.", e);
                if (!waited) Log.Warning($"The store {Path} is locked by another program; waiting for it.");
                waited = true;
            }
            catch (SqliteException e) when (IsDamaged(e) && !movedAside)
            {
                Close();
                MoveAside(e);
                movedAside = true;
            }
            catch (SqliteException e) when (IsUnwritable(e) && !HoldsData())
            {
                // Nothing could be read or created (a read-only folder without a store file, a full disk):
                // play from memory and try to write at every save.
                Close();
                WritableAtStart = false;
                Log.Error($"The store {Path} cannot be written ({Describe(e)}); progress is kept in memory and saving is retried.");
                return;
            }
            catch (SqliteException e)
            {
                Close();
                throw new StoreUnavailableException($"The store {Path} cannot be opened ({Describe(e)}).", e);
            }
        }
        ProbeWrite();
    }

    /// <summary>
    /// A link, pipe, device, hard link or another user's file in place of the store (or a side file of it) is not
    /// opened and left as it is: the run plays from memory, and saves keep refusing it.
    /// </summary>
    private void Refuse(string path, string reason)
    {
        WritableAtStart = false;
        var not = reason == DataFiles.LinkReason ? "not followed" : "not opened";
        Log.Error($"The store file {path} is {reason}; it is {not} and is left as it is. Progress is kept in memory and saving is retried.");
    }

    /// <summary>The store's file or a side file of it that may not be opened, and why; null when none is.</summary>
    private (string Path, string Reason)? RefusedFile()
    {
        foreach (var p in SideFiles.Select(ext => Path + ext).Prepend(Path))
            if (DataFiles.RefusalOf(p) is { } reason) return (p, reason);
        return null;
    }

    /// <summary>Makes the folder and an empty store file, both private, before SQLite opens it (SQLite's side files take its mode).</summary>
    private void PrepareFile()
    {
        if (RefusedFile() is { } refused)
            throw refused.Reason == DataFiles.LinkReason ? new LinkRefusedException(refused.Path) : new FileRefusedException(refused.Path, refused.Reason);
        try
        {
            DataFiles.CreateFolder(System.IO.Path.GetDirectoryName(Path)!);
            if (!File.Exists(Path)) DataFiles.EnsurePrivateFile(Path);
        }
        catch (FileRefusedException) { throw; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the open reports it */ }
    }

    /// <summary>A file with content that could not be read must not be written over from memory.</summary>
    private bool HoldsData()
    {
        try { return File.Exists(Path) && new FileInfo(Path).Length > 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    private static bool IsBusy(SqliteException e) => e.SqliteErrorCode is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED
    private static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB
    private static bool IsUnwritable(SqliteException e) =>
        e.SqliteErrorCode is 8 or 13 or 14 or 10 or 3 or 23; // READONLY, FULL, CANTOPEN, IOERR, PERM, AUTH

    private static string Describe(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message;

    private void Close()
    {
        _conn?.Dispose();
        _conn = null;
        _values.Clear();
        _unreadable.Clear();
    }

    /// <summary>Moves a file SQLite calls damaged aside with its journal; a file that cannot be moved stops the program.</summary>
    private void MoveAside(SqliteException cause)
    {
        var aside = Path + DamagedSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(Path, aside, true);
            foreach (var ext in SideFiles) if (File.Exists(Path + ext)) File.Move(Path + ext, aside + ext, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(
                $"The store {Path} is damaged ({Describe(cause)}) and cannot be moved aside ({e.Message}); move it away and start again.", e);
        }
        Log.Error($"Stored settings could not be read ({Describe(cause)}); moved to {aside}, starting with a fresh store.");
    }

    private SqliteConnection Connect(bool create)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Pooling = false,
            Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            DefaultTimeout = CommandLockSeconds,
        }.ToString());
        try { conn.Open(); }
        catch { conn.Dispose(); throw; }
        return conn;
    }

    private void OpenAndLoad()
    {
        PrepareFile();
        _conn = Connect(create: true);
        // Reads force SQLite to check the header, so a damaged file is found here and not at the first save.
        if (Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv';") is 0L)
        {
            Exec("PRAGMA journal_mode=DELETE;");
            Exec("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
        }
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = "SELECT key, typeof(key), kind, typeof(kind), ival, typeof(ival), fval, typeof(fval), sval, typeof(sval) FROM kv;";
        using var r = cmd.ExecuteReader();
        while (r.Read()) LoadRow(r);
    }

    /// <summary>One row into memory; a row of an unknown kind, a NULL or a value of the wrong type is skipped with one line.</summary>
    private void LoadRow(SqliteDataReader r)
    {
        if (r.GetString(1) != "text") { Log.Warning("Stored settings: skipped a row whose key is not text."); return; }
        var key = r.GetString(0);
        string? problem = null;
        Value? v = null;
        var kind = r.GetString(3) == "integer" ? (Kind)r.GetInt64(2) : 0;
        switch (kind)
        {
            case Kind.Int:
                if (r.GetString(5) != "integer") problem = $"its whole number is {r.GetString(5)}";
                else if (r.GetInt64(4) is < int.MinValue or > int.MaxValue) problem = "its whole number is out of range";
                else v = Value.Of((int)r.GetInt64(4));
                break;
            case Kind.Float:
                if (r.GetString(7) is not ("real" or "integer")) problem = $"its number is {r.GetString(7)}";
                else v = Value.Of((float)r.GetDouble(6));
                break;
            case Kind.Text:
                if (r.GetString(9) != "text") problem = $"its text is {r.GetString(9)}";
                else v = Value.Of(r.GetString(8));
                break;
            default:
                problem = r.GetString(3) == "integer" ? $"its kind {r.GetInt64(2)} is unknown" : $"its kind is {r.GetString(3)}";
                break;
        }
        if (problem != null || v is null)
        {
            _unreadable.Add(key);
            Log.Warning($"Stored settings: skipped key '{Log.Cut(key)}': {problem}.");
            return;
        }
        _values[key] = v.Value;
    }

    /// <summary>Writes nothing: takes the write lock and checks the file can be changed, so start can say when it cannot.</summary>
    private void ProbeWrite()
    {
        try
        {
            using var tx = _conn!.BeginTransaction(deferred: false);
            var version = Scalar("PRAGMA user_version;", tx);
            using (var cmd = _conn.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = $"PRAGMA user_version = {(long)(version ?? 0L)};";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException e) when (!IsBusy(e))
        {
            WritableAtStart = false;
            Log.Error($"The store {Path} cannot be written ({Describe(e)}); progress is kept in memory and saving is retried.");
        }
        catch (SqliteException e)
        {
            Log.Warning($"The store {Path} is locked by another program ({e.Message}); saves wait for it.");
        }
    }

    private object? Scalar(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = _conn!.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Exec(string sql)
    {
        using var cmd = _conn!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Put(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // A value the store already holds is not a change: a save with nothing else to write writes nothing.
            if (_values.TryGetValue(key, out var held) && held == v) return;
            _values[key] = v; _dirty.Add(key); _deleted.Remove(key); _unreadable.Remove(key);
        }
    }

    public void SetInt(string key, int value) => Put(key, Value.Of(value));
    public void SetFloat(string key, float value) => Put(key, Value.Of(value));
    public void SetString(string key, string value) => Put(key, Value.Of(value ?? ""));

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;
    }

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_values.Remove(key) | _unreadable.Remove(key)) { _dirty.Remove(key); _deleted.Add(key); }
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            foreach (var k in _values.Keys) _deleted.Add(k);
            foreach (var k in _unreadable) _deleted.Add(k);
            _values.Clear(); _dirty.Clear(); _unreadable.Clear();
        }
    }

    /// <summary>
    /// Writes every change since the last save in one transaction: all of it lands or none, the values as
    /// they were at the call. Returns false when the write failed or waits for its retry time after a failure;
    /// the changes then stay in memory for a later save. With background writing on, the changes are handed
    /// to the writer thread and the call returns true at once; a failed background write shows in
    /// <see cref="SavePending"/> and is logged. Never throws.
    /// </summary>
    public bool Save() => Save(CommandLockSeconds, final: false);

    /// <summary>
    /// The last save of a run: waits for the writer to finish, then writes whatever is left on the calling
    /// thread, trying even before the retry time and waiting longer for a lock.
    /// </summary>
    public bool SaveFinal()
    {
        StopWriter();
        return Save(FinalLockSeconds, final: true);
    }

    /// <summary>
    /// Turns background writing on: from now on <see cref="Save()"/> hands its changes to a writer thread, so
    /// no caller waits on the disk. A kill loses only what the writer had not committed yet.
    /// </summary>
    public void WriteInBackground()
    {
        lock (_lock)
        {
            if (_writer != null || _stopWriter) return;
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "store writer" };
            _writer.Start();
        }
    }

    /// <summary>True while the writer thread runs.</summary>
    public bool WritesInBackground { get { lock (_lock) return _writer != null; } }

    /// <summary>
    /// A mark of saving, read before and after a stretch of work (a frame): it changes when a save takes
    /// changes and when the writer starts or ends a write, and it is odd while a write is under way.
    /// See <see cref="SaveRan"/>.
    /// </summary>
    public long SaveActivity { get { lock (_lock) return _saveActivity * 2 + (_writing ? 1 : 0); } }

    /// <summary>Whether a save ran (was asked for or being written) between two readings of <see cref="SaveActivity"/>.</summary>
    public static bool SaveRan(long before, long after) => after != before || (before & 1) == 1;

    /// <summary>Waits until the writer has written what it was handed (at most the timeout); true when it is idle.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            while (_queued != null || _writing)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lock, left);
            }
            return true;
        }
    }

    /// <summary>How long the last save waits for the writer to end its write (one write's lock wait and more).</summary>
    private static TimeSpan WriterStopWait => TimeSpan.FromSeconds(FinalLockSeconds + 10);

    private bool Save(int lockSeconds, bool final)
    {
        Batch batch;
        lock (_lock)
        {
            if (_dirty.Count == 0 && _deleted.Count == 0 && (!final || _queued == null)) return true;
            if (!final && Now() < _retryAt) return false;
            // Saves asked for by the quit steps are left to the last save, which follows them.
            if (!final && Runtime.HasWorld && Runtime.World.IsQuitting) return false;
            // One last save per quit: a second one would only wait for the same lock again.
            if (final && _quitFailureReported) return false;
            batch = TakeChanges();
            // A writer that did not end in time left what it was handed: the last save writes it too.
            if (final && _queued != null) { _queued.Merge(batch); Recycle(batch); batch = _queued; _queued = null; }
            _saveActivity++;
            if (!final && _writer != null)
            {
                if (_queued == null) _queued = batch;
                else { _queued.Merge(batch); Recycle(batch); }
                Monitor.PulseAll(_lock);
                return true;
            }
        }
        try
        {
            if (!final) return Write(batch, lockSeconds, final: false);
            // A write the writer could not end in time still holds the connection: the last save cannot write.
            if (!Monitor.TryEnter(_ioLock, WriterStopWait))
            {
                lock (_lock) Failed(batch, new TimeoutException("an earlier write of the store did not end"), final: true);
                return false;
            }
            try { return Write(batch, lockSeconds, final: true); }
            finally { Monitor.Exit(_ioLock); }
        }
        finally { lock (_lock) Recycle(batch); }
    }

    /// <summary>Emptied batches kept for the next saves, so a save allocates nothing once they exist.</summary>
    private readonly Stack<Batch> _spareBatches = new();
    private const int SpareBatchesKept = 2;

    private void Recycle(Batch batch)
    {
        batch.Clear();
        if (_spareBatches.Count < SpareBatchesKept) _spareBatches.Push(batch);
    }

    /// <summary>The changed and deleted keys with their values now, taken out of the change sets.</summary>
    private Batch TakeChanges()
    {
        var batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
        foreach (var key in _dirty) batch.Set[key] = _values[key];
        foreach (var key in _deleted) batch.Deleted.Add(key);
        _dirty.Clear(); _deleted.Clear();
        return batch;
    }

    /// <summary>Writes one batch in one transaction; on failure its keys are changes again, for a later save.</summary>
    private bool Write(Batch batch, int lockSeconds, bool final)
    {
        lock (_ioLock)
        {
            try
            {
                _conn ??= Reconnect();
                WriteChanges(batch, lockSeconds);
            }
            catch (Exception e)
            {
                // SQLite keeps a file it opened read-only that way: the next save opens it afresh.
                _conn?.Dispose();
                _conn = null;
                lock (_lock) Failed(batch, e, final);
                return false;
            }
        }
        lock (_lock)
        {
            if (_failedSaves > 0) Log.Info($"Stored settings saved again after {_failedSaves} failed save(s).");
            _failedSaves = 0;
            _retryAt = double.NegativeInfinity;
            _reportedFailures.Clear();
        }
        return true;
    }

    /// <summary>A failed write: its keys, and any handed to the writer since, wait as changes again; the failure is said and the retry backs off.</summary>
    private void Failed(Batch batch, Exception e, bool final)
    {
        Restore(batch);
        if (_queued != null) { Restore(_queued); Recycle(_queued); _queued = null; }
        if (final) ReportQuitFailure(e);
        else ReportFailure(e);
        _retryAt = Now() + Math.Min(RetryMaxSeconds, RetryFirstSeconds * Math.Pow(2, Math.Min(_failedSaves - 1, 30)));
    }

    /// <summary>Marks a batch's keys changed again, with the values they hold now (a key changed since is already marked).</summary>
    private void Restore(Batch batch)
    {
        foreach (var key in batch.Set.Keys.Concat(batch.Deleted))
        {
            if (_dirty.Contains(key) || _deleted.Contains(key)) continue;
            if (_values.ContainsKey(key)) _dirty.Add(key);
            else _deleted.Add(key);
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            Batch batch;
            lock (_lock)
            {
                while (_queued == null && !_stopWriter) Monitor.Wait(_lock);
                if (_queued == null) return;
                batch = _queued;
                _queued = null;
                _writing = true;
                _saveActivity++;
            }
            try { Write(batch, CommandLockSeconds, final: false); }
            catch (Exception e) { Log.Exception(e); }
            finally
            {
                lock (_lock)
                {
                    Recycle(batch);
                    _writing = false;
                    _saveActivity++;
                    Monitor.PulseAll(_lock);
                }
            }
        }
    }

    /// <summary>Lets the writer write what it holds and end; bounded, so a quit never hangs on it.</summary>
    private void StopWriter()
    {
        Thread? writer;
        lock (_lock)
        {
            writer = _writer;
            _stopWriter = true;
            Monitor.PulseAll(_lock);
        }
        if (writer == null || writer == Thread.CurrentThread) return;
        if (!writer.Join(WriterStopWait)) Log.Warning("The store's writer did not end in time; the last save follows it.");
        lock (_lock) if (!writer.IsAlive) _writer = null;
    }

    /// <summary>One save's changes: each changed key's value at the save, and the deleted keys.</summary>
    private sealed class Batch
    {
        public readonly Dictionary<string, Value> Set = new(StringComparer.Ordinal);
        public readonly HashSet<string> Deleted = new(StringComparer.Ordinal);

        public void Clear() { Set.Clear(); Deleted.Clear(); }

        /// <summary>A later save's changes over this one's.</summary>
        public void Merge(Batch later)
        {
            foreach (var (key, v) in later.Set) { Set[key] = v; Deleted.Remove(key); }
            foreach (var key in later.Deleted) { Set.Remove(key); Deleted.Add(key); }
        }
    }

    /// <summary>A store that could not be opened at start is opened (and created) at a later save.</summary>
    private SqliteConnection Reconnect()
    {
        PrepareFile();
        var conn = Connect(create: true);
        try
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);";
            cmd.ExecuteNonQuery();
        }
        catch { conn.Dispose(); throw; }
        return conn;
    }

    private void WriteChanges(Batch batch, int lockSeconds)
    {
        _conn!.DefaultTimeout = lockSeconds;
        try { WriteChangesIn(batch); }
        finally { _conn.DefaultTimeout = CommandLockSeconds; }
    }

    private void WriteChangesIn(Batch batch)
    {
        using var tx = _conn!.BeginTransaction();
        using (var up = _conn.CreateCommand())
        {
            up.Transaction = tx;
            up.CommandText = "INSERT INTO kv(key, kind, ival, fval, sval) VALUES($k, $t, $i, $f, $s) " +
                             "ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, ival=excluded.ival, fval=excluded.fval, sval=excluded.sval;";
            var pk = up.Parameters.Add("$k", SqliteType.Text);
            var pt = up.Parameters.Add("$t", SqliteType.Integer);
            var pi = up.Parameters.Add("$i", SqliteType.Integer);
            var pf = up.Parameters.Add("$f", SqliteType.Real);
            var ps = up.Parameters.Add("$s", SqliteType.Text);
            foreach (var (key, v) in batch.Set)
            {
                pk.Value = key; pt.Value = (long)v.Kind;
                pi.Value = v.Kind == Kind.Int ? (long)v.Int : DBNull.Value;
                pf.Value = v.Kind == Kind.Float ? (double)v.Float : DBNull.Value;
                ps.Value = v.Kind == Kind.Text ? v.Text! : DBNull.Value;
                up.ExecuteNonQuery();
            }
        }
        using (var del = _conn.CreateCommand())
        {
            del.Transaction = tx;
            del.CommandText = "DELETE FROM kv WHERE key = $k;";
            var pk = del.Parameters.Add("$k", SqliteType.Text);
            foreach (var key in batch.Deleted) { pk.Value = key; del.ExecuteNonQuery(); }
        }
        tx.Commit();
    }

    /// <summary>One line when saving starts failing or fails in a new way; repeats of a failure are only counted.</summary>
    private void ReportFailure(Exception e)
    {
        _failedSaves++;
        var what = Describe(e);
        if (!_reportedFailures.Add(what)) return;
        Log.Error($"Stored settings could not be saved ({what}); the changes are kept in memory and saved at the next save.");
    }

    /// <summary>Most keys a quit-time failure names; the rest are counted.</summary>
    private const int NamedKeysAtQuit = 12;
    private bool _quitFailureReported;

    /// <summary>True while changes have not reached the file (set, changed or deleted keys).</summary>
    public bool HasUnsavedChanges { get { lock (_lock) return _dirty.Count > 0 || _deleted.Count > 0 || _queued != null || _writing; } }

    /// <summary>The last save failed: one ERROR line naming the keys whose changes are lost with the process.</summary>
    private void ReportQuitFailure(Exception e)
    {
        _failedSaves++;
        if (_quitFailureReported) return;
        _quitFailureReported = true;
        var keys = _dirty.Concat(_deleted).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        var named = string.Join(", ", keys.Take(NamedKeysAtQuit).Select(k => Log.Cut(k)));
        if (keys.Count > NamedKeysAtQuit) named += $" and {keys.Count - NamedKeysAtQuit} more";
        Log.Error($"Progress not saved at quit: the store {Path} could not be written ({Describe(e)}); " +
                  $"{keys.Count} changed setting(s) are lost: {named}.");
    }

    /// <summary>Tests: runs a statement on the store's own connection (a page limit stands in for a full disk).</summary>
    internal void ExecForTests(string sql) { lock (_ioLock) Exec(sql); }

    public void Dispose()
    {
        StopWriter();
        if (!Monitor.TryEnter(_ioLock, WriterStopWait)) return;
        try { _conn?.Dispose(); _conn = null; }
        finally { Monitor.Exit(_ioLock); }
    }
}

/// <summary>The store of the running program.</summary>
public static class Stores
{
    private static KeyValueStore? s_store;

    public static KeyValueStore Current => s_store ?? throw new InvalidOperationException("The key-value store is not open.");
    public static bool IsOpen => s_store != null;

    /// <summary>True when the open store could not be written at start (the game says so once).</summary>
    public static bool CannotSave => s_store is { WritableAtStart: false };

    /// <summary>Opens the running program's store; with <paramref name="background"/> its saves are written off the calling thread.</summary>
    public static void Open(string path, bool background = false)
    {
        Close();
        s_store = new KeyValueStore(path);
        if (background) s_store.WriteInBackground();
    }

    /// <summary>See <see cref="KeyValueStore.SaveActivity"/>; 0 while no store is open.</summary>
    public static long SaveActivity => s_store?.SaveActivity ?? 0;

    /// <summary>The quit save: waits a little longer for a lock; a failure is logged by the store. False when changes stay unsaved.</summary>
    public static bool SaveAll() => s_store?.SaveFinal() ?? true;

    /// <summary>True when the open store still holds changes its last save could not write (checked after quit).</summary>
    public static bool HasUnsavedChanges => s_store is { HasUnsavedChanges: true };

    internal static void Close() { s_store?.Dispose(); s_store = null; }
}

/// <summary>The engine's persistent key-value store facade.</summary>
public static class Prefs
{
    public static void SetInt(string key, int value) => Stores.Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Stores.Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Stores.Current.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Stores.Current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Stores.Current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Stores.Current.GetString(key, defaultValue);
    public static bool HasKey(string key) => Stores.Current.HasKey(key);
    public static void DeleteKey(string key) => Stores.Current.DeleteKey(key);
    public static void DeleteAll() => Stores.Current.DeleteAll();
    /// <summary>Saves the changes; false when the write failed (kept for the next save). Never throws.</summary>
    public static bool Save() => Stores.Current.Save();
}
