using Engine;

namespace VandrikMobileSDK;

/// <summary>
/// Reports each pause and resume as "user_app_back" and closes and opens the milestone scheme's
/// engagement periods: one closed and one opened per trip to the background and back.
/// </summary>
public class AppbackChecker : Component
{
    private bool _inBackground;
    public int backNumber;

    /// <summary>The app is in the background as far as the engagement timing knows.</summary>
    public bool InBackground => _inBackground;

    protected override void Init() => DontDestroyOnLoad(sceneObject);

    protected override void Paused(bool paused)
    {
        int n = backNumber;
        backNumber += 1;
        // The engine's very first callback may report a resume at launch: not a return.
        if (n == 0 && !paused) return;
        GameAnalyticsV2.LogUserAppback(paused ? "pause_app" : "return_app");
        if (paused) GoBackground();
        else GoForeground();
    }

    protected override void Focused(bool focused)
    {
        if (focused) GoForeground();
        else GoBackground();
    }

    protected override void Quitting() => Flush();

    private void GoBackground()
    {
        if (_inBackground) return;
        _inBackground = true;
        Flush();
    }

    private void GoForeground()
    {
        if (!_inBackground) return;
        _inBackground = false;
        KestraAdEvent.Instance?.BeginEngage();
    }

    private static void Flush() =>
        KestraAdEvent.Instance?.FlushMilestonesOnExit(PlayerDataModel.LTV, PlayerDataModel.IntersImpressionCount, PlayerDataModel.StageCurrent);
}
