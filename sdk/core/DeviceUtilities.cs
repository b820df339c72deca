using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>The phone's display density.</summary>
public static class DeviceDensity
{
    public static float GetDensity() => PlatformServices.AndroidRuntime.DisplayDensity;

    public static float GetIosDensity() => -1f;
}

/// <summary>
/// Fits its rectangle to the screen's safe area on its first frame: the anchors become the safe
/// area's corners as fractions of the screen.
/// </summary>
public class SafeAreaCustom : Component
{
    /// <summary>The rectangle this component fits; the UI layer reads the anchors from here.</summary>
    public Transform? rectTransform;

    public System.Numerics.Vector2 anchorMin { get; private set; } = System.Numerics.Vector2.Zero;
    public System.Numerics.Vector2 anchorMax { get; private set; } = System.Numerics.Vector2.One;

    protected override void Init() => rectTransform = transform;

    protected override void Begin() => SafeAreaApply();

    public void SafeAreaApply()
    {
        var (min, max) = Anchors(Screen.safeArea, Screen.width, Screen.height);
        anchorMin = min;
        anchorMax = max;
    }

    public void SafeAreaApplyIOS()
    {
        var (_, max) = Anchors(Screen.safeArea, Screen.width, Screen.height);
        anchorMax = max;
    }

    public static (System.Numerics.Vector2 min, System.Numerics.Vector2 max) Anchors((float x, float y, float w, float h) safe, float width, float height) =>
        (new System.Numerics.Vector2(safe.x / width, safe.y / height),
         new System.Numerics.Vector2((safe.x + safe.w) / width, (safe.y + safe.h) / height));
}

/// <summary>The support library's notch test.</summary>
public static class NotchUtil
{
    public static int hasDeviceNotch() => PlatformServices.SupportLibrary.HasDeviceNotch();
}

/// <summary>The support library's installed-app checks.</summary>
public static class AndroidHelper
{
    public static bool IsFBInstalled() => PlatformServices.SupportLibrary.IsFBInstalled();
    public static bool IsFBMessengerInstalled() => PlatformServices.SupportLibrary.IsFBMessengerInstalled();
}

/// <summary>The support library's link sharing.</summary>
public static class AndroidShareHelper
{
    public static void ShareToFBMessenger(string url) => PlatformServices.SupportLibrary.ShareLinkToMessenger(url);
    public static void ShareToOthers(string url) => PlatformServices.SupportLibrary.ShareLinkToOthers(url);
}
