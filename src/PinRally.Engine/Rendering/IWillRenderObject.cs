namespace PinRally.Engine.Rendering;

/// <summary>A component told, before a camera draws its object, which camera is about to (to draw a reflection for it, say).</summary>
public interface IWillRenderObject
{
    void OnWillRenderObject(Camera camera);
}
