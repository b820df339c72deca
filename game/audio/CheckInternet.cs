using System.Collections;
using System.Globalization;
using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

/// <summary>
/// The internet watchdog: once started, polls the network every few seconds from the remotely set
/// player level on, and opens the check-internet popup when the device is offline.
/// </summary>
public class CheckInternet : Component
{
    public static CheckInternet? Instance;

    /// <summary>The check routine may continue.</summary>
    public bool isActive;
    public bool fakeDisconnect;
    /// <summary>Seconds between two polls.</summary>
    public float timeInterval;
    public WaitSeconds? waitForSeconds;
    public bool isInternetConnected;
    /// <summary>The player level from which the check runs.</summary>
    public int level;
    public Routine? internetCO;

    static CheckInternet() { Runtime.OnReset(() => Instance = null); }

    /// <summary>True unless the engine reports the network as not reachable.</summary>
    public bool IsInternetConnected => Network.internetReachability != Reachability.NotReachable;

    protected override void Init() => Instance = this;

    protected override void Begin() => StartRoutine(IEStart());

    private IEnumerator IEStart()
    {
        yield return new WaitUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted);
        waitForSeconds = new WaitSeconds(timeInterval);
        isInternetConnected = false;
        level = RemoteConfigManager.GetInt(RemoteConfigManagerI.RC_PLAY_COUNT_CHECKINTERNET, 0);
        isActive = false;
    }

    /// <summary>Starts the check routine, or starts it again.</summary>
    public void StartCheck()
    {
        if (internetCO != null)
        {
            isActive = false;
            StopRoutine(internetCO);
            StopAllRoutines();
        }
        isActive = true;
        Log.Warning(Text("StartCheck {0}-{1}"));
        internetCO = StartRoutine(IECheckInternet());
    }

    /// <summary>Closes the check-internet popup and stops checking; starts again when asked.</summary>
    public void CloseCheck(bool restart)
    {
        GameService.ClosePopup<PopupCheckInternet>(null);
        isActive = false;
        if (restart) StartCheck();
    }

    private IEnumerator IECheckInternet()
    {
        while (isActive)
        {
            int storedLevel = GamePlayManager.instance?.playerProfile?.level ?? 0;
            if (storedLevel + 1 < level)
            {
                Log.Warning(Text("continue check2 {0}-{1}"));
                yield return waitForSeconds;
                continue;
            }
            isInternetConnected = IsInternetConnected;
            if (isInternetConnected)
            {
                Log.Warning(Text("continue check1 {0}-{1}"));
                yield return waitForSeconds;
                continue;
            }
            yield return new WaitSeconds(0.25f);
            isActive = false;
            GameService.ShowPopup<PopupCheckInternet>(null, null);
            yield break;
        }
    }

    private string Text(string format) => string.Format(CultureInfo.InvariantCulture, format, timeInterval, level);
}
