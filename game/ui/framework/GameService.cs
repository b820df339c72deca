/*
 * Forwards static calls to the current UIManager and to AudioManager, so callers need no reference
 * to either. Without a UIManager, window calls return null or do nothing, and their onComplete is
 * not run. Without an AudioManager instance, the settings read as true or 1, and writes to them
 * are dropped.
 */
using Vandrik.Audio;
using Vandrik.UI;

namespace Vandrik;

/// <summary>The one entry point the game uses for windows, toasts and sound.</summary>
public static class GameService
{
    /// <summary>
    /// The result is also null when the library has no template for T; later calls reuse the window
    /// built by the first.
    /// </summary>
    public static T? ShowPopup<T>(Action? onComplete = null, object? param = null) where T : Window =>
        UIManager.Instance?.ShowPopup<T>(onComplete, param);

    /// <summary>
    /// Popups in the history are hidden first, even when T is already the current view, which is
    /// then only revealed.
    /// </summary>
    public static T? ShowView<T>(Action? onComplete = null, object? param = null) where T : Window =>
        UIManager.Instance?.ShowView<T>(onComplete, param);

    public static void ClosePopup<T>(Action? onComplete = null) where T : Window => UIManager.Instance?.ClosePopup<T>(onComplete);

    /// <summary>Closes the top popup.</summary>
    public static void ClosePopup(Action? onComplete = null) => UIManager.Instance?.ClosePopup(onComplete);

    /// <summary>
    /// onComplete runs before any popup is hidden. With onlyHistory false, every built popup that
    /// is showing gets hidden, including those that keep no history.
    /// </summary>
    public static void CloseAllPopup(bool onlyHistory, Action? onComplete = null) => UIManager.Instance?.CloseAllPopup(onlyHistory, onComplete);

    public static bool IsAnyPopupShowing() => UIManager.Instance?.IsAnyPopupShowing() ?? false;

    /// <summary>Shows a toast.</summary>
    public static void PushNotify(string message) => UIManager.Instance?.pushNotification?.PushNewNotification(message);

    public static void PlaySound(SoundID soundID) => AudioManager.PlaySound(soundID);

    public static void PlayMusic(SoundID soundID, bool isLoop) => AudioManager.PlayMusic(soundID, isLoop);

    public static void StopMusic() => AudioManager.StopMusic();

    public static void PlayVibrate() => AudioManager.PlayVibrate();

    public static bool EnableMusic
    {
        get => AudioManager.Instance?.EnableMusic ?? true;
        set { if (AudioManager.Instance is { } a) a.EnableMusic = value; }
    }

    public static bool EnableSfx
    {
        get => AudioManager.Instance?.EnableSfx ?? true;
        set { if (AudioManager.Instance is { } a) a.EnableSfx = value; }
    }

    public static bool EnableVibrate
    {
        get => AudioManager.Instance?.EnableVibrate ?? true;
        set { if (AudioManager.Instance is { } a) a.EnableVibrate = value; }
    }

    public static float MasterVolume
    {
        get => AudioManager.Instance?.MasterVolume ?? 1f;
        set { if (AudioManager.Instance is { } a) a.MasterVolume = value; }
    }

    /// <summary>
    /// The setters above do not call this themselves.
    /// </summary>
    public static void SaveSetting() => AudioManager.Instance?.SaveAudioSetting();
}
