using PinRally.Engine.Core;

namespace PinRally.Engine.Rendering;

/// <summary>The mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}
