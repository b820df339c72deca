using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>
/// The loading scene, the first one the app opens: the long-lived components, once each, with the
/// start-up's fields wired and the loading overlay. Every one of them survives the change to the map.
/// </summary>
public static class LoadingScene
{
    /// <summary>Drawing order of the loading overlay: above every window.</summary>
    public const int OverlaySortingOrder = 1000;

    /// <summary>How often the internet watchdog polls, in seconds.</summary>
    public const float WatchdogInterval = 3f;

    /// <summary>Registers the loading scene (build index 0), then the twenty map scenes.</summary>
    public static void RegisterScenes(SceneSystem scenes)
    {
        scenes.Register(SceneName.SPLASH, _ => Build(), 0);
        Maps.MapScenes.RegisterAll(scenes);
    }

    public static void Build()
    {
        Keep<VandrikEventManager>("VandrikEventManager");
        Keep<MainThreadDispatcher>("MainThreadDispatcher");
        Keep<SDKInitializer>("SDKInitializer");
        // The ad cover is there before any first frame, so the ad controller finds it when its asset is first
        // enabled (on the SDK's first frame); its own first frame, which reads the remote defaults, follows
        // the SDK's, which sets them.
        var cover = BuildAdCover();
        Keep<AppbackChecker>("AppbackChecker");

        var manager = Keep<GamePlayManager>("GamePlayManager");
        manager.gameConfig = GameConfig.LoadDefault();
        manager.assetCollection = AssetCollection.LoadDefault();

        var user = Keep<UserManager>("UserManager");
        var features = Keep<FeatureManager>("FeatureManager");
        FeatureSetup.AddFeatures(features);
        OnlineFeatureSetup.AddFeatures(features);
        var clock = Keep<Clock>("Clock");

        var audio = Keep<AudioManager>("AudioManager");
        audio.m_Sounds = SoundLibrary.LoadAll();

        Keep<UIManager>("UIManager");
        BuildOverlay();

        var watchdog = Keep<CheckInternet>("CheckInternet");
        watchdog.timeInterval = WatchdogInterval;

        // Developer keys only with --dev (F5 to F8).
        Cheat.PlaceIfDevMode();
        PlaceVersionCheck();

        var init = Keep<GameInitializer>("GameInitializer");
        init.Clock = clock;
        init.userManager = user;
        init.featureManager = features;
        init.openAdsContainer = new ObjectTemplate("OpenAdsContainer", () =>
        {
            var go = new SceneObject("OpenAdsContainer");
            go.AddComponent<OpenAdsController>();
            return go;
        });
        init.inAppUpdateContainer = new ObjectTemplate("InAppUpdate", () => BuildInAppUpdate(cover));
    }

    /// <summary>The one ad cover of the run (cover, ad-break countdown, mask, update prompt), kept across scenes.</summary>
    public static VandrikAdCover BuildAdCover()
    {
        var cover = VandrikAdCover.Build(useAdbreakClock: true);
        EngineObject.DontDestroyOnLoad(cover.sceneObject);
        return cover;
    }

    /// <summary>
    /// The store-update check, run once the remote configuration is in: it checks on its first frame and
    /// starts the update the remote configuration asks for; a cancelled update opens the cover's update prompt.
    /// </summary>
    public static SceneObject BuildInAppUpdate(VandrikAdCover cover)
    {
        var go = new SceneObject("InAppUpdate");
        var update = go.AddComponent<AppUpdate.InAppUpdate>();
        update.checkForUpdateOnStart = true;
        update.startUpdateOnStart = true;
        update.onAppUpdateError += code => { if (EngineObject.Alive(cover)) cover.TurnOnForceUpdate((int)code); };
        return go;
    }

    /// <summary>A root object with the component, kept across scene changes.</summary>
    /// <summary>
    /// The version switch: the logger stays on; a developer run (--dev) is a test build and shows the
    /// version line for the whole run, any other run is a release build and the switch goes away.
    /// </summary>
    private static void PlaceVersionCheck()
    {
        var go = new SceneObject("VersionCheck");
        go.SetActive(false);
        var check = go.AddComponent<VersionCheck>();
        check.engineLog = true;
        check.destroyIfProd = !Runtime.Options.DevMode;
        EngineObject.DontDestroyOnLoad(go);
        go.SetActive(true);
    }

    private static T Keep<T>(string name) where T : Component, new()
    {
        var go = new SceneObject(name);
        var c = go.AddComponent<T>();
        if (EngineObject.Alive(go)) EngineObject.DontDestroyOnLoad(go);
        return c;
    }

    /// <summary>The overlay: a full-screen backdrop, the title, the bar from 0 to 100 and its label.</summary>
    public static LoadingScreen BuildOverlay()
    {
        var canvas = Ui.NewCanvas("LoadingScreen", OverlaySortingOrder);
        var go = canvas.sceneObject;
        EngineObject.DontDestroyOnLoad(go);
        var group = go.AddComponent<CanvasGroup>();

        var backdrop = Ui.NewImage(go.transform, "Backdrop", new Color(0.07f, 0.09f, 0.13f));
        backdrop.rectTransform.Stretch();
        var band = Ui.NewImage(go.transform, "Band", new Color(0.13f, 0.2f, 0.32f));
        band.rectTransform.Anchors(new Vector2(0, 0.47f), new Vector2(1, 0.8f)).Position(0, 0);
        band.rectTransform.sizeDelta = Vector2.Zero;
        band.raycastTarget = false;

        var title = Ui.NewLabel(go.transform, "Title", "VANDRIK TEAM FIGHT", 110, new Color(1f, 0.82f, 0.25f));
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(Anchor.Center, 0, 190, 1600, 150);
        var subtitle = Ui.NewLabel(go.transform, "Subtitle", "HUMANS  VS  VANDRIKS", 44, new Color(0.85f, 0.9f, 1f));
        subtitle.rectTransform.Place(Anchor.Center, 0, 90, 1200, 70);

        var slider = Ui.NewSlider(go.transform, "LoadingSlider", 0, 100, 0);
        RectTransform.Of(slider.transform)!.Place(Anchor.Bottom, 0, 200, 1200, 56);
        slider.interactable = false;
        slider.transition = Transition.None;
        if (slider.handleRect != null) slider.handleRect.sceneObject.SetActive(false);

        var label = Ui.NewLabel(go.transform, "LoadingText", "LOADING...", 38, new Color(0.85f, 0.9f, 1f));
        label.rectTransform.Place(Anchor.Bottom, 0, 270, 600, 60);
        var progress = slider.sceneObject.AddComponent<SliderProgress>();
        progress.slider = slider;
        progress.text = label;
        StoreNotice.AddTo(go.transform);

        var screen = go.AddComponent<LoadingScreen>();
        screen.canvas = group;
        screen.loadingSlider = slider;
        return screen;
    }
}
