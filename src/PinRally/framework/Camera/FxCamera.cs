using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The effects camera: follows whichever camera is active; poses and field of view only.</summary>
public class FxCamera : BaseCamera
{
    public override void Update() { }
    public override void SetStay(bool stay) => isStay = stay;
    public override void SetPostion(Vector3 position) { if (_cameraObj != null) _cameraObj.transform.position = position; }
    public override void SetRotation(Vector3 euler) { if (_cameraObj != null) _cameraObj.transform.rotation = MathUtil.Euler(euler); }
    public override void SetFOV(float fov) { if (_cameraComp != null) _cameraComp.fieldOfView = fov; }
    public override Vector3 GetPosition() => _cameraComp?.transform.position ?? Vector3.Zero;
}
