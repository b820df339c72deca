using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>Release-build switches of the mediation SDK.</summary>
public static class AdMediationSwitches
{
    /// <summary>Last value set (on by default, as the SDK starts).</summary>
    public static bool CreativeDebuggerEnabled { get; private set; } = true;

    static AdMediationSwitches() { Runtime.OnReset(() => CreativeDebuggerEnabled = true); }

    /// <summary>Switches the mediation SDK's creative debugger.</summary>
    public static void SetCreativeDebuggerEnabled(bool enabled)
    {
        CreativeDebuggerEnabled = enabled;
        if (Runtime.HasWorld) AdMediation.Sdk.CreativeDebuggerEnabled = enabled;
    }
}
