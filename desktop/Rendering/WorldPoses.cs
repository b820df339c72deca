using System.Numerics;
using Engine;

namespace Desktop.Rendering;

/// <summary>A transform's world matrix, rotation and lossy scale.</summary>
public readonly record struct WorldPose(Matrix4x4 World, Quaternion Rotation, Vector3 Scale)
{
    public Vector3 Position => World.Translation;
}

/// <summary>
/// World poses worked out as the transforms do, each kept until <see cref="Clear"/>: the shapes of a body
/// share their parents, so a frame works out each parent once instead of once per shape below it.
/// </summary>
public sealed class WorldPoses
{
    private readonly Dictionary<Transform, WorldPose> _poses = new();

    /// <summary>Forgets every pose (once a frame, before the transforms are read again).</summary>
    public void Clear() => _poses.Clear();

    public WorldPose Of(Transform t)
    {
        if (_poses.TryGetValue(t, out var pose)) return pose;
        var parent = t.parent;
        if (parent is null) pose = new WorldPose(t.LocalMatrix, t.localRotation, t.localScale);
        else
        {
            var up = Of(parent);
            pose = new WorldPose(t.LocalMatrix * up.World, Quaternion.Normalize(up.Rotation * t.localRotation), t.localScale * up.Scale);
        }
        _poses[t] = pose;
        return pose;
    }
}
