using System.Globalization;
using Engine;

namespace VandrikMobileSDK;

/// <summary>Release build: logger and creative debugger off, then the object goes away.</summary>
public class DestroyIfProd : Component
{
    protected override void Init()
    {
        Log.Enabled = false;
        AdMediationSwitches.SetCreativeDebuggerEnabled(false);
        Destroy(sceneObject);
    }
}

/// <summary>Release build: logger off.</summary>
public class DontLogIfProd : Component
{
    protected override void Init() => Log.Enabled = false;
}

/// <summary>Sets the logger and creative debugger from <see cref="engineLog"/>; in test builds shows a version line.</summary>
public class VersionCheck : Component
{
    public bool engineLog = true;
    public bool destroyIfProd;
    /// <summary>The version label's height as a share of the screen's.</summary>
    public const float LabelHeightShare = 0.02f;
    /// <summary>The label's box: light under the black text, so the line reads on dark screens as on light ones.</summary>
    public static readonly Color BoxColor = new(0.93f, 0.93f, 0.93f, 0.85f);

    private OverlayLabel? _label;
    private OverlayRect? _box;

    protected override void Init()
    {
        Log.Enabled = engineLog;
        AdMediationSwitches.SetCreativeDebuggerEnabled(engineLog);
        if (destroyIfProd) Destroy(sceneObject);
    }

    /// <summary>The version line as drawn.</summary>
    public static string VersionText() => string.Format(CultureInfo.InvariantCulture, "Version: {0} ({1}) - Session {2}",
        Application.version, Vandrik.Platform.PlatformServices.AndroidRuntime.VersionCode, SDKLogsPrefs.SessionID);

    public OverlayLabel? Label => _label;

    /// <summary>The box drawn under the label.</summary>
    public OverlayRect? Box => _box;

    protected override void LateFrame()
    {
        bool draw = !destroyIfProd && engineLog;
        if (!draw)
        {
            if (_label != null) _label.enabled = false;
            if (_box != null) _box.enabled = false;
            return;
        }
        _box ??= sceneObject.AddComponent<OverlayRect>();
        _box.enabled = true;
        _box.x = 0;
        _box.y = 0;
        _box.width = Screen.width;
        _box.height = Screen.height * LabelHeightShare;
        _box.color = BoxColor;
        _label ??= sceneObject.AddComponent<OverlayLabel>();
        _label.enabled = true;
        _label.x = 0;
        _label.y = 0;
        // A box as wide as the screen and 2 % of its height tall, the text at its upper left.
        _label.width = Screen.width;
        _label.height = Screen.height * LabelHeightShare;
        _label.fontSize = Screen.height / 50;
        _label.color = Color.black;
        _label.text = VersionText();
    }
}
