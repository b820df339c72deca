using System.Text.Json;
using Engine;

namespace VandrikMobileSDK;

/// <summary>
/// The service hosts the SDK talks to. A value comes from the settings file in the data folder
/// (sdk_settings.json: {"backendHost": "...", "ntpHost": "...", "ntpPort": 123}) when it names it,
/// else from the SDK data asset. A test may set a value directly.
/// </summary>
public static class SdkSettings
{
    public const string FileName = "sdk_settings.json";

    private sealed class FileValues
    {
        public string? backendHost { get; set; }
        public string? ntpHost { get; set; }
        public int? ntpPort { get; set; }
    }

    private static readonly object s_lock = new();
    /// <summary>The file's values, published only once read completely (the network-time worker reads them too).</summary>
    private static volatile FileValues? s_file;
    private static volatile string? s_backendHost;
    private static volatile string? s_ntpHost;
    private static int? s_ntpPort;

    static SdkSettings()
    {
        Runtime.OnReset(() => { lock (s_lock) { s_file = null; s_backendHost = null; s_ntpHost = null; s_ntpPort = null; } });
    }

    public static string BackendHost { get => s_backendHost ?? File.backendHost ?? SDKDataAssets.Instance?.backendHost ?? ""; set => s_backendHost = value; }
    public static string NtpHost { get => s_ntpHost ?? File.ntpHost ?? SDKDataAssets.Instance?.ntpHost ?? "pool.ntp.org"; set => s_ntpHost = value; }
    public static int NtpPort
    {
        get { int? port; lock (s_lock) port = s_ntpPort; return port ?? File.ntpPort ?? SDKDataAssets.Instance?.ntpPort ?? 123; }
        set { lock (s_lock) s_ntpPort = value; }
    }

    private static FileValues File
    {
        get
        {
            if (s_file is { } read) return read;
            lock (s_lock)
            {
                return s_file ??= Read();
            }
        }
    }

    /// <summary>The settings file's values; empty when there is none, or it cannot be read (logged).</summary>
    private static FileValues Read()
    {
        if (!Runtime.HasWorld) return new FileValues();
        var path = Path.Combine(Runtime.Options.DataDir, FileName);
        var text = DataFiles.ReadSmallText(path, out var problem);
        var values = new FileValues();
        try
        {
            if (text != null)
                values = JsonSerializer.Deserialize<FileValues>(text,
                    new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) ?? new FileValues();
        }
        catch (JsonException e) { problem = e.Message; }
        if (problem != null)
            Log.Error("SDK settings file " + FileName + " could not be read (" + problem + "); the built-in settings are used.");
        return values;
    }
}
