namespace PinRally.Engine.Audio;

/// <summary>A sound made in code: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency = 44100)
    {
        this.name = name;
        Samples = samples;
        this.frequency = Math.Max(1, frequency);
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int samples => Samples.Length;
    public int channels => 1;
    /// <summary>Seconds.</summary>
    public float length => (float)Samples.Length / frequency;
    internal object? Native;
}
