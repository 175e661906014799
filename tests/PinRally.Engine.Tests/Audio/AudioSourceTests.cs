/*
 * Drives AudioSource by hand through Advance, so playback position, one-shots and fades are
 * checked by arithmetic instead of by listening. Clips are silent sample arrays whose length sets
 * their duration at 44100 samples per second. The last test checks the buffers SoundSynth makes
 * and the clip length that follows from them.
 */
using PinRally.Engine.Audio;
using PinRally.Engine.Core;
using PinRally.Engine.Host;

namespace PinRally.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The clip lasts one second. Unlooped, 1.2 s runs past the end, so it stops at time 0; looped,
    /// 1.25 s wraps to 0.25; at pitch 2, 0.4 s covers 0.8 s of clip.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1.2f, false, 0f)]
    [InlineData(true, 1f, 1.25f, true, 0.25f)]
    [InlineData(false, 2f, 0.4f, true, 0.8f)]
    public void TimeAndPlayingFollowTheClipLoopAndPitchWithoutADevice(bool loop, float pitch, float seconds, bool stillPlaying, float time)
    {
        SceneWorld.Reset();
        using var host = new GameHost(new HostOptions { Headless = true });
        Assert.False(AudioSystem.IsAvailable);
        var src = new GameObject("Src").AddComponent<AudioSource>();
        src.clip = new AudioClip("one_second", new float[44100]);
        src.loop = loop;
        src.pitch = pitch;
        src.Play();
        Assert.True(src.isPlaying);
        src.Advance(seconds);
        Assert.Equal(stillPlaying, src.isPlaying);
        Assert.Equal(time, src.time, 3);
    }

    [Fact]
    public void OneShotsSoundOverTheSourceAndFadesReachTheirLevel()
    {
        SceneWorld.Reset();
        var src = new GameObject("Src").AddComponent<AudioSource>();
        src.PlayOneShot(new AudioClip("blip", new float[4410]));
        Assert.False(src.isPlaying);
        Assert.True(src.IsSounding);
        // 4410 samples last 0.1 s, so 0.11 s is just past the end.
        src.Advance(0.11f);
        Assert.False(src.IsSounding);

        src.volume = 1f;
        src.FadeTo(0.2f, 1f);
        // Halfway from 1 to 0.2 is 0.6; the next 0.6 s overshoots the one-second fade, which must
        // hold at 0.2.
        src.Advance(0.5f);
        Assert.Equal(0.6f, src.volume, 3);
        src.Advance(0.6f);
        Assert.Equal(0.2f, src.volume, 3);
        src.volume = 3f;
        Assert.Equal(1f, src.volume);
    }

    [Fact]
    public void SynthesisedSoundsAreNormalisedAndOfTheirLength()
    {
        var buf = SoundSynth.Silence(0.5f);
        SoundSynth.Tone(buf, 0f, 0.5f, 440f, 3f);
        SoundSynth.Normalize(buf, 0.8f);
        Assert.Equal(22050, buf.Length);
        Assert.Equal(0.8f, buf.Max(MathF.Abs), 3);
        var clip = new AudioClip("tone", buf);
        Assert.Equal(0.5f, clip.length, 4);
    }
}
