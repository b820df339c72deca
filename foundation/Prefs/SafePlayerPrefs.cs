using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine;

[assembly: InternalsVisibleTo("Foundation.Tests")]

namespace Vandrik.Foundation;

/// <summary>
/// Write-behind cache over the engine's key-value store. Any thread may set; values reach the
/// store only when <see cref="FlushToPlayerPrefs()"/> runs (on the main thread).
/// </summary>
public static class SafePlayerPrefs
{
    private static readonly ConcurrentDictionary<string, object> _cache = new(StringComparer.Ordinal);
    private static readonly object _saveLock = new();

    /// <summary>Test seam: called after an entry was written to the store, before it leaves the cache.</summary>
    internal static Action<string>? EntryWritten;

    static SafePlayerPrefs()
    {
        Runtime.OnReset(() => { _cache.Clear(); EntryWritten = null; });
    }

    public static void SetInt(string key, int value) => _cache[key] = value;
    public static void SetFloat(string key, float value) => _cache[key] = value;
    public static void SetString(string key, string value) => _cache[key] = value ?? "";

    public static int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var v) && v is int i ? i : Prefs.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) =>
        _cache.TryGetValue(key, out var v) && v is float f ? f : Prefs.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var v) && v is string s ? s : Prefs.GetString(key, defaultValue);

    /// <summary>Whether a changed value for the key is waiting for the next flush.</summary>
    public static bool IsCached(string key) => _cache.ContainsKey(key);

    /// <summary>
    /// Writes every cached entry to the store and saves it. An entry leaves the cache only if it
    /// still holds the value just written, so a value set meanwhile by another thread stays for
    /// the next flush. A store error ends the flush without saving; unvisited entries stay cached.
    /// </summary>
    public static void FlushToPlayerPrefs() => FlushToPlayerPrefs(final: false);

    /// <summary>
    /// The flush; the final one (at quit) saves with the store's last save, which waits longer for a lock.
    /// False when the store did not take the changes (the store has logged why).
    /// </summary>
    public static bool FlushToPlayerPrefs(bool final)
    {
        lock (_saveLock)
        {
            foreach (var entry in _cache)
            {
                switch (entry.Value)
                {
                    case int i: Prefs.SetInt(entry.Key, i); break;
                    case float f: Prefs.SetFloat(entry.Key, f); break;
                    case string s: Prefs.SetString(entry.Key, s); break;
                }
                EntryWritten?.Invoke(entry.Key);
                _cache.TryRemove(entry);
            }
            return final ? Stores.SaveAll() : Prefs.Save();
        }
    }
}
