using System.Numerics;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>What a body shape shows; skins recolour shapes by their role.</summary>
public enum BodyRole { Skin, Shirt, Pants, Shoes, Hair, Eye, Detail, Main, Dark, Light, Glow, Metal, Wood, Accent }

/// <summary>A shape of a body with its role and its own colour (restored after the invisible look).</summary>
public sealed class BodyShape : Component
{
    public BodyRole role;
    public Color baseColor = Color.white;
}

/// <summary>
/// Builds bodies from primitive shapes: bones are empty pivots that animations turn (found by name), shapes are
/// leaves under a bone, sized by their scale (box 1 × 1 × 1, sphere 1 across, cylinder and capsule 1 across
/// and 2 high).
/// </summary>
public static class Kit
{
    /// <summary>An empty pivot under a parent at a local position and rest rotation (Euler degrees).</summary>
    public static Transform Bone(Transform parent, string name, Vector3 position, Vector3 euler = default)
    {
        var go = new SceneObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = euler;
        return go.transform;
    }

    /// <summary>A shape under a bone: size is the full extent along each axis.</summary>
    public static ShapeRenderer Shape(Transform bone, Primitive p, Vector3 offset, Vector3 size, Color color,
        BodyRole role = BodyRole.Main, Vector3 euler = default, string? name = null)
    {
        var go = new SceneObject(name ?? bone.name + "_" + p, bone);
        go.transform.localPosition = offset;
        go.transform.localEulerAngles = euler;
        // Cylinders and capsules are 2 high at scale 1.
        go.transform.localScale = p is Primitive.Cylinder or Primitive.Capsule ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = p;
        r.color = color;
        var s = go.AddComponent<BodyShape>();
        s.role = role;
        s.baseColor = color;
        return r;
    }

    public static ShapeRenderer Box(Transform bone, Vector3 offset, Vector3 size, Color c, BodyRole role = BodyRole.Main, Vector3 euler = default) =>
        Shape(bone, Primitive.Box, offset, size, c, role, euler);

    public static ShapeRenderer Ball(Transform bone, Vector3 offset, float diameter, Color c, BodyRole role = BodyRole.Main) =>
        Shape(bone, Primitive.Sphere, offset, new Vector3(diameter), c, role);

    public static ShapeRenderer Ball(Transform bone, Vector3 offset, Vector3 size, Color c, BodyRole role = BodyRole.Main) =>
        Shape(bone, Primitive.Sphere, offset, size, c, role);

    /// <summary>A cylinder standing on its local up axis (turn it with euler).</summary>
    public static ShapeRenderer Tube(Transform bone, Vector3 offset, float diameter, float length, Color c, BodyRole role = BodyRole.Main, Vector3 euler = default) =>
        Shape(bone, Primitive.Cylinder, offset, new Vector3(diameter, length, diameter), c, role, euler);

    public static ShapeRenderer Pill(Transform bone, Vector3 offset, float diameter, float length, Color c, BodyRole role = BodyRole.Main, Vector3 euler = default) =>
        Shape(bone, Primitive.Capsule, offset, new Vector3(diameter, length, diameter), c, role, euler);

    /// <summary>
    /// Makes a bone a ragdoll part: a box collider over its first shape and a kinematic rigid body that
    /// <see cref="Ragdoll.Release"/> lets fall. The collider stays off while the body is alive.
    /// </summary>
    public static PhysicsBody RagdollPart(Transform bone, float mass, Vector3? center = null, Vector3? size = null)
    {
        var shape = bone.Children.Select(c => c.sceneObject.GetComponent<ShapeRenderer>()).FirstOrDefault(s => s != null);
        var col = bone.sceneObject.AddComponent<BoxCollider>();
        col.center = center ?? shape?.transform.localPosition ?? Vector3.Zero;
        col.size = size ?? (shape != null ? ShapeExtent(shape) : new Vector3(0.3f));
        col.enabled = false;
        bone.sceneObject.layer = GameLayers.Ragdoll;
        var body = bone.sceneObject.AddComponent<PhysicsBody>();
        body.mass = mass;
        body.isKinematic = true;
        body.collisionMask = GameLayers.RagdollCollides;
        return body;
    }

    /// <summary>Full extent of a shape along its parent's axes (ignoring its own turn).</summary>
    public static Vector3 ShapeExtent(ShapeRenderer s)
    {
        var sc = s.transform.localScale;
        return s.shape is Primitive.Cylinder or Primitive.Capsule ? new Vector3(sc.X, sc.Y * 2, sc.Z) : sc;
    }

    public static Color Hex(string hex) { Color.TryParseHtml(hex, out var c); return c; }

    public static Color Shade(Color c, float f) => new(MathF.Min(1, c.r * f), MathF.Min(1, c.g * f), MathF.Min(1, c.b * f), c.a);
}

/// <summary>
/// The look of a body: its shapes by role, shown or hidden, the invisible look, and (human bodies) the
/// skins and hair styles.
/// </summary>
public sealed class BodyLook : Component
{
    public readonly List<ShapeRenderer> shapes = new();
    /// <summary>One hair style per skin (human bodies).</summary>
    public readonly List<SceneObject> hairs = new();
    public int skinIndex { get; private set; } = -1;
    public bool isInvisible { get; private set; }
    public bool isVisible { get; private set; } = true;

    /// <summary>Collects every shape under the body (hidden ones included).</summary>
    public void Collect()
    {
        shapes.Clear();
        shapes.AddRange(GetComponentsInChildren<ShapeRenderer>(includeInactive: true));
    }

    /// <summary>Shows or hides every shape of the body.</summary>
    public void SetVisible(bool visible)
    {
        isVisible = visible;
        foreach (var s in shapes) if (EngineObject.Alive(s)) s.enabled = visible;
    }

    /// <summary>With the flag, every shape takes the see-through colour; without it, its own colour again.</summary>
    public void SetInvisible(bool invisible, Color look)
    {
        isInvisible = invisible;
        foreach (var s in shapes)
        {
            if (!EngineObject.Alive(s)) continue;
            var b = s.GetComponent<BodyShape>();
            s.color = invisible ? look : b?.baseColor ?? s.color;
        }
    }

    /// <summary>Human skins: recolours the body by role and shows only the hair style of the index.</summary>
    public void SetSkin(int index)
    {
        if (HumanSkins.All.Count == 0) return;
        index = ((index % HumanSkins.All.Count) + HumanSkins.All.Count) % HumanSkins.All.Count;
        skinIndex = index;
        var skin = HumanSkins.All[index];
        foreach (var s in shapes)
        {
            if (!EngineObject.Alive(s)) continue;
            var b = s.GetComponent<BodyShape>();
            if (b == null) continue;
            var c = skin.ColorOf(b.role);
            if (c is { } col) { b.baseColor = col; if (!isInvisible) s.color = col; }
        }
        for (int i = 0; i < hairs.Count; i++) hairs[i].SetActive(i == index);
    }
}

/// <summary>The parts of a body that fall as a ragdoll.</summary>
public sealed class Ragdoll : Component
{
    /// <summary>The rigid bodies; the first is the root part.</summary>
    public readonly List<PhysicsBody> parts = new();
    public bool released { get; private set; }

    /// <summary>
    /// Lets the body fall in pieces: every part is detached into the world, its collider switched on and its
    /// rigid body simulated. An impulse, when given, pushes the part nearest to the point.
    /// </summary>
    public void Release(Vector3? impulse = null, Vector3? atPoint = null)
    {
        if (released) return;
        released = true;
        var anim = GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
        foreach (var p in parts)
        {
            if (!EngineObject.Alive(p)) continue;
            p.transform.SetParent(null, true);
            var col = p.GetComponent<Collider>();
            if (col != null) col.enabled = true;
            p.isKinematic = false;
        }
        if (impulse is { } imp && atPoint is { } pt)
        {
            PhysicsBody? near = null; float best = float.MaxValue;
            foreach (var p in parts)
            {
                if (!EngineObject.Alive(p)) continue;
                float d = Vector3.Distance(p.transform.position, pt);
                if (d < best) { best = d; near = p; }
            }
            near?.AddImpulseAtPoint(imp, pt);
        }
    }
}
