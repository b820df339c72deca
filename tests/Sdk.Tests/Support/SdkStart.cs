using Engine;
using VandrikMobileSDK;

namespace Sdk.Tests;

public static class SdkStart
{
    /// <summary>Places an SDKInitializer in the scene, with scene values set before its creation step.</summary>
    public static SDKInitializer Place(Action<SDKInitializer>? sceneValues = null)
    {
        var go = new SceneObject("SDKInitializer");
        go.SetActive(false);
        var sdk = go.AddComponent<SDKInitializer>();
        sceneValues?.Invoke(sdk);
        go.SetActive(true);
        return sdk;
    }
}
