using System.Numerics;
using Engine;
using Vandrik.Audio;

namespace Vandrik.Game;

/// <summary>
/// Turns the view: drags on the look area (a touch, or the mouse held on it) and, on the desktop, the captured
/// mouse. The camera pivot pitches, the player's body turns about its up axis.
/// </summary>
public class PlayerRotationController : Component
{
    /// <summary>Not used.</summary>
    public float mouseSensitivity;
    /// <summary>Degrees per pixel of drag.</summary>
    public float touchSensitivity = 0.15f;
    /// <summary>Camera pitch in degrees.</summary>
    public float xRotation;
    public bool _isSelectedAreaRotate;
    public int _touchID;
    public Vector2 _touchDelta, _touchStartPos;
    /// <summary>Pitched by the view.</summary>
    public Transform? cameraQuaternion;
    /// <summary>Turned by the view.</summary>
    public Transform? playerBody;

    private bool _hasStart;

    protected override void Frame()
    {
        if (!_isSelectedAreaRotate) { _hasStart = false; return; }
        var level = GamePlayManager.instance?.levelController;
        if (level == null || level.gamesState != GamesState.inGame) return;
        RotateHandlerForMobile();
    }

    /// <summary>
    /// Follows the pointer that pressed the look area: the press notes its position, each move turns the view by
    /// the movement since the last position. The desktop has one pointer, the mouse (id 0).
    /// </summary>
    public void RotateHandlerForMobile()
    {
        if (_touchID != 0) return;
        var pos = Input.mousePosition;
        if (Input.GetMouseButtonDown(MouseButton.Left) || !_hasStart)
        {
            _touchStartPos = pos;
            _hasStart = true;
            return;
        }
        if (!Input.GetMouseButton(MouseButton.Left)) return;
        if (pos == _touchStartPos) return;
        // Window pixels grow downward; a drag upward looks up.
        var d = pos - _touchStartPos;
        _touchDelta = new Vector2(d.X, -d.Y);
        OnRotate(_touchDelta);
        _touchStartPos = pos;
    }

    /// <summary>Turns the view by a drag (pixels, y up): pitch on the camera pivot, yaw on the body.</summary>
    public void OnRotate(Vector2 delta)
    {
        xRotation = Math.Clamp(xRotation - delta.Y * touchSensitivity, -90f, 90f);
        if (cameraQuaternion != null) cameraQuaternion.localEulerAngles = new Vector3(xRotation, 0f, 0f);
        playerBody?.Rotate(new Vector3(0f, delta.X * touchSensitivity, 0f));
    }

    /// <summary>The look area was pressed (or released) by the pointer with this id.</summary>
    public void SetPointRotateId(bool isSelected, int touchId)
    {
        _isSelectedAreaRotate = isSelected;
        _touchID = touchId;
        if (!isSelected) _hasStart = false;
    }

    /// <summary>Notes where a press on the look area began.</summary>
    public void BeginTouch(Vector2 position)
    {
        _touchStartPos = position;
        _hasStart = true;
    }

    /// <summary>
    /// The shots' kicks of the view not yet come back, in degrees (x pitch, y yaw): they return with the recoil,
    /// so a long burst leaves the aim where the hand put it.
    /// </summary>
    public Vector2 recoilKick;

    /// <summary>The kick of a shot: the view goes up by the recoil and the body turns by up to it either way.</summary>
    public void CameraRecoil(float recoil)
    {
        float before = xRotation;
        xRotation = Math.Clamp(xRotation - recoil, -90f, 90f);
        if (cameraQuaternion != null) cameraQuaternion.localEulerAngles = new Vector3(xRotation, 0f, 0f);
        float yaw = EngineRandom.Range(-recoil, recoil);
        playerBody?.Rotate(new Vector3(0f, yaw, 0f));
        recoilKick += new Vector2(xRotation - before, yaw);
    }

    /// <summary>This share (0 to 1) of the kicks still out comes back to the view.</summary>
    public void ReturnRecoil(float share)
    {
        if (share <= 0f || recoilKick == Vector2.Zero) return;
        var back = share >= 1f ? recoilKick : recoilKick * share;
        recoilKick -= back;
        xRotation = Math.Clamp(xRotation - back.X, -90f, 90f);
        if (cameraQuaternion != null) cameraQuaternion.localEulerAngles = new Vector3(xRotation, 0f, 0f);
        playerBody?.Rotate(new Vector3(0f, -back.Y, 0f));
    }

    /// <summary>Turns the body toward a point on the horizontal plane, levels the camera and vibrates.</summary>
    public void SetCameraLookAt(Vector3 point)
    {
        if (playerBody != null)
        {
            var d = point - playerBody.position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-10f) playerBody.rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
        xRotation = 0f;
        recoilKick = Vector2.Zero;
        if (cameraQuaternion != null) cameraQuaternion.localEulerAngles = Vector3.Zero;
        AudioManager.PlayVibrate();
    }
}
