using System.Globalization;
using Vandrik.Platform;

namespace Platform.Tests;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly PlatformTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Mixes bool, double, float and text to cover their conversion. The order matters: the
    /// scripted test expects the pushed keys in this sequence.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] Defaults =
    {
        new("flag", true), new("rate", 0.1), new("kpi", 1e-5f), new("text", ""), new("a", "default-a"),
    };

    [Fact]
    public async Task Without_a_file_a_fetch_succeeds_and_only_defaults_answer()
    {
        var rc = new DesktopRemoteConfig();
        Assert.Equal(LastFetchStatus.Pending, rc.Info.LastFetchStatus);
        await rc.SetDefaultsAsync(Defaults);
        await rc.FetchAsync(TimeSpan.Zero);
        // A successful fetch can be activated even when there was no file and so no values.
        Assert.True(await rc.ActivateAsync());
        Assert.Equal(LastFetchStatus.Success, rc.Info.LastFetchStatus);
        Assert.True(rc.GetValue("flag").BooleanValue);
        Assert.Equal(ValueSource.DefaultValue, rc.GetValue("flag").Source);
        Assert.Equal(0.1, rc.GetValue("rate").DoubleValue);
        // The float 1e-5f is not exactly the double 1e-5, so the comparison is rounded to 12
        // decimals.
        Assert.Equal(1e-5, rc.GetValue("kpi").DoubleValue, 12);
        Assert.Equal("", rc.GetValue("text").StringValue);
        // A key with neither a remote value nor a default gives empty readings instead of
        // throwing.
        var unknown = rc.GetValue("nope");
        Assert.Equal((ValueSource.StaticValue, "", false, 0.0, 0L), (unknown.Source, unknown.StringValue, unknown.BooleanValue, unknown.DoubleValue, unknown.LongValue));
    }

    [Fact]
    public async Task Values_of_the_data_folder_file_become_remote_after_activation()
    {
        // One value of each kind plus a comment, which the reader has to accept. An object comes
        // back as its raw text, spacing included, and null as an empty text.
        File.WriteAllText(Path.Combine(_t.DataDir, DesktopRemoteConfig.FileName),
            "{ \"a\": \"x\", \"n\": 3.5, \"b\": true, \"o\": {\"k\": 1}, // comment\n \"z\": null }");
        var rc = new DesktopRemoteConfig();
        await rc.SetDefaultsAsync(Defaults);
        await rc.FetchAsync(TimeSpan.Zero);
        Assert.Equal("default-a", rc.GetValue("a").StringValue);
        Assert.True(await rc.ActivateAsync());
        // Nothing was fetched since the first activation, so the second has nothing to apply.
        Assert.False(await rc.ActivateAsync());
        Assert.Equal((ValueSource.RemoteValue, "x"), (rc.GetValue("a").Source, rc.GetValue("a").StringValue));
        Assert.Equal(3.5, rc.GetValue("n").DoubleValue);
        Assert.True(rc.GetValue("b").BooleanValue);
        Assert.Equal("{\"k\": 1}", rc.GetValue("o").StringValue);
        Assert.Equal("", rc.GetValue("z").StringValue);
        Assert.InRange(rc.Info.FetchTime, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public async Task An_unreadable_file_is_a_failed_fetch(string content)
    {
        // The second case is valid JSON but not an object, so it has no keys to read and must fail
        // as well.
        File.WriteAllText(Path.Combine(_t.DataDir, DesktopRemoteConfig.FileName), content);
        var rc = new DesktopRemoteConfig();
        await rc.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Failure, rc.Info.LastFetchStatus);
        Assert.False(await rc.ActivateAsync());
        Assert.True(Engine.Log.Contains("could not be read"));
    }

    [Theory]
    [InlineData("1", true, 1.0, 1L)]
    [InlineData("TRUE", true, 0.0, 0L)]
    [InlineData("on", true, 0.0, 0L)]
    [InlineData("no", false, 0.0, 0L)]
    [InlineData("3.9", false, 3.9, 3L)]
    [InlineData("-12", false, -12.0, -12L)]
    [InlineData("1e3", false, 1000.0, 1000L)]
    [InlineData("", false, 0.0, 0L)]
    public void Typed_readings_of_a_text_use_the_invariant_culture(string text, bool b, double d, long l)
    {
        var previous = CultureInfo.CurrentCulture;
        // French writes decimals with a comma, so reading "3.9" as 3.9 shows that the current
        // culture is ignored. The long reading cuts the fraction off, giving 3.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            var v = new ConfigValue(text, ValueSource.RemoteValue);
            Assert.Equal((b, d, l), (v.BooleanValue, v.DoubleValue, v.LongValue));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public async Task Scripted_outcomes_are_taken_in_order_and_calls_recorded()
    {
        var rc = new ScriptedRemoteConfig();
        rc.FetchOutcomes.Enqueue(FetchOutcome.Failure());
        rc.FetchOutcomes.Enqueue(FetchOutcome.Success(new Dictionary<string, string> { ["k"] = "v" }));
        rc.FetchOutcomes.Enqueue(FetchOutcome.Fault());
        rc.FetchOutcomes.Enqueue(FetchOutcome.Never());
        await rc.SetDefaultsAsync(Defaults);
        Assert.Equal(new[] { "flag", "rate", "kpi", "text", "a" }, rc.PushedKeys);

        await rc.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Failure, rc.Info.LastFetchStatus);
        await rc.FetchAsync(TimeSpan.Zero);
        Assert.True(await rc.ActivateAsync());
        Assert.Equal("v", rc.GetValue("k").StringValue);
        await Assert.ThrowsAsync<InvalidOperationException>(() => rc.FetchAsync(TimeSpan.Zero));
        // This outcome's task does not complete, so it is only inspected; awaiting it would hang
        // the test.
        Assert.False(rc.FetchAsync(TimeSpan.Zero).IsCompleted);
        rc.ActivateOutcomes.Enqueue(ActivateOutcome.Throws());
        // The exception must come from the call itself, not from a returned task, hence the plain
        // Throws.
        Assert.Throws<InvalidOperationException>(() => { _ = rc.ActivateAsync(); });
        // Calls are recorded whatever their outcome, including those that failed, threw or did not
        // finish.
        Assert.Equal(new[] { "SetDefaults", "Fetch:0", "Fetch:0", "Activate", "Fetch:0", "Fetch:0", "Activate" }, rc.Calls);
    }
}
