/*
 * Puts a folder where the settings file belongs, so reading it fails, then checks the logged
 * error, the fallback hosts and a completed start-up.
 */
using Engine;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class SdkSettingsFileTests
{
    [Fact]
    public void A_settings_file_that_cannot_be_read_is_one_error_and_the_start_up_goes_on_with_the_built_in_hosts()
    {
        using var t = new SdkTestHost(prepareDataDir: dir => Directory.CreateDirectory(Path.Combine(dir, SdkSettings.FileName)));
        t.P.AdvertisingId.CanRequest = false;
        Assert.Equal(SDKDataAssets.Instance!.backendHost, SdkSettings.BackendHost);
        Assert.Equal(SDKDataAssets.Instance!.ntpHost, SdkSettings.NtpHost);
        // Two settings have been read by now, so a single entry shows the failure is not logged
        // per read.
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("SDK settings file sdk_settings.json could not be read (it is a folder"));
        SdkStart.Place();
        Assert.True(t.RunUntil(() => SDKInitializer.isAllSdkInitialized, 5));
    }
}
