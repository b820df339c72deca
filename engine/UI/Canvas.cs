using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a UI tree drawn over the 3D view. Disabling the component hides the tree and takes it
/// out of pointer routing without deactivating any object. A canvas inside another canvas only
/// switches its own subtree; the root canvases are drawn in ascending <see cref="sortingOrder"/>
/// (ties in creation order), so a higher order is drawn above and receives the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Drawing order among root canvases.</summary>
    public int sortingOrder;

    /// <summary>UI units of a sprite's pixel (the reference for a sprite's pixels per unit).</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>Window pixels per UI unit: from the canvas scaler when there is one, else 1.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = sceneObject.GetComponent<CanvasScaler>();
            return scaler != null && scaler.enabled ? scaler.ComputeScaleFactor(Screen.width, Screen.height) : 1f;
        }
    }

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas above this one (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    internal Vector2 ScreenSizeInUnits()
    {
        float s = scaleFactor;
        if (s <= 0) s = 1;
        return new Vector2(Screen.width / s, Screen.height / s);
    }

    protected internal override void Init()
    {
        if (sceneObject.GetComponent<RectTransform>() == null) sceneObject.AddComponent<RectTransform>();
        UiSystem.Register(this);
        EventSystem.Ensure();
    }

    protected internal override void Teardown() => UiSystem.Unregister(this);
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a root canvas from a reference resolution to the window.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The resolution the layout is authored for.</summary>
    public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>0 scales by the width, 1 by the height, between them a blend (in the logarithm).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>The scale with ConstantPixelSize.</summary>
    public float constantScaleFactor = 1f;

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = MathUtil.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }
}

/// <summary>
/// Fades and locks a subtree: its alpha multiplies down the tree, and a group that is not
/// interactable (or lets raycasts through) makes everything under it so.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = MathUtil.Clamp01(value); }
    public bool interactable = true;
    /// <summary>When false, pointers pass through every graphic of the subtree.</summary>
    public bool blocksRaycasts = true;
    /// <summary>When true, groups above this one do not affect its subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether the groups from this object up allow interaction.</summary>
    public static bool GroupsAllowInteraction(SceneObject start)
    {
        for (var t = start.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.enabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}

/// <summary>Clips the drawing and the pointer routing of its subtree to its own rectangle (its bounding box on screen).</summary>
public sealed class RectMask : Component
{
}
