using PinRally.Engine.Core;
using PinRally.Engine.Host;
using Raylib_cs;

namespace PinRally.Engine.Audio;

/// <summary>
/// The sound device. Opened on first use in a windowed run; a headless run, or a machine where the device
/// does not come up, plays nothing (sources still keep their time and playing state).
/// </summary>
public static class AudioSystem
{
    private static bool s_tried;
    private static bool s_ready;

    /// <summary>Forces silence (tests, benchmarks, a "--mute" setting).</summary>
    public static bool ForceSilent { get; set; }

    public static bool IsAvailable
    {
        get
        {
            if (ForceSilent || Application.isHeadless) return false;
            if (!s_tried)
            {
                s_tried = true;
                try
                {
                    Raylib.InitAudioDevice();
                    s_ready = Raylib.IsAudioDeviceReady();
                }
                catch (Exception ex)
                {
                    s_ready = false;
                    Log.Warning("AudioSystem - no sound device: " + ex.Message);
                }
                if (!s_ready) Log.Info("AudioSystem - no sound device, playing silently");
            }
            return s_ready;
        }
    }

    internal static unsafe Sound? NativeSound(AudioClip clip)
    {
        if (!IsAvailable) return null;
        if (clip.Native is Sound s) return s;
        int n = clip.Samples.Length;
        if (n == 0) return null;
        short* data = (short*)Raylib.MemAlloc((uint)(n * sizeof(short)));
        for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32000f);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clip.Native = sound;
        return sound;
    }
}
