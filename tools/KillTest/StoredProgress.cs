using Microsoft.Data.Sqlite;

namespace KillTest;

/// <summary>What the data folder's store file holds of the progress: level, coins and the stored event counter.</summary>
public readonly record struct StoredProgress(int Level, int Coins, int EventSequence)
{
    public const string FileName = "prefs.db";

    /// <summary>Reads the store as the next launch would find it (a journal left by a kill is rolled back); zeros when there is none.</summary>
    public static StoredProgress Read(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return default;
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        conn.Open();
        int Int(string key)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT ival FROM kv WHERE key = $k AND kind = 1;";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar() is long v ? (int)v : 0;
        }
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv';";
            if (check.ExecuteScalar() is 0L) return default;
        }
        return new StoredProgress(Int("level"), Int("playerCoin"), Int("event_sequence"));
    }
}
