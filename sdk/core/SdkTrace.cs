using System.Globalization;
using Engine;

namespace VandrikMobileSDK;

/// <summary>Small helpers of the SDK's start-up traces and guarded steps.</summary>
internal static class SdkTrace
{
    /// <summary>Real time since start-up in seconds, as the traces print it.</summary>
    public static string Now => Runtime.HasWorld ? Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>Runs one action of a chain; a failure is logged and the chain goes on.</summary>
    public static void Safe(string what, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            Log.Error(what + " Error: " + e.Message);
            Log.Exception(e);
        }
    }
}
