namespace Vandrik.Platform;

/// <summary>The maker's device-identifier library (getInstance, getDeviceIdSync).</summary>
public interface IDeviceIdentifierLibrary
{
    /// <summary>The library's device id; null where the library does not exist.</summary>
    string? GetDeviceIdSync();
}

/// <summary>The phone's runtime as the SDK reads it: display density, time since boot, the app's version code.</summary>
public interface IAndroidRuntime
{
    float DisplayDensity { get; }
    long ElapsedRealtimeMs { get; }
    int VersionCode { get; }
}

/// <summary>The maker's support library: notch test, installed social apps, link sharing.</summary>
public interface ISupportLibrary
{
    int HasDeviceNotch();
    bool IsFBInstalled();
    bool IsFBMessengerInstalled();
    void ShareLinkToMessenger(string url);
    void ShareLinkToOthers(string url);
}

/// <summary>No such library off the phone: no device id.</summary>
public sealed class DesktopDeviceIdentifier : IDeviceIdentifierLibrary
{
    public string? GetDeviceIdSync() => null;
}

/// <summary>The desktop's screen density (dots per inch over 160), process-independent uptime and version code 1.</summary>
public sealed class DesktopAndroidRuntime : IAndroidRuntime
{
    public float DisplayDensity => Engine.Screen.dpi / 160f;
    public long ElapsedRealtimeMs => Environment.TickCount64;
    public int VersionCode => 1;
}

/// <summary>No notch, no social apps; a shared link is only logged.</summary>
public sealed class DesktopSupportLibrary : ISupportLibrary
{
    public int HasDeviceNotch() => 0;
    public bool IsFBInstalled() => false;
    public bool IsFBMessengerInstalled() => false;
    public void ShareLinkToMessenger(string url) => Engine.Log.Info("Share to messenger (not available on a desktop): " + url);
    public void ShareLinkToOthers(string url) => Engine.Log.Info("Share link (not available on a desktop): " + url);
}

public sealed class ScriptedDeviceIdentifier : IDeviceIdentifierLibrary
{
    public string? DeviceId { get; set; }
    public int Calls { get; private set; }
    public string? GetDeviceIdSync() { Calls++; return DeviceId; }
}

public sealed class ScriptedAndroidRuntime : IAndroidRuntime
{
    public float DisplayDensity { get; set; } = 2f;
    public long ElapsedRealtimeMs { get; set; }
    public int VersionCode { get; set; } = 1;
}

public sealed class ScriptedSupportLibrary : ISupportLibrary
{
    public int Notch { get; set; }
    public bool FBInstalled { get; set; }
    public bool FBMessengerInstalled { get; set; }
    public List<string> Calls { get; } = new();
    public int HasDeviceNotch() { Calls.Add("hasDeviceNotch"); return Notch; }
    public bool IsFBInstalled() { Calls.Add("isFBInstalled"); return FBInstalled; }
    public bool IsFBMessengerInstalled() { Calls.Add("isFBMessengerInstalled"); return FBMessengerInstalled; }
    public void ShareLinkToMessenger(string url) => Calls.Add("shareLinkToMessenger:" + url);
    public void ShareLinkToOthers(string url) => Calls.Add("shareLinkToOthers:" + url);
}
