/*
 * Poses the match camera through two objects: _cameraObj takes moves of the whole rig, while
 * _cameraComp takes the camera's own pose and field of view. The pose and view accessors do
 * nothing, or return zero, while their object is null.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The match camera on the main rig: poses, field of view, the ball follow and the owner follow.</summary>
public class InGameCamera : BaseCamera
{
    public override void LateStep()
    {
        base.LateStep();
        UpdateOwnerFollow();
    }

    public override void SetStay(bool stay) => isStay = stay;
    public override void SetPostion(Vector3 position) { if (_cameraObj != null) _cameraObj.transform.position = position; }
    public override void SetRotation(Vector3 euler) { if (_cameraObj != null) _cameraObj.transform.rotation = MathUtil.Euler(euler); }
    public override void SetFOV(float fov) { if (_cameraComp != null) _cameraComp.fieldOfView = fov; }
    /// <summary>
    /// Reads the component's world position, whereas SetPostion moves _cameraObj, so the two values
    /// differ when the component is offset from the rig.
    /// </summary>
    public override Vector3 GetPosition() => _cameraComp?.transform.position ?? Vector3.Zero;
    public override Vector3 GetRotation() => _cameraComp != null ? _cameraComp.transform.eulerAngles : Vector3.Zero;
    public override void SetCompPostion(Vector3 position) { if (_cameraComp != null) _cameraComp.transform.position = position; }
    /// <summary>
    /// Sets the local rotation, unlike SetCompPostion, which takes a world position.
    /// </summary>
    public override void SetCompRotation(Vector3 euler) { if (_cameraComp != null) _cameraComp.transform.localRotation = MathUtil.Euler(euler); }
    public override Vector3 GetCompRotation() => _cameraComp != null ? _cameraComp.transform.localEulerAngles : Vector3.Zero;
}
