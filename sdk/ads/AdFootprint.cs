using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>Where a screen's banners and medium rectangles sit, in screen pixels from the window's top-left corner.</summary>
public static class AdFootprint
{
    /// <summary>The standard sizes in density-independent pixels.</summary>
    public const float BannerWidth = 320, BannerHeight = 50, MrecWidth = 300, MrecHeight = 250;

    /// <summary>The slot code of a banner the mediation network shows, and of a medium rectangle's native overlays (which nothing shows).</summary>
    private const int BannerShown = 1, NativeSmall = 31, NativeMedium = 3;

    /// <summary>The rectangles the slot codes of one screen put on a window of the given size.</summary>
    public static List<Rect> Of(IReadOnlyList<int> banners, IReadOnlyList<int> mrecs, float screenW, float screenH, float density)
    {
        density = Math.Max(0.5f, density);
        var rects = new List<Rect>();
        for (int i = 0; i < banners.Count && i <= (int)VandrikBannerPosition.BotRight; i++)
        {
            if (banners[i] != BannerShown) continue;
            var (pos, _) = MaxInstances.BannerSlot((VandrikBannerPosition)i);
            rects.Add(Place(pos, BannerWidth * density, BannerHeight * density, screenW, screenH));
        }
        for (int i = 0; i < mrecs.Count && i <= (int)VandrikMRECPosition.Right; i++)
        {
            int code = mrecs[i];
            if (code < 1 || code is NativeSmall or NativeMedium) continue;
            rects.Add(Place(MaxInstances.MrecSlot((VandrikMRECPosition)i), MrecWidth * density, MrecHeight * density, screenW, screenH));
        }
        return rects;
    }

    /// <summary>The ads the controller's current screen shows now (none before it laid a screen out).</summary>
    public static List<Rect> Current()
    {
        var c = AdsController.Instance;
        if (c == null || !Runtime.HasWorld) return new List<Rect>();
        var mrecs = c.isMrecExtraShowing ? new List<int>() : c.currentMrecSingle;
        return Of(c.currentBannerSingle, mrecs, Screen.width, Screen.height, AdMediation.Sdk.ScreenDensity);
    }

    private static Rect Place(AdViewPosition pos, float w, float h, float screenW, float screenH)
    {
        var (x, y) = AdMediation.PlaceOnScreen(pos, w, h, screenW, screenH);
        return new Rect(x, y, w, h);
    }
}
