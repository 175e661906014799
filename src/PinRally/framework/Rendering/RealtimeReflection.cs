using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// A flat, polished surface (the lane, a water plane) that shows the scene mirrored in it: every time a camera is
/// about to draw the surface, a reflection camera of that camera draws the scene mirrored in the surface's plane
/// into a square texture, and the surface's materials that have a "_ReflectionTex" slot sample it.
/// </summary>
public class RealtimeReflection : Component, IWillRenderObject
{
    /// <summary>The layer no reflection ever shows (water does not mirror itself).</summary>
    public const int WaterLayer = 4;

    public bool m_DisablePixelLights = true;
    public int m_TextureResolution = 1024;
    public float m_clipPlaneOffset = 0.07f;
    public bool m_NormalsFromMesh;
    public bool m_BaseClipOffsetFromMesh;
    public bool m_BaseClipOffsetFromMeshInverted;
    public int m_ReflectLayers = -1;

    public float m_finalClipPlaneOffset;
    public Vector3 m_calculatedNormal = Vector3.Zero;
    public readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    public RenderTexture? m_ReflectionTexture;
    public int m_OldReflectionTextureSize;
    /// <summary>Set while any surface draws its reflection, so reflections never recurse into one another.</summary>
    public static bool s_InsideRendering;

    public void OnWillRenderObject(Camera cam)
    {
        var renderer = gameObject.GetComponent<MeshRenderer>();
        if (!isActiveAndEnabled || renderer == null || renderer.sharedMaterial == null || !renderer.enabled || cam == null) return;
        var mesh = gameObject.GetComponent<MeshFilter>()?.sharedMesh;
        bool hasMesh = mesh != null && mesh.vertexCount > 0;
        if (m_NormalsFromMesh && hasMesh && mesh!.normals.Length > 0)
            m_calculatedNormal = Vector3.Normalize(transform.TransformDirection(mesh.normals[0]));
        m_finalClipPlaneOffset = m_clipPlaneOffset;
        if (hasMesh)
        {
            float toFirst = Vector3.Distance(transform.position, transform.TransformPoint(mesh!.vertices[0]));
            if (m_BaseClipOffsetFromMesh) m_finalClipPlaneOffset += toFirst;
            else if (m_BaseClipOffsetFromMeshInverted) m_finalClipPlaneOffset -= toFirst;
        }
        if (s_InsideRendering) return;
        s_InsideRendering = true;
        try
        {
            var reflectionCamera = CreateSurfaceObjects(cam);
            Vector3 pos = transform.position;
            Vector3 normal = m_NormalsFromMesh && m_calculatedNormal != Vector3.Zero ? m_calculatedNormal : transform.up;
            // One light lights the whole scene here, so there are no per-pixel lights to switch off.
            UpdateCameraModes(cam, reflectionCamera);

            // The mirror camera looks at the real scene from the far side of the plane; its picture is the
            // reflection seen from behind, which the surface's shader turns back left to right.
            var view = cam.transform;
            Vector3 Reflect(Vector3 v) => v - 2f * Vector3.Dot(v, normal) * normal;
            reflectionCamera.transform.position = pos + Reflect(view.position - pos);
            reflectionCamera.transform.rotation = MathUtil.LookRotation(Reflect(view.forward), Reflect(view.up));
            // Only what lies above the surface (by the clip offset) is in its reflection.
            reflectionCamera.clipPlane = new Vector4(normal, -Vector3.Dot(normal, pos) - m_finalClipPlaneOffset);
            reflectionCamera.cullingMask = m_ReflectLayers & ~(1 << WaterLayer);
            reflectionCamera.targetTexture = m_ReflectionTexture;
            reflectionCamera.Render();
            reflectionCamera.transform.position = view.position;

            var material = renderer.sharedMaterial;
            if (material.HasProperty("_ReflectionTex")) material.SetTexture("_ReflectionTex", m_ReflectionTexture);
        }
        finally { s_InsideRendering = false; }
    }

    /// <summary>The reflection texture (made again when its size changed) and the reflection camera of a viewer.</summary>
    public Camera CreateSurfaceObjects(Camera currentCamera)
    {
        if (m_ReflectionTexture == null || m_OldReflectionTextureSize != m_TextureResolution)
        {
            m_ReflectionTexture?.Release();
            int size = Math.Clamp(m_TextureResolution, 16, 4096);
            m_ReflectionTexture = new RenderTexture(size, size, "__SurfaceReflection" + gameObject.InstanceId);
            m_OldReflectionTextureSize = m_TextureResolution;
        }
        if (m_ReflectionCameras.TryGetValue(currentCamera, out var existing) && existing.IsAlive) return existing;
        var go = new GameObject("Surface Refl Camera id" + gameObject.InstanceId + " for " + currentCamera.gameObject.InstanceId);
        go.transform.position = transform.position;
        go.transform.rotation = transform.rotation;
        var reflection = go.AddComponent<Camera>();
        // Left disabled: it draws only when this surface asks it to.
        reflection.enabled = false;
        m_ReflectionCameras[currentCamera] = reflection;
        return reflection;
    }

    /// <summary>The reflection camera sees as its viewer does: clearing, background, planes, field of view and shape.</summary>
    public static void UpdateCameraModes(Camera src, Camera dest)
    {
        dest.clearFlags = src.clearFlags;
        dest.backgroundColor = src.backgroundColor;
        dest.farClipPlane = src.farClipPlane;
        dest.nearClipPlane = src.nearClipPlane;
        dest.fieldOfView = src.fieldOfView;
        dest.aspect = src.aspect;
    }

    public override void OnDisable()
    {
        m_ReflectionTexture?.Release();
        m_ReflectionTexture = null;
        m_OldReflectionTextureSize = 0;
        foreach (var c in m_ReflectionCameras.Values)
            if (c.IsAlive) GameObject.Destroy(c.gameObject);
        m_ReflectionCameras.Clear();
    }

    public override void OnDestroy() => OnDisable();
}
