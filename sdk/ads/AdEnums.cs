namespace VandrikMobileSDK;

/// <summary>Ad networks; a network's name is read from the settings and sent to analytics.</summary>
public enum MediationType { MaxApplovin = 0, IronSource = 1, Admob = 2 }

/// <summary>Which banners a network keeps.</summary>
public enum BannerShowMode { NONE = 0, BOT_ONLY = 1, TOP_ONLY = 2, DUAL = 3 }

/// <summary>Banner slots on screen.</summary>
public enum VandrikBannerPosition { Top = 0, Bot = 1, TopLeft = 2, TopRight = 3, BotLeft = 4, BotRight = 5 }

/// <summary>Medium-rectangle slots on screen.</summary>
public enum VandrikMRECPosition { Top = 0, Bot = 1, Center = 2, Left = 3, Right = 4 }

/// <summary>State of one ad unit.</summary>
public enum AdState { NotReady = 0, Loading = 1, Ready = 2, Showing = 3 }

public enum NativeOverlayPositionType { Default = 0, Loading = 1 }

/// <summary>Interstitial positions; an enumerator's name is the placement text.</summary>
public enum InterstitialPositionType { SplashInter = 0, Appback = 1, Nothanks = 2, Endlevel = 3, Close = 4, Home = 5, Resume = 6 }

/// <summary>Rewarded-ad positions; an enumerator's name is the placement text.</summary>
public enum RewardedPositionType
{
    None = 0, Spin = 1, x2Coin = 2, C_Role = 3, S_Weapon = 4, S_Vandrik = 5, B_Enemy = 6, B_Invisible = 7, B_Speed = 8,
    Revive = 9, Xcoin = 10, U_Attack = 11, U_HP = 12, U_Speed = 13,
}

/// <summary>The ad layout of a screen.</summary>
public enum AdScreenType { Default = 0, Loading = 1, Home = 2, Endlevel = 3, Popup = 4 }

/// <summary>How the first delay of the interstitial pacing is counted.</summary>
public enum FirstDelayType { None = 0, Stage = 1, Sec = 2 }

/// <summary>Where pacing rules come from.</summary>
public enum GettingConfigMethod { SERVER_VANDRIK = 0, REMOTE_CONFIG = 1, NONE = 2 }
