using Engine;

namespace Vandrik.Game;

/// <summary>
/// Editor tool for authored geometry (nothing in the game calls it): under its object, drawn shapes
/// that carry a collider are redrawn from the collider's shape and marked for the walkable area; drawn
/// shapes without a collider are removed.
/// </summary>
public class ToolRemoveCombineMesh : Component
{
    public void ReplaceCombineMesh()
    {
        var children = new List<Transform>();
        Collect(transform, children);
        foreach (var child in children)
        {
            var go = child.sceneObject;
            if (!Alive(go)) continue;
            var shape = go.GetComponent<ShapeRenderer>();
            if (shape == null) continue;
            var color = shape.color;
            DestroyImmediate(shape);
            var collider = go.GetComponent<Collider>();
            if (collider == null)
            {
                DestroyImmediate(go);
                continue;
            }
            var redrawn = go.AddComponent<ShapeRenderer>();
            redrawn.shape = collider switch
            {
                SphereCollider => Primitive.Sphere,
                CapsuleCollider => Primitive.Capsule,
                _ => Primitive.Box,
            };
            redrawn.color = color;
            redrawn.isStatic = true;
            if (go.GetComponent<NavMeshModifier>() == null) go.AddComponent<NavMeshModifier>();
        }
    }

    /// <summary>Every object below t, t itself excluded.</summary>
    private static void Collect(Transform t, List<Transform> into)
    {
        foreach (var c in t.Children)
        {
            into.Add(c);
            Collect(c, into);
        }
    }
}

/// <summary>
/// Marks an object as part of the walkable area's build. The engine builds the area from every
/// collider, so the mark changes nothing; it records what the tool decided.
/// </summary>
public class NavMeshModifier : Component
{
}
