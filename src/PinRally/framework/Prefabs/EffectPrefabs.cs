/*
 * Builds effect objects from nothing but a name. Build first looks the name up in TEXTS and hands
 * a match to BuildText, which makes an interface word; other names get a particle system whose
 * settings depend on the words in them. Set writes the particle values for both routes, and Spark
 * adds a second system as a child. The particle systems are built with playOnAwake off, so the
 * code that uses an effect has to start it.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// The templates under "Prefabs/Effect/": particle effects made from their names. Trails loop; hits,
/// jumps, slow-downs, obstacle sparks, openings and item activations burst once.
/// </summary>
public static class EffectPrefabs
{
    /// <summary>The words of the effect texts shown over the lane and the stage result.</summary>
    public static readonly IReadOnlyDictionary<string, (string Word, Vector4 Colour)> TEXTS = new Dictionary<string, (string, Vector4)>
    {
        // Keys are matched exactly, including case, unlike the word tests in Build.
        ["Common_text_strike"] = ("Strike!", new(1f, 0.82f, 0.2f, 1f)),
        ["Common_text_spare"] = ("Spare!", new(0.45f, 0.85f, 1f, 1f)),
        ["Common_text_double"] = ("Double!", new(1f, 0.6f, 0.2f, 1f)),
        ["Common_text_turkey"] = ("Turkey!", new(1f, 0.4f, 0.3f, 1f)),
        ["Common_text_perfect"] = ("Perfect!", new(0.6f, 1f, 0.4f, 1f)),
        ["Common_text_perfect_01"] = ("Perfect Game!", new(1f, 0.9f, 0.3f, 1f)),
        ["Common_text_nice"] = ("Nice!", new(0.45f, 0.85f, 1f, 1f)),
        ["Common_text_bad"] = ("Bad", new(0.8f, 0.8f, 0.85f, 1f)),
        ["Common_text_gutter"] = ("Gutter", new(0.8f, 0.8f, 0.85f, 1f)),
        ["Common_text_miss"] = ("Miss", new(0.8f, 0.8f, 0.85f, 1f)),
        ["Common_ui_clear"] = ("Clear!", new(1f, 0.85f, 0.25f, 1f)),
        ["Common_ui_fail"] = ("Fail", new(0.9f, 0.35f, 0.35f, 1f)),
    };

    public static GameObject Build(string name)
    {
        if (TEXTS.TryGetValue(name, out var word)) return BuildText(name, word.Word, word.Colour);
        var root = new GameObject(name);
        string n = name.ToLowerInvariant();
        var main = root.AddComponent<ParticleSystem>();
        main.playOnAwake = false;
        // Seeding from the name ties the particle pattern to the effect, not to the moment it was
        // built.
        main.SetSeed(PrefabLibrary.Hash(name));
        // The first matching word wins, so the order matters: a name with both "obstacle" and
        // "open" must reach the open branch before the plain obstacle one. A name with none of the
        // words gets the general burst at the end.
        if (n.Contains("trail"))
        {
            var c = TrailColor(name);
            // The one looping case: it emits at a steady rate with no burst, so it runs until
            // something stops it.
            Set(main, duration: 1f, loop: true, rate: 45f, burst: 0, life: 0.45f, speed: 0.15f, size: 0.12f, endSize: 0.02f, color: c, angle: 180f);
        }
        else if (n.Contains("hit"))
        {
            Set(main, 0.5f, false, 0f, 24, 0.5f, 2.4f, 0.07f, 0.01f, new(1f, 0.95f, 0.7f, 1f), 75f, gravity: 0.4f);
            // One still particle that grows from 0.18 to 0.36 and lives 0.6, slightly longer than
            // the 0.5 of the burst around it.
            Spark(root, "Flash", 1, 0.18f, 0f, 0.6f, new(1f, 1f, 1f, 0.9f), 0f);
        }
        else if (n.Contains("jump"))
            Set(main, 0.6f, false, 0f, 30, 0.6f, 2f, 0.08f, 0.02f, new(0.4f, 1f, 0.5f, 1f), 30f);
        else if (n.Contains("slow"))
            Set(main, 0.8f, false, 0f, 20, 0.8f, 0.8f, 0.1f, 0.03f, new(1f, 0.7f, 0.2f, 1f), 60f);
        else if (n.Contains("obstacle_open") || n.Contains("open"))
            Set(main, 1.5f, false, 30f, 20, 0.8f, 1.2f, 0.09f, 0.02f, new(0.75f, 0.45f, 1f, 1f), 90f);
        else if (n.Contains("obstacle"))
            Set(main, 0.5f, false, 0f, 26, 0.45f, 3f, 0.06f, 0.01f, new(1f, 0.45f, 0.2f, 1f), 120f, gravity: 0.6f);
        else if (n.Contains("activate"))
            Set(main, 1.2f, false, 25f, 12, 0.9f, 1.0f, 0.1f, 0.02f, new(0.4f, 0.7f, 1f, 1f), 25f);
        else
            Set(main, 1f, false, 0f, 30, 0.7f, 1.6f, 0.08f, 0.02f, new(1f, 0.85f, 0.3f, 1f), 90f);
        return root;
    }

    /// <summary>
    /// An effect text: a big outlined word on the interface, placed by its parent (the match screen's centre).
    /// Its silent particle system only gives it its time, so waiting on the effect waits on the word.
    /// </summary>
    private static GameObject BuildText(string name, string word, Vector4 colour)
    {
        var root = new GameObject(name);
        var rt = root.AddComponent<Engine.UI.RectTransform>();
        rt.sizeDelta = new Vector2(680f, 200f);
        var text = root.AddComponent<Engine.UI.Text>();
        text.text = word;
        text.fontSize = 110f;
        // Without wrapping, a word wider than the 680 box stays on one line.
        text.wrap = false;
        text.color = colour;
        text.outlineColor = new Vector4(0.1f, 0.12f, 0.3f, 1f);
        // Keeps the word from catching pointer input meant for the interface below it.
        text.raycastTarget = false;
        var clock = root.AddComponent<ParticleSystem>();
        clock.playOnAwake = false;
        // No rate and no burst means nothing is drawn; only the 1.2 duration matters. It must
        // equal m_fLifeTime below, or the wait would end before or after the word has faded.
        Set(clock, 1.2f, false, 0f, 0, 0.1f, 0f, 0f, 0f, colour, 0f);
        root.AddComponent<EffectTextPop>().m_fLifeTime = 1.2f;
        return root;
    }

    private static Vector4 TrailColor(string name)
    {
        Vector4[] palette = { new(0.6f, 0.8f, 1f, 0.8f), new(1f, 0.5f, 0.3f, 0.8f), new(0.6f, 1f, 0.6f, 0.8f), new(1f, 0.9f, 0.4f, 0.8f), new(0.9f, 0.5f, 1f, 0.8f) };
        // The name picks one of five colours, so an effect keeps its colour between builds: a hash
        // of 12 gives 12 % 5 = 2, the green one.
        return palette[PrefabLibrary.Hash(name) % palette.Length];
    }

    private static void Set(ParticleSystem ps, float duration, bool loop, float rate, int burst, float life, float speed, float size, float endSize, Vector4 color, float angle, float gravity = 0f)
    {
        ps.duration = duration;
        ps.loop = loop;
        ps.emissionRate = rate;
        ps.burstCount = burst;
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.endSize = endSize;
        ps.startColor = color;
        // Same colour with zero alpha, so particles fade out without changing hue.
        ps.endColor = new Vector4(color.X, color.Y, color.Z, 0f);
        ps.shapeAngle = angle;
        ps.gravityModifier = gravity;
    }

    private static void Spark(GameObject root, string name, int burst, float size, float speed, float life, Vector4 color, float delay)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        // Duration and lifetime are both life, and the end size is twice the start size, so the
        // flash spreads as it fades.
        Set(ps, life, false, 0f, burst, life, speed, size, size * 2f, color, 0f);
        // Set does not touch the start delay, so it is written separately.
        ps.startDelay = delay;
    }
}
