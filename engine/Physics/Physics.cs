using System.Numerics;

namespace Engine;

/// <summary>Queries against the colliders of the running world.</summary>
public static class Physics
{
    /// <summary>Gravity for rigid bodies, units per second squared.</summary>
    public static Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    static Physics() { WorldServices.OnWorldChange(() => gravity = new Vector3(0, -9.81f, 0)); }

    /// <summary>First collider along the ray within maxDistance on the mask's layers (triggers skipped unless asked).</summary>
    public static bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, bool includeTriggers = false)
        => PhysicsScene.Current.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);

    /// <summary>Every collider along the ray, nearest first, into results (cleared first). Returns the count.</summary>
    public static int CastRayAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, bool includeTriggers = false)
        => PhysicsScene.Current.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers, results);

    /// <summary>Whether any collider on the mask's layers touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.All, bool includeTriggers = false)
        => PhysicsScene.Current.CheckRound(center, center, radius, layerMask, includeTriggers);

    /// <summary>Colliders touching the sphere, into results (cleared first). Returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.All, bool includeTriggers = false)
    {
        PhysicsScene.Current.CheckRound(center, center, radius, layerMask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>Whether any collider touches the capsule between the two end-sphere centres.</summary>
    public static bool CheckCapsule(Vector3 a, Vector3 b, float radius, int layerMask = Layers.All, bool includeTriggers = false)
        => PhysicsScene.Current.CheckRound(a, b, radius, layerMask, includeTriggers);

    /// <summary>Whether any collider touches the oriented box (half extents).</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.All, bool includeTriggers = false)
        => PhysicsScene.Current.CheckBox(center, halfExtents, rotation, layerMask, includeTriggers, null);

    /// <summary>Reads the poses of all moving colliders now (they are otherwise read once a frame).</summary>
    public static void SyncTransforms() => PhysicsScene.Current.MarkDynamicDirty();

    /// <summary>Runs the trigger pass now (it otherwise runs once a frame).</summary>
    public static void UpdateTriggers() => PhysicsScene.Current.StepTriggers();
}

/// <summary>Rays from a camera.</summary>
public static class CameraRays
{
    /// <summary>Ray through a viewport point (0..1, origin bottom-left): origin on the camera, unit direction.
    /// Uses the same view and projection as Camera.WorldToScreenPoint.</summary>
    public static (Vector3 origin, Vector3 direction) ViewportRay(this Camera cam, float vx, float vy)
    {
        var t = cam.transform;
        var pos = t.position;
        // The engine's frame is left-handed; project in a copy mirrored in z, as the camera does.
        var flip = new Vector3(1, 1, -1);
        var eye = pos * flip;
        var view = Matrix4x4.CreateLookAt(eye, eye + t.forward * flip, t.up * flip);
        float aspect = Screen.height == 0 ? 1f : Screen.width / (float)Screen.height;
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.fieldOfView * MathUtil.Deg2Rad, aspect, cam.nearClipPlane, cam.farClipPlane);
        if (!Matrix4x4.Invert(view * proj, out var inv)) return (pos, t.forward);
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var farP = new Vector3(far.X, far.Y, far.Z) / far.W * flip;
        var dir = farP - pos;
        return (pos, dir.LengthSquared() < 1e-12f ? t.forward : Vector3.Normalize(dir));
    }

    /// <summary>Ray through a screen pixel (origin top-left).</summary>
    public static (Vector3 origin, Vector3 direction) ScreenRay(this Camera cam, Vector2 pixel) =>
        cam.ViewportRay(pixel.X / Math.Max(1, Screen.width), 1f - pixel.Y / Math.Max(1, Screen.height));
}
