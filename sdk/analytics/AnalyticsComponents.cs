using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

/// <summary>One flag that the backend services set.</summary>
public class ServerAnalytics : SingletonObject<ServerAnalytics>
{
    public static bool isGameServicesInitialized;

    static ServerAnalytics() { Runtime.OnReset(() => isGameServicesInitialized = false); }
}

/// <summary>A scene component with no behaviour.</summary>
public class SessionTimeCount : Component { }

/// <summary>A record of the player's header values; never filled.</summary>
public class UserHeaderInfo
{
    public string PLayerID = "";
    public int SessionID;
    public int EngageDay;
    public int DayFromInstall;
    public int Level;
    public string Source = "";
}

/// <summary>A button's click handler that names its screen and button; it logs nothing.</summary>
public class ButtonClickLog : Component
{
    public string nameScreen = "";
    public string nameButton = "";

    public void LogEventButtonClick()
    {
        var scene = Scenes.ActiveScene;
        GameAnalytics.LogEventButton(string.IsNullOrEmpty(nameScreen) ? scene?.name ?? "" : nameScreen, nameButton);
    }
}
