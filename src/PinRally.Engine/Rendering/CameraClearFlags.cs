namespace PinRally.Engine.Rendering;

/// <summary>What a camera draws before the world: the sky, a flat colour, or nothing (keeping what is there).</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }
