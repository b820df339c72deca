using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK.Backend;

/// <summary>The backend SDK's device-identifier facade over the maker's identifier library. Nothing in the game calls it.</summary>
public class OrvantSDK : SingletonObject<OrvantSDK>
{
    private string? _deviceId;
    private bool _deviceIdRead;

    public static void Init() => _ = Instance;

    public void Initialize() { }

    /// <summary>The library's device id, read once and kept; null where the library does not exist.</summary>
    public string? DeviceId
    {
        get
        {
            if (!_deviceIdRead)
            {
                _deviceId = PlatformServices.DeviceIdentifier.GetDeviceIdSync();
                _deviceIdRead = true;
            }
            return _deviceId;
        }
    }

    /// <summary>Whole seconds since the device booted.</summary>
    public long UpTimeSeconds => PlatformServices.AndroidRuntime.ElapsedRealtimeMs / 1000;
}

/// <summary>Listener of the identifier library's asynchronous answer.</summary>
public class OrvantIdentifierPluginCallback
{
    public Action<string>? OnFetchDeviceIdSuccess;

    public void onDeviceIdSuccess(string deviceId) => OnFetchDeviceIdSuccess?.Invoke(deviceId);
}
