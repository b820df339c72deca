/*
 * Gives callers one shared place to get each outside service, so a program or test can swap an
 * implementation without touching the code that uses it. A getter returns what was set or, when
 * its field is null, makes a desktop implementation and keeps it. An engine reset empties the
 * fields through a registered hook, so a test starts its world first, then installs a scripted
 * set, then runs the code that reads the services.
 */
using Engine;

namespace Vandrik.Platform;

/// <summary>
/// The current implementation of each outside service. The program (or a test) sets them after the
/// world has started; anything not set is the desktop implementation. Every world start resets
/// the registry to the desktop implementations.
/// </summary>
public static class PlatformServices
{
    /// <summary>
    /// Null means not set. These fields are the registry's whole state, so a service added here
    /// also needs clearing in UseDesktop, or it would outlive a reset.
    /// </summary>
    private static IRemoteConfigService? s_remoteConfig;
    private static IAnalyticsService? s_analytics;
    private static IMessagingService? s_messaging;
    private static IAttributionService? s_attribution;
    private static IInstallReferrerService? s_installReferrer;
    private static IUnbiasedTime? s_unbiasedTime;
    private static IAdvertisingIdService? s_advertisingId;
    private static IDeviceIdentifierLibrary? s_deviceIdentifier;
    private static IAndroidRuntime? s_androidRuntime;
    private static ISupportLibrary? s_supportLibrary;

    /// <summary>
    /// Runs once, just before the first use of this class, so the reset hook is registered before a
    /// service can be stored.
    /// </summary>
    static PlatformServices() { Runtime.OnReset(UseDesktop); }

    /// <summary>
    /// The created object is stored, so later reads share one instance and its state, such as
    /// activated values.
    /// </summary>
    public static IRemoteConfigService RemoteConfig { get => s_remoteConfig ??= new DesktopRemoteConfig(); set => s_remoteConfig = value; }
    public static IAnalyticsService Analytics { get => s_analytics ??= new DesktopAnalytics(); set => s_analytics = value; }
    public static IMessagingService Messaging { get => s_messaging ??= new DesktopMessaging(); set => s_messaging = value; }
    public static IAttributionService Attribution { get => s_attribution ??= new DesktopAttribution(); set => s_attribution = value; }
    public static IInstallReferrerService InstallReferrer { get => s_installReferrer ??= new DesktopInstallReferrer(); set => s_installReferrer = value; }
    public static IUnbiasedTime UnbiasedTime { get => s_unbiasedTime ??= new DesktopUnbiasedTime(); set => s_unbiasedTime = value; }
    public static IAdvertisingIdService AdvertisingId { get => s_advertisingId ??= new DesktopAdvertisingId(); set => s_advertisingId = value; }
    public static IDeviceIdentifierLibrary DeviceIdentifier { get => s_deviceIdentifier ??= new DesktopDeviceIdentifier(); set => s_deviceIdentifier = value; }
    public static IAndroidRuntime AndroidRuntime { get => s_androidRuntime ??= new DesktopAndroidRuntime(); set => s_androidRuntime = value; }
    public static ISupportLibrary SupportLibrary { get => s_supportLibrary ??= new DesktopSupportLibrary(); set => s_supportLibrary = value; }

    /// <summary>Drops every set implementation; the next use of each gets a fresh desktop one.</summary>
    public static void UseDesktop()
    {
        // Only the references are dropped: code that kept a service still talks to the old object,
        // and handlers subscribed there do not move. Desktop objects are made on the next read, so
        // the unbiased clock takes its start time then, not at the reset.
        s_remoteConfig = null; s_analytics = null; s_messaging = null; s_attribution = null;
        s_installReferrer = null; s_unbiasedTime = null; s_advertisingId = null; s_deviceIdentifier = null;
        s_androidRuntime = null; s_supportLibrary = null;
    }
}

/// <summary>One scripted implementation of every service, installed together (tests).</summary>
public sealed class ScriptedPlatform
{
    public ScriptedRemoteConfig RemoteConfig { get; } = new();
    public ScriptedAnalytics Analytics { get; } = new();
    public ScriptedMessaging Messaging { get; } = new();
    public ScriptedAttribution Attribution { get; } = new();
    public ScriptedInstallReferrer InstallReferrer { get; } = new();
    public ScriptedUnbiasedTime UnbiasedTime { get; } = new();
    public ScriptedAdvertisingId AdvertisingId { get; } = new();
    public ScriptedDeviceIdentifier DeviceIdentifier { get; } = new();
    public ScriptedAndroidRuntime AndroidRuntime { get; } = new();
    public ScriptedSupportLibrary SupportLibrary { get; } = new();

    /// <summary>Makes a fresh set current. Call it after the world has started (a start resets the registry).</summary>
    public static ScriptedPlatform Install()
    {
        var p = new ScriptedPlatform();
        // All ten services are assigned, so no getter falls back to a desktop one until a reset;
        // one left out would let a test reach, for example, the remote-values file on disk.
        PlatformServices.RemoteConfig = p.RemoteConfig;
        PlatformServices.Analytics = p.Analytics;
        PlatformServices.Messaging = p.Messaging;
        PlatformServices.Attribution = p.Attribution;
        PlatformServices.InstallReferrer = p.InstallReferrer;
        PlatformServices.UnbiasedTime = p.UnbiasedTime;
        PlatformServices.AdvertisingId = p.AdvertisingId;
        PlatformServices.DeviceIdentifier = p.DeviceIdentifier;
        PlatformServices.AndroidRuntime = p.AndroidRuntime;
        PlatformServices.SupportLibrary = p.SupportLibrary;
        return p;
    }
}
