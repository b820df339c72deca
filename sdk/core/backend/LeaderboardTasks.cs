using System.Globalization;
using System.Text.Json;
using Engine;

namespace VandrikMobileSDK.Backend;

public abstract class BaseLeaderboardTask
{
    protected BaseLeaderboardTask(int leaderboardId) { this.leaderboardId = leaderboardId; }
    public int leaderboardId;
}

/// <summary>Reads a periodic leaderboard's remaining time. Nothing in the game creates it.</summary>
public class LeaderboardFetchPeriodicallyInfoTask : BaseLeaderboardTask
{
    public const string PATH = "/v3/games/leaderboards/{0}/scopes/periodically/info";

    private readonly Action<string>? _onFailure;
    private readonly Action<PeriodicallyLeaderboardInfo>? _onSuccess;

    public LeaderboardFetchPeriodicallyInfoTask(int leaderboardId, Action<string>? onFailure, Action<PeriodicallyLeaderboardInfo>? onSuccess)
        : base(leaderboardId)
    {
        _onFailure = onFailure;
        _onSuccess = onSuccess;
    }

    public void FetchInfo() =>
        RestClient.SendGetRequest(string.Format(CultureInfo.InvariantCulture, PATH, leaderboardId), null, OnRequestFinished);

    private void OnRequestFinished(long code, string error, string text)
    {
        if (code != 200) { _onFailure?.Invoke(error); return; }
        PeriodicallyLeaderboardInfo? info;
        try { info = EngineJson.FromJson<PeriodicallyLeaderboardInfo>(text); }
        catch (JsonException e) { _onFailure?.Invoke("The leaderboard reply is not readable: " + e.Message); return; }
        if (info is null) { _onFailure?.Invoke("The leaderboard reply is empty."); return; }
        _onSuccess?.Invoke(info);
    }
}
