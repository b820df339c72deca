/*
 * Shows ad status messages on labels through static methods, which work on references copied from
 * the component when it is enabled. A source must be registered by ActivateAdList before
 * ShowMedText can write for it, while DisplayToast needs just the status label. Before the labels
 * are published, or after a reset, these calls return without effect.
 */
using Engine;

namespace Vandrik.Game;

/// <summary>
/// A debug overlay of the ad networks' states. Its object removes itself when created; the texts it
/// kept stay usable through the statics until then.
/// </summary>
public class AdLog : Component
{
    public Label? mediation1;
    public Label? mediation2;
    public Label? statusText;
    public float hideToast = 2f;

    public static bool initializeDone;
    public static Dictionary<string, Label?>? adsInstacesDict;
    private static Label? _adsInstances1;
    private static Label? _adsInstances2;
    private static Label? _statusText;
    public static bool toastShowing;

    static AdLog()
    {
        Runtime.OnReset(() =>
        {
            initializeDone = false;
            adsInstacesDict = null;
            _adsInstances1 = _adsInstances2 = _statusText = null;
            toastShowing = false;
        });
    }

    protected override void Init() => Destroy(sceneObject);

    protected override void Enabled()
    {
        _adsInstances1 = mediation1;
        _adsInstances2 = mediation2;
        _statusText = statusText;
        adsInstacesDict = new Dictionary<string, Label?>();
        mediation1?.sceneObject.SetActive(false);
        mediation2?.sceneObject.SetActive(false);
        statusText?.sceneObject.SetActive(false);
        initializeDone = true;
        Log.Info("Init ADLog Done");
    }

    public static void ActivateAdList(string source, int adListIndex)
    {
        if (!initializeDone || adsInstacesDict == null) return;
        Label? list = adListIndex switch { 0 => _adsInstances1, 1 => _adsInstances2, _ => null };
        // Tells a bad index from an unassigned label: both give null above, but index 0 or 1 still
        // registers the source, and ShowMedText then skips it.
        if (adListIndex is not (0 or 1)) return;
        if (list != null && EngineObject.Alive(list.sceneObject)) list.sceneObject.SetActive(true);
        // The first registration wins: a source added with 0 and then 1 activates both lists, yet
        // its text keeps going to the first.
        adsInstacesDict.TryAdd(source, list);
    }

    public static void ShowMedText(string source, string message)
    {
        if (adsInstacesDict == null || !adsInstacesDict.TryGetValue(source, out var label) || label == null) return;
        // The static reference can outlive its scene object, so a null check alone is not enough.
        if (!EngineObject.Alive(label.sceneObject)) return;
        label.text = message;
    }

    public static void DisplayToast(string msg)
    {
        if (_statusText == null || !EngineObject.Alive(_statusText.sceneObject)) return;
        _statusText.sceneObject.SetActive(true);
        _statusText.text = msg;
        toastShowing = true;
    }
}
