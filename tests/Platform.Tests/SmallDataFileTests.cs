using Engine;
using Vandrik.Platform;

namespace Platform.Tests;

public sealed class SmallDataFileTests : IDisposable
{
    private readonly PlatformTestHost _t = new();

    public void Dispose() => _t.Dispose();

    private string PathOf(string name) => Path.Combine(_t.DataDir, name);

    [Fact]
    public void Missing_is_no_text_and_no_problem_and_a_small_file_is_read_whole_without_its_byte_order_mark()
    {
        Assert.Null(DataFiles.ReadSmallText(PathOf("none.json"), out var problem));
        Assert.Null(problem);
        // The first three bytes are the UTF-8 byte order mark, which must not reach a JSON parser
        // as text.
        File.WriteAllBytes(PathOf("a.json"), new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' });
        Assert.Equal("{}", DataFiles.ReadSmallText(PathOf("a.json"), out problem));
        Assert.Null(problem);
        // The cap is inclusive: this file has exactly that many bytes, as each 'x' takes one,
        // while one byte more is refused in the next test.
        File.WriteAllText(PathOf("cap.json"), new string('x', DataFiles.SmallFileMaxBytes));
        Assert.Equal(DataFiles.SmallFileMaxBytes, DataFiles.ReadSmallText(PathOf("cap.json"), out _)!.Length);
    }

    [Fact]
    public void A_file_over_the_cap_or_a_folder_in_its_place_is_no_text_with_the_reason()
    {
        File.WriteAllText(PathOf("big.json"), new string(' ', DataFiles.SmallFileMaxBytes + 1));
        Assert.Null(DataFiles.ReadSmallText(PathOf("big.json"), out var problem));
        Assert.Contains("larger than 1 MiB", problem);
        Directory.CreateDirectory(PathOf("dir.json"));
        Assert.Null(DataFiles.ReadSmallText(PathOf("dir.json"), out problem));
        Assert.Contains("folder", problem);
    }

    [Fact]
    public async Task Unusable_local_files_give_one_line_each_and_the_defaults()
    {
        Directory.CreateDirectory(PathOf(DesktopRemoteConfig.FileName));
        File.WriteAllText(PathOf("ad_mediation.json"), new string(' ', DataFiles.SmallFileMaxBytes + 1));
        Directory.CreateDirectory(PathOf(DesktopAppUpdate.FileName));

        var rc = new DesktopRemoteConfig();
        await rc.FetchAsync(TimeSpan.Zero);
        // A folder in the file's place counts as having no remote values, so the fetch succeeds,
        // whereas a file with malformed content makes it fail.
        Assert.Equal(LastFetchStatus.Success, rc.Info.LastFetchStatus);
        Assert.True(await rc.ActivateAsync());
        var settings = DesktopAdSettings.Load();
        // Compared with a fresh instance, so the test still holds when the default delay changes.
        Assert.Equal(new DesktopAdSettings().InitDelaySeconds, settings.InitDelaySeconds);
        var update = await new DesktopAppUpdate().GetAppUpdateInfo();
        Assert.Equal(UpdateAvailability.UpdateNotAvailable, update.Info!.UpdateAvailability);

        Assert.Single(Log.Captured, e => e.Message.Contains("Remote values in remote_config.json could not be read (it is a folder"));
        Assert.Single(Log.Captured, e => e.Message.Contains("ad_mediation.json could not be read (it is larger than 1 MiB)"));
        Assert.Single(Log.Captured, e => e.Message.Contains("Update description in app_update.json could not be read: it is a folder"));
    }
}
