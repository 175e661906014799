using PinRally.Engine.Audio;

namespace PinRally;

/// <summary>One sound channel: its audio source and the volume its table row gives it.</summary>
public class SoundInfo
{
    public AudioSource? source;
    public float defaultVol;
}
