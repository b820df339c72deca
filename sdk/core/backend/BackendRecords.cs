namespace VandrikMobileSDK.Backend;

// Records of the backend SDK that nothing in the game uses.

public class DynamicLinkInfo
{
    public int referralPlayerId;
    public string? referralEventId;
}

public class AuthInfoBody
{
    public string? authSource;
    public string? authId;
    public string? authToken;
    public string? name;
    public int playerId;
    public string? deviceId;
    public string? advertisingId;
}

public class LeaderboardItem
{
    public int playerId;
    public string? name;
    public string? avatarUrl;
    public string? clazz;
    public long score;
    public int rank;
    public string? countryCode;
    public string? metadata;
}

public class LeaderboardResponse
{
    public const string NotStarted = "not_started";
    public const string Finished = "finished";
    public const string Ongoing = "ongoing";
    public const string Expired = "expired";

    public string? status;
    public List<LeaderboardItem>? items;
}

public enum LeaderboardType { Basic = 0, Friend = 1, Country = 2 }

public class PeriodicallyLeaderboardInfo
{
    public long remainSeconds;
}
