using System.Numerics;

namespace Engine;

/// <summary>A bar in the 3D view that always faces the camera (an HP bar over a head): a back and a fill from the left.</summary>
public sealed class WorldBar : Component
{
    private static readonly List<WorldBar> s_all = new();

    static WorldBar() { WorldServices.OnWorldChange(() => s_all.Clear()); }

    /// <summary>Bars on active objects (what the renderer draws).</summary>
    public static IReadOnlyList<WorldBar> all => s_all;

    /// <summary>Filled part, 0 to 1.</summary>
    public float fill = 1f;
    public float width = 1f, height = 0.12f;
    /// <summary>Offset from the object's position, in world units.</summary>
    public Vector3 offset = new(0, 2.3f, 0);
    public Color fillColor = new(0.2f, 0.9f, 0.2f);
    public Color backColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>Whether the back is drawn.</summary>
    public bool showBack = true;

    public Vector3 worldPosition => transform.position + offset;

    protected internal override void Enabled() { if (!s_all.Contains(this)) s_all.Add(this); }
    protected internal override void Disabled() => s_all.Remove(this);
}
