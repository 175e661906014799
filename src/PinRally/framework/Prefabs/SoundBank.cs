/*
 * Synthesises the game's audio clips on request instead of loading recordings. Register puts Make
 * behind the "Sound/" prefix; Make splits the path into folder and name, picks a recipe by the
 * words it finds, and wraps the samples in a clip. Each recipe starts from a silent buffer, mixes
 * tones and noise into it and ends by normalising it. Variation comes from a hash of the path, so
 * the same path gives the same sound.
 */
using PinRally.Engine.Assets;
using PinRally.Engine.Audio;

namespace PinRally;

/// <summary>
/// The clips under "Sound/" ("Sound/BGM/...", "Sound/Effect/...", "Sound/UI/..."), made in code from their
/// names: music loops for the BGM folder, and by the words in a name, ball rolls, pin crashes, clicks,
/// jingles and fanfares. Any other name gets a short tone of its own pitch.
/// </summary>
public static class SoundBank
{
    public static void Register() => AssetRegistry.RegisterAssetPrefix("Sound/", path => Make(path));

    /// <summary>
    /// Returns null for a name the registry counts as none. The path may come without "Sound/", but
    /// the seed is hashed from the path as given, so the two spellings can sound different.
    /// </summary>
    public static AudioClip? Make(string path)
    {
        string rest = path.StartsWith("Sound/", StringComparison.Ordinal) ? path[6..] : path;
        int slash = rest.IndexOf('/');
        string folder = slash < 0 ? "" : rest[..slash];
        string name = slash < 0 ? rest : rest[(slash + 1)..];
        if (AssetRegistry.IsNone(name)) return null;
        // Words are matched in lower case, while the folder tests stay case sensitive and the clip
        // keeps the name as written.
        string n = name.ToLowerInvariant();
        int seed = PrefabLibrary.Hash(path);
        float[] s;
        // The first match wins, so the order matters: anything in the BGM folder is music even
        // when its name says "strike", which only raises the tempo to 140. "spin" must be tested
        // before "pin", which it contains, or a spin would become a crash. The last branch gives
        // 300 to 999 Hz, since the hash is never negative.
        if (folder == "BGM" || n.Contains("bgm") || n.Contains("music")) s = Music(seed, n.Contains("versus") || n.Contains("pvp") ? 132 : n.Contains("strike") ? 140 : 112);
        else if (n.Contains("roll")) s = Roll(seed);
        else if (n.Contains("loop") || n.Contains("spin")) s = Ticks(n.Contains("wheel") ? 9f : 4f);
        else if (n.Contains("strike") || n.Contains("turkey") || n.Contains("perfect") || n.Contains("win")) s = Fanfare();
        else if (n.Contains("pin") || n.Contains("crash") || n.Contains("hit") || n.Contains("strike")) s = n.Contains("strike") ? Fanfare() : Crash(seed);
        else if (n.Contains("click") || n.Contains("button") || n.Contains("menu") || n.Contains("confirm") || n.Contains("cancel") || n.Contains("popup") || n.Contains("close") || n.StartsWith("ui_", StringComparison.Ordinal) || n.Contains("coin") || n.Contains("stamp") || folder == "UI")
            s = Click(n.Contains("cancel") || n.Contains("close") ? 520f : n.Contains("popup") ? 880f : 700f);
        else if (n.Contains("jingle") || n.Contains("clear") || n.Contains("win") || n.Contains("reward") || n.Contains("level") || n.Contains("open") || n.Contains("found") || n.Contains("buy") || n.Contains("banner")) s = Jingle(up: true);
        else if (n.Contains("fail") || n.Contains("lose") || n.Contains("gutter")) s = Jingle(up: false);
        else if (n.Contains("jump")) s = Sweep(300f, 2.2f);
        else if (n.Contains("slow") || n.Contains("bump")) s = Sweep(500f, -0.7f);
        else s = Click(300f + seed % 700);
        return new AudioClip(name, s, SoundSynth.Rate);
    }

    private static float[] Click(float f)
    {
        var b = SoundSynth.Silence(0.09f);
        SoundSynth.Tone(b, 0f, 0.09f, f, 0.6f, decay: 40f, overtones: 0.2f);
        SoundSynth.Noise(b, 0f, 0.02f, 0.2f, 80f, 0.2f, 7);
        return SoundSynth.Normalize(b, 0.6f);
    }

    private static float[] Ticks(float perSecond)
    {
        // One second holds a whole number of evenly spaced ticks, so a looping clip keeps its
        // rhythm: at 4 per second they fall at 0, 0.25, 0.5 and 0.75 s.
        var b = SoundSynth.Silence(1f);
        for (int i = 0; i < (int)perSecond; i++) SoundSynth.Tone(b, i / perSecond, 0.05f, 1200f, 0.5f, decay: 60f);
        return SoundSynth.Normalize(b, 0.5f);
    }

    private static float[] Roll(int seed)
    {
        // A low, even rumble that loops cleanly.
        var b = SoundSynth.Silence(2f);
        SoundSynth.Noise(b, 0f, 2f, 0.9f, 0f, 0.985f, seed);
        // Swells the volume between 0.6 and 1.0 six times a second. Two seconds hold twelve whole
        // swells, so the end meets the start in phase.
        for (int i = 0; i < b.Length; i++) b[i] *= 0.8f + 0.2f * MathF.Sin(i * MathF.Tau * 6f / SoundSynth.Rate);
        return SoundSynth.Normalize(b, 0.5f);
    }

    private static float[] Crash(int seed)
    {
        var b = SoundSynth.Silence(0.9f);
        var r = new Random(seed);
        for (int k = 0; k < 6; k++)
        {
            // Six hits start within the first 0.18 s, and their 0.6 s of noise ends by 0.78 s,
            // inside the 0.9 s buffer. The seeded generator draws the time first and the pitch
            // second; swapping the draws changes every crash.
            float t = (float)r.NextDouble() * 0.18f;
            SoundSynth.Noise(b, t, 0.6f, 0.7f, 9f, 0.55f, seed + k);
            SoundSynth.Tone(b, t, 0.4f, 900f + (float)r.NextDouble() * 900f, 0.25f, decay: 14f, overtones: 0.6f);
        }
        return SoundSynth.Normalize(b, 0.8f);
    }

    private static float[] Jingle(bool up)
    {
        float[] notes = up ? new[] { 523.25f, 659.25f, 783.99f, 1046.5f } : new[] { 392f, 349.23f, 311.13f, 261.63f };
        var b = SoundSynth.Silence(1.1f);
        // Notes start 0.14 s apart but last 0.5 s, so they ring over each other; the last ends at
        // 0.92 s.
        for (int i = 0; i < notes.Length; i++) SoundSynth.Tone(b, i * 0.14f, 0.5f, notes[i], 0.5f, decay: 5f);
        return SoundSynth.Normalize(b, 0.7f);
    }

    private static float[] Fanfare()
    {
        var b = SoundSynth.Silence(1.6f);
        float[] notes = { 523.25f, 523.25f, 659.25f, 783.99f, 1046.5f };
        float[] at = { 0f, 0.12f, 0.24f, 0.36f, 0.55f };
        // The fifth note is held for 1 s with a slower decay and ends at 1.55 s, just inside the
        // buffer. Lengthening it needs a longer buffer.
        for (int i = 0; i < notes.Length; i++) SoundSynth.Tone(b, at[i], i == 4 ? 1f : 0.3f, notes[i], 0.5f, decay: i == 4 ? 2.5f : 6f, overtones: 0.5f);
        SoundSynth.Noise(b, 0f, 0.5f, 0.3f, 8f, 0.5f, 3);
        return SoundSynth.Normalize(b, 0.8f);
    }

    private static float[] Sweep(float f, float glide)
    {
        var b = SoundSynth.Silence(0.35f);
        SoundSynth.Tone(b, 0f, 0.35f, f, 0.6f, decay: 6f, glide: glide);
        return SoundSynth.Normalize(b, 0.6f);
    }

    /// <summary>A looping tune: a bass line and chords over eight bars of a simple progression.</summary>
    private static float[] Music(int seed, int bpm)
    {
        float beat = 60f / bpm;
        int bars = 8;
        // Eight bars of four beats: at 112 bpm a beat is 0.536 s and the loop about 17.1 s.
        var b = SoundSynth.Silence(bars * 4 * beat);
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392f }, new[] { 220f, 261.63f, 329.63f },
            new[] { 174.61f, 220f, 261.63f }, new[] { 196f, 246.94f, 293.66f },
        };
        var r = new Random(seed);
        for (int bar = 0; bar < bars; bar++)
        {
            // Four chords over eight bars, so the progression plays twice.
            var ch = chords[bar % chords.Length];
            for (int beatIx = 0; beatIx < 4; beatIx++)
            {
                float t = (bar * 4 + beatIx) * beat;
                SoundSynth.Tone(b, t, beat * 0.9f, ch[0] / 2f, 0.35f, decay: 3f, overtones: 0.5f);
                foreach (var f in ch) SoundSynth.Tone(b, t + beat * 0.5f, beat * 0.45f, f, 0.12f, decay: 6f);
                // A melody note an octave above the chord sounds on about two beats in three. The
                // pitch is drawn only when the note plays, so the seed fixes both rhythm and tune.
                if (r.Next(3) > 0) SoundSynth.Tone(b, t, beat * 0.5f, ch[r.Next(ch.Length)] * 2f, 0.15f, decay: 7f);
                SoundSynth.Noise(b, t, 0.05f, 0.08f, 60f, 0.1f, bar * 4 + beatIx);
            }
        }
        return SoundSynth.Normalize(b, 0.6f);
    }
}
