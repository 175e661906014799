/*
 * Simulates a water surface by summing up to a hundred waves into each vertex of the object's
 * mesh. Start fills the parallel per-wave arrays, and Update then compares the settings with the
 * values remembered from the last frame and redraws only the group of waves' properties that
 * depends on a changed one. Displace reads those arrays to turn the resting vertices into the
 * current ones, so Start has to run before the first Update.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// Moves a water mesh's vertices every frame with a sum of Gerstner waves whose lengths, heights, directions and
/// speeds are drawn at random from its settings, and draws them again when a setting changes.
/// </summary>
public class GerstnerWavesScript : Component
{
    public const int MaxWaveCount = 100;

    public int numberOfWaves = 10;
    public float speed = 0.4f;
    public float minAmplitude = 0.001f;
    public float maxAmplitude = 0.02f;
    public float maxLambda = 8f;
    public bool useRandomDirections = true;
    public Vector2 targetPoint = new(1f, 1f);
    public float waterDepth = 10f;
    public readonly float g = 9.81f;

    /// <summary>
    /// Index i describes the same wave in all five arrays; all slots are filled, so raising
    /// numberOfWaves at run time needs no new draw.
    /// </summary>
    public readonly float[] lambda = new float[MaxWaveCount];
    public readonly float[] ki = new float[MaxWaveCount];
    public readonly float[] frequencies = new float[MaxWaveCount];
    public readonly float[] Ai = new float[MaxWaveCount];
    public readonly Vector2[] directions = new Vector2[MaxWaveCount];
    public Vector3[]? initialVertices;

    private float maxLambdaOld, waterDepthOld, maxAmplitudeOld, minAmplitudeOld;
    private bool useRandomDirectionsOld;
    private Vector2 targetPointOld;

    public override void Awake() => Log.Info("Start Gerstner Wave Script.");

    public override void Start()
    {
        for (int i = 0; i < MaxWaveCount; i++)
        {
            DrawLength(i);
            Ai[i] = GameRandom.Range(minAmplitude, maxAmplitude);
            DrawDirection(i);
        }
        Remember();
    }

    public override void Update()
    {
        bool length = maxLambda != maxLambdaOld || waterDepth != waterDepthOld;
        bool amplitude = maxAmplitude != maxAmplitudeOld || minAmplitude != minAmplitudeOld;
        // A moved target point also redraws the directions while they are random, giving each wave
        // a new random one.
        bool direction = useRandomDirections != useRandomDirectionsOld || Vector2.Distance(targetPoint, targetPointOld) > 0.00001f;
        for (int i = 0; i < MaxWaveCount; i++)
        {
            if (length) DrawLength(i);
            if (amplitude) Ai[i] = GameRandom.Range(minAmplitude, maxAmplitude);
            if (direction) DrawDirection(i);
        }
        Remember();

        var filter = gameObject.GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        var mesh = filter.sharedMesh;
        if (mesh == null)
        {
            Log.Info("Mesh is null");
            mesh = filter.sharedMesh = new Mesh("water");
        }
        // Copied once, before the first write to the mesh; displacing the mesh's current vertices
        // instead would pile each frame's offset onto the last.
        initialVertices ??= (Vector3[])mesh.vertices.Clone();
        mesh.vertices = Displace(initialVertices, Time.time * speed);
        mesh.RecalculateNormals();
    }

    /// <summary>The water's vertices at wave time <paramref name="s"/> (seconds times speed).</summary>
    public Vector3[] Displace(Vector3[] initial, float s)
    {
        int n = Math.Clamp(numberOfWaves, 0, MaxWaveCount);
        var moved = new Vector3[initial.Length];
        for (int v = 0; v < initial.Length; v++)
        {
            var p = initial[v];
            // Height starts from 0, not from p.Y, so the resting mesh's own heights are dropped.
            float x = p.X, y = 0f, z = p.Z;
            for (int i = 0; i < n; i++)
            {
                var d = directions[i];
                // Each wave's phase runs with its own wave number: k times the distance along its direction.
                float phase = ki[i] * (d.X * p.X + d.Y * p.Z) - s * frequencies[i];
                // Adding pi flips the sine's sign, so the vertex shifts along d by A / k *
                // sin(phase). With k = 0.785, A = 0.02, d.X = 1 and phase pi / 2, x grows by about
                // 0.025 while y gains 0.
                x -= d.X / ki[i] * Ai[i] * MathF.Sin(phase + MathF.PI);
                y += Ai[i] * MathF.Cos(phase);
                z -= d.Y / ki[i] * Ai[i] * MathF.Sin(phase + MathF.PI);
            }
            moved[v] = new Vector3(x, y, z);
        }
        return moved;
    }

    private void DrawLength(int i)
    {
        lambda[i] = GameRandom.Range(2f, maxLambda);
        ki[i] = 2f * MathF.PI / lambda[i];
        // Dispersion relation for water of finite depth, so ki must be set first. Length 8 at
        // depth 10 gives k = 0.785, tanh near 1 and about 2.78 radians per second.
        frequencies[i] = MathF.Sqrt(g * ki[i] * MathF.Tanh(ki[i] * waterDepth));
    }

    private void DrawDirection(int i)
    {
        float tx = targetPoint.X, ty = targetPoint.Y;
        // Each component strays up to a fifth from the target: 1 gives 0.8 to 1.2. The vector is
        // not normalised, so its length also scales the phase and the sideways shift.
        directions[i] = useRandomDirections
            ? new Vector2(GameRandom.Range(-2f, 2f), GameRandom.Range(-2f, 2f))
            : new Vector2(GameRandom.Range(tx - tx / 5f, tx + tx / 5f), GameRandom.Range(ty - ty / 5f, ty + ty / 5f));
    }

    /// <summary>
    /// Without this call at the end of Start, the first Update would see changed settings and
    /// redraw the waves.
    /// </summary>
    private void Remember()
    {
        maxLambdaOld = maxLambda;
        waterDepthOld = waterDepth;
        maxAmplitudeOld = maxAmplitude;
        minAmplitudeOld = minAmplitude;
        useRandomDirectionsOld = useRandomDirections;
        targetPointOld = targetPoint;
    }
}
