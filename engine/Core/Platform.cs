using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

public enum Reachability { NotReachable, ViaCarrier, ViaLocalArea }

/// <summary>
/// Network reachability: the machine's real state unless overridden. The machine is asked once on the
/// first read and then by a background check every <see cref="RefreshSeconds"/>; reads take the cached answer.
/// </summary>
public static class Network
{
    /// <summary>How often the background check asks the machine again.</summary>
    public const double RefreshSeconds = 2;

    private static readonly object s_gate = new();
    private static Timer? s_refresh;
    private static volatile bool s_available;

    /// <summary>true forces offline, false forces online, null reads the machine.</summary>
    public static bool? OverrideOffline { get; set; }

    public static Reachability internetReachability
    {
        get
        {
            if (OverrideOffline == true) return Reachability.NotReachable;
            if (OverrideOffline == false) return Reachability.ViaLocalArea;
            if (s_refresh is null) StartChecks();
            return s_available ? Reachability.ViaLocalArea : Reachability.NotReachable;
        }
    }

    public static bool IsOnline => internetReachability != Reachability.NotReachable;

    private static void StartChecks()
    {
        lock (s_gate)
        {
            if (s_refresh is not null) return;
            s_available = AskMachine();
            var period = TimeSpan.FromSeconds(RefreshSeconds);
            s_refresh = new Timer(static _ => s_available = AskMachine(), null, period, period);
        }
    }

    private static bool AskMachine()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }
}

/// <summary>The screen (window) size and safe area, set by the host.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static (float x, float y, float w, float h) safeArea => (0, 0, width, height);
    public const int NeverSleep = -1;
    public static int sleepTimeout { get; set; } = -2;
}

/// <summary>Device information.</summary>
public static class DeviceInfo
{
    public static string deviceModel => "Desktop " + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture;
    public static string deviceName => Environment.MachineName;
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static int processorCount => Environment.ProcessorCount;
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static string systemLanguage => System.Globalization.CultureInfo.CurrentUICulture.EnglishName;

    /// <summary>The identifier when the device-id file can be neither read nor written (it is left as it is).</summary>
    private const string UnreadableId = "00000000000000000000000000000000";

    /// <summary>The identifier of a run whose device-id file is refused (a link, a pipe, another user's ...): it lives for the run only.</summary>
    private static string? s_unkept;

    static DeviceInfo() { Runtime.OnReset(() => s_unkept = null); }

    /// <summary>A stable identifier of this installation, kept in the data folder.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var path = Path.Combine(Runtime.Options.DataDir, "device-id");
            try
            {
                var id = DataFiles.ReadSmallText(path, out var problem)?.Trim();
                if (!string.IsNullOrEmpty(id)) return id;
                if (problem != null) return UnreadableId;
                if (DataFiles.RefusalOf(path) != null) return s_unkept ??= Guid.NewGuid().ToString("N");
                var fresh = Guid.NewGuid().ToString("N");
                DataFiles.WriteAllText(path, fresh);
                return fresh;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return UnreadableId; }
        }
    }
}

/// <summary>The app: identity, version, links, quit, frame rate.</summary>
public static class Application
{
    private static readonly List<string> s_opened = new();

    public static string identifier { get; set; } = "com.vandrik.teamfight";
    public static string version { get; set; } = "1.0.0";
    public static string productName { get; set; } = "Vandrik Team Fight";
    public static bool isPlaying => Runtime.HasWorld && !Runtime.World.IsQuitting;
    public static bool isEditor => false;
    public static bool isMobilePlatform => false;
    public static int targetFrameRate { get; set; } = 60;
    public static string persistentDataPath => Runtime.Options.DataDir;
    public static bool QuitRequested { get; private set; }
    /// <summary>When false, OpenURL only records the link (tests, headless).</summary>
    public static bool LaunchLinks { get; set; }
    public static IReadOnlyList<string> OpenedLinks => s_opened;

    public static void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an http or https link with the desktop's handler, without a shell. A link without a scheme names a
    /// document shipped under the program's Resources folder; it opens as a file link only when it resolves to an
    /// existing file inside that folder (links and ".." that lead out are refused). Other schemes are refused.
    /// </summary>
    public static bool OpenURL(string url)
    {
        Uri? uri;
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute) && (absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps))
            uri = absolute;
        else if (!Uri.TryCreate(url, UriKind.Absolute, out _) && ShippedDocument(url) is { } path)
            uri = new Uri(path);
        else
        {
            Log.Warning("Link refused (only http, https and documents shipped under Resources open): " + url);
            return false;
        }
        lock (s_opened) s_opened.Add(uri.AbsoluteUri);
        Log.Info("Open link: " + uri.AbsoluteUri);
        if (!LaunchLinks) return true;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("No link handler: " + e.Message);
            return false;
        }
    }

    /// <summary>The full path of an existing file under the Resources folder named by a relative path, or null.</summary>
    public static string? ShippedDocument(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.IndexOf('\0') >= 0) return null;
        try
        {
            var root = Path.GetFullPath(Assets.ResourcesDir);
            var rootReal = new DirectoryInfo(root).ResolveLinkTarget(true)?.FullName ?? root;
            var full = Path.GetFullPath(Path.Combine(root, relative));
            if (!File.Exists(full)) return null;
            // Every link on the way is followed: the file itself must lie inside the folder.
            var real = new FileInfo(full).ResolveLinkTarget(true)?.FullName ?? full;
            real = Path.GetFullPath(Path.Combine(RealDirectory(Path.GetDirectoryName(real)!), Path.GetFileName(real)));
            var inside = Path.TrimEndingDirectorySeparator(RealDirectory(rootReal)) + Path.DirectorySeparatorChar;
            return real.StartsWith(inside, StringComparison.Ordinal) ? real : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>A directory's path with every link along it resolved.</summary>
    private static string RealDirectory(string dir)
    {
        var d = new DirectoryInfo(dir);
        var parts = new Stack<string>();
        while (d != null)
        {
            if (d.LinkTarget != null)
            {
                var target = d.ResolveLinkTarget(true)!.FullName;
                var rest = parts.Count == 0 ? "" : Path.Combine(parts.ToArray());
                return RealDirectory(Path.Combine(target, rest));
            }
            if (d.Parent == null) { parts.Push(d.FullName); break; }
            parts.Push(d.Name);
            d = d.Parent;
        }
        return Path.GetFullPath(Path.Combine(parts.ToArray()));
    }

    internal static void ResetForTests()
    {
        QuitRequested = false;
        lock (s_opened) s_opened.Clear();
    }
}
