/*
 * Gives callers static access to event channels owned by one scene component. Init publishes the
 * component in a static field, and the static properties reach its channels through Hub, which
 * throws while that field is null. The hub must therefore be initialised before anything
 * subscribes or posts through these properties.
 */
using Engine;

namespace Vandrik.Foundation;

/// <summary>The event hub of the loading scene: one channel per game notification.</summary>
public class VandrikEventManager : Component
{
    /// <summary>
    /// A later Init replaces the reference, so the static properties then lead to the newest hub's
    /// channels.
    /// </summary>
    public static VandrikEventManager? instance;

    static VandrikEventManager()
    {
        // Drops the old hub on reset; until another Init runs, the static properties throw rather
        // than hand out its channels.
        Runtime.OnReset(() => instance = null);
    }

    /// <summary>Target percent of the loading bar and the seconds to get there.</summary>
    public readonly VandrikEvent<(float percent, float seconds)> loadingProgressChange = new();
    /// <summary>
    /// Channels are created with the component and never reassigned, so subscriptions belong to
    /// this hub object: listeners added to one hub are not carried over to another.
    /// </summary>
    public readonly VandrikEvent<int> winEvent = new();
    public readonly VandrikEvent<int> leveUpEvent = new();
    public readonly VandrikEvent<int> loseEvent = new();
    public readonly VandrikEvent<int> loadingCompletedEvent = new();
    public readonly VandrikEvent<TempData> tempEvent = new();
    public readonly VandrikEvent<int> onChangeCoin = new();
    public readonly VandrikEvent<int> onChangeHeart = new();
    public readonly VandrikEvent<int> onAdsFail = new();
    public readonly VandrikEvent<int> onChangeSkin = new();
    public readonly VandrikEvent<int> onNextLevelGame = new();
    public readonly VandrikEvent<int> onRetryLevelGame = new();
    public readonly VandrikEvent<int> initGameView = new();
    public readonly VandrikEvent<(int, int)> updateProgressUI = new();
    public readonly VandrikEvent<float> loadingIngameCompleted = new();
    public readonly VandrikEvent<float> closeLoadingPopup = new();
    public readonly VandrikEvent<float> onShowResult = new();

    protected override void Init()
    {
        instance = this;
    }

    /// <summary>
    /// Evaluated on every property access, so code that keeps a returned channel stays bound to the
    /// hub that was current at that moment.
    /// </summary>
    private static VandrikEventManager Hub =>
        instance ?? throw new InvalidOperationException("VandrikEventManager: no event hub in the scene.");

    public static VandrikEvent<(float percent, float seconds)> LoadingProgressChange => Hub.loadingProgressChange;
    public static VandrikEvent<int> WinEvent => Hub.winEvent;
    public static VandrikEvent<int> LeveUpEvent => Hub.leveUpEvent;
    public static VandrikEvent<int> LoseEvent => Hub.loseEvent;
    public static VandrikEvent<int> LoadingCompletedEvent => Hub.loadingCompletedEvent;
    public static VandrikEvent<TempData> TempEvent => Hub.tempEvent;
    public static VandrikEvent<int> OnChangeCoin => Hub.onChangeCoin;
    public static VandrikEvent<int> OnChangeHeart => Hub.onChangeHeart;
    public static VandrikEvent<int> OnAdsFail => Hub.onAdsFail;
    public static VandrikEvent<int> OnChangeSkin => Hub.onChangeSkin;
    public static VandrikEvent<int> OnNextLevelGame => Hub.onNextLevelGame;
    public static VandrikEvent<int> OnRetryLevelGame => Hub.onRetryLevelGame;
    public static VandrikEvent<int> InitGameView => Hub.initGameView;
    /// <summary>
    /// Exposes updateProgressUI; the pair's two numbers are unnamed, so posters and listeners must
    /// agree on their order.
    /// </summary>
    public static VandrikEvent<(int, int)> UpdateProgress => Hub.updateProgressUI;
    public static VandrikEvent<float> LoadingIngameCompleted => Hub.loadingIngameCompleted;
    public static VandrikEvent<float> CloseLoadingPopup => Hub.closeLoadingPopup;
    public static VandrikEvent<float> OnShowResult => Hub.onShowResult;
}
