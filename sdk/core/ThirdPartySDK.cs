namespace VandrikMobileSDK;

/// <summary>The outside services of the start-up; a name is the "sdk_name" of the start-up events.</summary>
public enum ThirdPartySDK
{
    FB_SDK = 0,
    FIREBASE = 1,
    APPSFLYER = 2,
    ORV_SERVICES = 3,
    VANDRIK_ADS_SERVICES = 4,
    ADJUST = 5,
    FB_REMOTECONFIG = 6,
}

public enum ConversionDataType
{
    Appsflyer = 0,
    Adjust = 1,
}
