using Engine;
using Vandrik;
using Vandrik.UI;

/// <summary>Window shortcuts for any component.</summary>
public static class WindowExtension
{
    public static T? ShowPopup<T>(this Component component, Action? onComplete = null) where T : Window =>
        GameService.ShowPopup<T>(onComplete, null);

    /// <summary>Shows a view; the view's own history setting decides, keepInHistory is not passed on.</summary>
    public static T? ShowView<T>(this Component component, bool keepInHistory = true, Action? onComplete = null) where T : Window =>
        GameService.ShowView<T>(onComplete, null);

    /// <summary>Closes the top popup.</summary>
    public static void ClosePopup(this Component component, Action? onComplete = null) => GameService.ClosePopup(onComplete);
}
