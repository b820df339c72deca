using System.Net;
using System.Net.Sockets;
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>Small helpers of the analytics tests.</summary>
public static class AnalyticsTestKit
{
    /// <summary>The names of the delivered events, in delivery order.</summary>
    public static List<string> Names(this ScriptedAnalytics a) => a.Events.Select(e => e.Name).ToList();

    public static AnalyticsParameter Param(this IReadOnlyList<AnalyticsParameter> p, string name) => p.Single(x => x.Name == name);

    public static string? Text(this IReadOnlyList<AnalyticsParameter> p, string name) => p.Param(name).TextValue;

    public static long Int(this IReadOnlyList<AnalyticsParameter> p, string name) => p.Param(name).IntegerValue;

    public static double Real(this IReadOnlyList<AnalyticsParameter> p, string name) => p.Param(name).DoubleValue;

    public static long Sequence(this IReadOnlyList<AnalyticsParameter> p) => ScriptedAnalytics.Sequence(p) ?? throw new InvalidOperationException("no event_sequence");

    public static IReadOnlyList<AnalyticsParameter> Last(this ScriptedAnalytics a, string name) => a.EventsNamed(name).Last();

    /// <summary>The common parameters and the sequence number that close every event of the gate.</summary>
    public static readonly string[] CommonTail = { "session_number", "max_stage", "time_in_game", "internet_status", "event_sequence" };

    /// <summary>Marks analytics ready, as the start-up does.</summary>
    public static void Ready() => GameAnalytics.isFirebaseInitialized = true;

    /// <summary>Fetches the remote configuration once (with the given remote values) so the getters read the service.</summary>
    public static void FetchRemote(SdkTestHost t, IReadOnlyDictionary<string, string>? remote = null)
    {
        RemoteConfigManager.SetDefaultParams();
        t.P.RemoteConfig.FetchOutcomes.Enqueue(FetchOutcome.Success(remote));
        RemoteConfigManager.InitializeRemoteConfig();
        Assert.True(t.RunUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted, 1));
    }

    /// <summary>A loopback UDP port with nothing listening: a query there is refused at once.</summary>
    public static int ClosedUdpPort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    /// <summary>Runs code under another current culture.</summary>
    public static void InCulture(string name, Action action)
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);
        try { action(); }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    /// <summary>Runs the action on a thread of its own and waits for it.</summary>
    public static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    public static int Count(string text) => Log.Captured.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
}
