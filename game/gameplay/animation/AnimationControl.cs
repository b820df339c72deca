using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>
/// A fighter's body: the fighter writes <see cref="speed"/> and <see cref="isAttacking"/>, the body drives its
/// animator, turns attack clips into hits through clip events and plays death, reload and the invisible look.
/// </summary>
public class AnimationControl : Component
{
    /// <summary>The fighter's movement speed, written every frame.</summary>
    public float speed;
    public bool isAttacking;
    /// <summary>Copied from the bot; the body does not read it.</summary>
    public bool isWin;
    public Character? owner;
    /// <summary>The hit cone in degrees.</summary>
    public float fovAngle = 60f;
    /// <summary>The reach.</summary>
    public float atkDistance = 10f;
    public Color gizmoColor = new(1f, 0f, 0f, 0.25f);

    public virtual float GetAtkRange() => 0f;

    /// <summary>Plays the death, hit from start toward hit.</summary>
    public virtual void PlayDieAnim(Vector3 start, Vector3 hit) { }

    public virtual void Reload() { }

    public virtual void Stop() { }

    /// <summary>The transform the win camera looks at.</summary>
    public virtual Transform GetRootRig() => transform;

    /// <summary>With the flag, the body takes the given see-through look; without it, its own again.</summary>
    public virtual void SetInvisable(bool flag, Color material) { }

    /// <summary>
    /// Whether a point lies in the body's hit cone on the horizontal plane: not more than 7 units above or
    /// below, not farther than <see cref="atkDistance"/>, and within half of <see cref="fovAngle"/> of forward.
    /// </summary>
    public bool IsPointInFOV_XZ(Vector3 point)
    {
        var pos = transform.position;
        if (MathF.Abs(point.Y - pos.Y) > 7f) return false;
        var d = new Vector2(point.X - pos.X, point.Z - pos.Z);
        float dist = d.Length();
        if (dist > atkDistance) return false;
        var f = transform.forward;
        var fwd = new Vector2(f.X, f.Z);
        var dir = dist > 1e-5f ? d / dist : Vector2.Zero;
        float fl = fwd.Length();
        fwd = fl > 1e-5f ? fwd / fl : Vector2.Zero;
        return Vector2.Dot(fwd, dir) >= MathF.Cos(fovAngle * 0.5f * MathUtil.Deg2Rad);
    }
}
