/*
 * Runs the desktop program headless through App.Run with a real argument list and judges it by its
 * exit code and the player.log it leaves; the flag tests go no further than ProgramOptions.Parse.
 * Each run has its own subfolder of _dir, so the log that is read belongs to that run alone. The
 * console switch and the world are static, so the constructor silences the console, and Dispose
 * turns it back on and clears a leftover world.
 */
using Desktop;
using Engine;

namespace EndToEnd;

/// <summary>The program's road flags: --autoplay with its exit codes, and the screenshot flags that go with it.</summary>
public sealed class RoadProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "road-program-" + Guid.NewGuid().ToString("N"));

    public RoadProgramTests() { Log.ConsoleEnabled = false; }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        if (Runtime.HasWorld) Runtime.Reset();
        // The parse tests create no folder, so a missing one is normal here, and a file still held
        // open must not fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    [Fact]
    public void The_program_with_autoplay_exits_0_once_its_levels_are_won_and_1_when_time_runs_out()
    {
        var dir = Path.Combine(_dir, "program");
        int ok = App.Run(new[] { "--headless", "--autoplay", "1", "--seconds", "300", "--data-dir", dir, "--seed", "5" }, Composition.CreateEntry());
        Assert.Equal(App.ExitOk, ok);
        var log = File.ReadAllText(Path.Combine(dir, "player.log"));
        Assert.Contains("Autoplay: level 1 won on map1", log);
        Assert.Contains("Autoplay: done: 1 level(s) won", log);
        Assert.Contains("Quit requested.", log);

        var short_ = Path.Combine(_dir, "short");
        // Ten seconds are too few to win a level. No number follows --autoplay, so the count is 3,
        // hence "0 of 3" in the log.
        int failed = App.Run(new[] { "--headless", "--autoplay", "--seconds", "10", "--data-dir", short_, "--seed", "5" }, Composition.CreateEntry());
        Assert.Equal(App.ExitFailure, failed);
        Assert.Contains("Autoplay: the run ended with 0 of 3 level(s) won", File.ReadAllText(Path.Combine(short_, "player.log")));
    }

    [Fact]
    public void At_ten_frames_a_second_the_built_in_player_wins_its_levels()
    {
        var dir = Path.Combine(_dir, "coarse");
        int code = App.Run(new[] { "--headless", "--step", "0.1", "--autoplay", "2", "--seconds", "400", "--data-dir", dir, "--seed", "5" }, Composition.CreateEntry());
        Assert.Equal(App.ExitOk, code);
        var log = File.ReadAllText(Path.Combine(dir, "player.log"));
        Assert.Contains("Autoplay: level 1 won on map1", log);
        Assert.Contains("Autoplay: done: 2 level(s) won", log);
    }

    /// <summary>
    /// Without a number the count is 3, also when another flag comes next: --headless must not be
    /// taken as the value. A number may follow a space or an equals sign.
    /// </summary>
    [Theory]
    [InlineData(3, "--autoplay")]
    [InlineData(3, "--autoplay", "--headless")]
    [InlineData(2, "--autoplay", "2")]
    [InlineData(5, "--autoplay=5")]
    public void Autoplay_takes_an_optional_number_of_levels(int levels, params string[] args)
    {
        var o = ProgramOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(levels, o!.AutoplayLevels);
        Assert.Equal(args.Contains("--headless"), o.Headless);
    }

    /// <summary>
    /// Refused are a count below 1 or in words, a shots folder without --autoplay, and a screenshot
    /// entry that lacks its path, has a time that is negative or no number, or names a file other
    /// than .png.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", "0")]
    [InlineData("--autoplay", "two")]
    [InlineData("--autoplay=-1")]
    [InlineData("--autoplay-shots", "dir")]
    [InlineData("--screenshot-at", "3")]
    [InlineData("--screenshot-at", "x:a.png")]
    [InlineData("--screenshot-at", "3:a.jpg")]
    [InlineData("--screenshot-at", "-1:a.png")]
    public void Bad_autoplay_and_screenshot_flags_are_refused(params string[] args)
    {
        Assert.Null(ProgramOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Screenshots_at_several_times_and_the_autoplay_shots_folder_are_read()
    {
        var o = ProgramOptions.Parse(new[] { "--screenshot-at", "12.5:a/home.png", "--screenshot-at=40:b.png", "--autoplay", "--autoplay-shots", "shots" }, out var error)!;
        Assert.Null(error);
        // Repeated flags add up in their order: "12.5:a/home.png" splits at the colon into the
        // time 12.5 and a path, which comes out absolute.
        Assert.Equal(new[] { (12.5, Path.GetFullPath("a/home.png")), (40.0, Path.GetFullPath("b.png")) }, o.ScreenshotsAt);
        Assert.Equal(Path.GetFullPath("shots"), o.AutoplayShotsDir);
        // Null stands for no autoplay asked for, as a count of 0 is refused.
        Assert.Null(ProgramOptions.Parse(Array.Empty<string>(), out _)!.AutoplayLevels);
    }
}
