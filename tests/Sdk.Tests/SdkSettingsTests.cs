/*
 * Checks how the settings file is loaded, by writing it into the data folder before the host
 * starts and then reading the static SdkSettings: once from many threads together, once through a
 * symbolic link.
 */
using Engine;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>The settings file is read once, whole, whichever thread asks first.</summary>
public sealed class SdkSettingsTests
{
    [Fact]
    public void Threads_asking_at_once_all_see_the_file_s_hosts_never_a_half_made_record()
    {
        using var t = new SdkTestHost(prepareDataDir: dir => File.WriteAllText(Path.Combine(dir, SdkSettings.FileName),
            "{\"backendHost\":\"backend.example\",\"ntpHost\":\"time.example\",\"ntpPort\":1234}"));
        var seen = new System.Collections.Concurrent.ConcurrentBag<(string, string, int)>();
        // Holds the threads at one gate so that their first reads overlap as closely as possible.
        using var go = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, 16).Select(_ => new Thread(() =>
        {
            go.Wait();
            seen.Add((SdkSettings.BackendHost, SdkSettings.NtpHost, SdkSettings.NtpPort));
        })).ToList();
        threads.ForEach(th => th.Start());
        go.Set();
        threads.ForEach(th => th.Join());
        // Comparing the three values as one tuple catches a mix, such as the file's host with a
        // built-in port.
        Assert.All(seen, s => Assert.Equal(("backend.example", "time.example", 1234), s));
    }

    [Fact]
    public void A_linked_settings_file_is_refused_and_the_built_in_settings_are_used()
    {
        var target = Path.Combine(Path.GetTempPath(), "sdk-settings-target-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(target, "{\"backendHost\":\"elsewhere.example\"}");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the link's target.
            using var t = new SdkTestHost(prepareDataDir: dir => File.CreateSymbolicLink(Path.Combine(dir, SdkSettings.FileName), target));
            Assert.NotEqual("elsewhere.example", SdkSettings.BackendHost);
            Assert.Contains(Log.Captured, e => e.Message.Contains(SdkSettings.FileName + " is a link"));
        }
        finally { File.Delete(target); }
    }
}
