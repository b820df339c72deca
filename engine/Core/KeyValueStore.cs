using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Persistent key-value store (int, float, text) kept in memory and written to SQLite by Save,
/// in one transaction. A read of a key stored under another type yields the default.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private enum Kind : long { Int = 1, Float = 2, Text = 3 }

    private readonly Dictionary<string, (Kind kind, object value)> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private SqliteConnection? _conn;

    public string Path { get; }

    public KeyValueStore(string path)
    {
        Path = path;
        try { OpenAndLoad(); }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            _conn?.Dispose(); _conn = null;
            SqliteConnection.ClearAllPools();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { if (File.Exists(path)) File.Move(path, aside, true); } catch (IOException) { }
            foreach (var ext in new[] { "-wal", "-shm", "-journal" }) { try { File.Delete(path + ext); } catch (IOException) { } }
            Log.Error($"Stored settings could not be read ({e.Message}); moved to {aside}, starting with a fresh store.");
            _values.Clear();
            OpenAndLoad();
        }
    }

    private void OpenAndLoad()
    {
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        _conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString());
        _conn.Open();
        Exec("PRAGMA journal_mode=DELETE;");
        Exec("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM kv;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var kind = (Kind)r.GetInt64(1);
            object v = kind switch
            {
                Kind.Int => (int)r.GetInt64(2),
                Kind.Float => (float)r.GetDouble(3),
                Kind.Text => r.IsDBNull(4) ? "" : r.GetString(4),
                _ => throw new FormatException($"unknown kind {(long)kind} for key {key}"),
            };
            _values[key] = (kind, v);
        }
    }

    private void Exec(string sql)
    {
        using var cmd = _conn!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Put(string key, Kind kind, object v)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) { _values[key] = (kind, v); _dirty.Add(key); _deleted.Remove(key); }
    }

    public void SetInt(string key, int value) => Put(key, Kind.Int, value);
    public void SetFloat(string key, float value) => Put(key, Kind.Float, value);
    public void SetString(string key, string value) => Put(key, Kind.Text, value ?? "");

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _values.TryGetValue(key, out var e) && e.kind == Kind.Int ? (int)e.value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _values.TryGetValue(key, out var e) && e.kind == Kind.Float ? (float)e.value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.TryGetValue(key, out var e) && e.kind == Kind.Text ? (string)e.value : defaultValue;
    }

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        lock (_lock) { if (_values.Remove(key)) { _dirty.Remove(key); _deleted.Add(key); } }
    }

    public void DeleteAll()
    {
        lock (_lock) { foreach (var k in _values.Keys) _deleted.Add(k); _values.Clear(); _dirty.Clear(); }
    }

    /// <summary>Writes every change since the last save in one transaction: all of it lands or none.</summary>
    public void Save()
    {
        lock (_lock)
        {
            if (_conn is null) return;
            if (_dirty.Count == 0 && _deleted.Count == 0) return;
            using var tx = _conn.BeginTransaction();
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
                foreach (var key in _dirty)
                {
                    var (kind, v) = _values[key];
                    pk.Value = key; pt.Value = (long)kind;
                    pi.Value = kind == Kind.Int ? (long)(int)v : DBNull.Value;
                    pf.Value = kind == Kind.Float ? (double)(float)v : DBNull.Value;
                    ps.Value = kind == Kind.Text ? (string)v : DBNull.Value;
                    up.ExecuteNonQuery();
                }
            }
            using (var del = _conn.CreateCommand())
            {
                del.Transaction = tx;
                del.CommandText = "DELETE FROM kv WHERE key = $k;";
                var pk = del.Parameters.Add("$k", SqliteType.Text);
                foreach (var key in _deleted) { pk.Value = key; del.ExecuteNonQuery(); }
            }
            tx.Commit();
            _dirty.Clear(); _deleted.Clear();
        }
    }

    public void Dispose()
    {
        lock (_lock) { _conn?.Dispose(); _conn = null; }
    }
}

/// <summary>The store of the running program.</summary>
public static class Stores
{
    private static KeyValueStore? s_store;

    public static KeyValueStore Current => s_store ?? throw new InvalidOperationException("The key-value store is not open.");
    public static bool IsOpen => s_store != null;

    public static void Open(string path) { Close(); s_store = new KeyValueStore(path); }

    public static void SaveAll()
    {
        try { s_store?.Save(); }
        catch (Exception e) { Log.Error("Stored settings could not be saved: " + e.Message); }
    }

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
    public static void Save() => Stores.Current.Save();
}
