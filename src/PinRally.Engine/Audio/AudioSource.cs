using PinRally.Engine.Core;
using Raylib_cs;

namespace PinRally.Engine.Audio;

/// <summary>
/// Plays a clip: once or looping, at a volume and pitch, with one-shots on top. Its time and playing state
/// run on the frame clock whether or not a sound device is there, so game logic reads the same either way.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(AudioClip Clip, float Time, Sound? Native)> _oneShots = new();
    private Sound? _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private float _fadeFrom, _fadeTo, _fadeTime, _fadeLength;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;
    public int priority { get; set; } = 128;
    public float spread { get; set; }
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public float volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
    public float pitch { get => _pitch; set { _pitch = Math.Clamp(value, 0.05f, 4f); if (_voice is { } v) Raylib.SetSoundPitch(v, _pitch); } }
    public bool mute { get => _mute; set { _mute = value; ApplyVolume(); } }

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Playback position in seconds.</summary>
    public float time { get; set; }

    public override void Start()
    {
        if (playOnAwake && clip != null && !isPlaying) Play();
    }

    public void Play()
    {
        if (clip == null) return;
        StopVoice();
        isPlaying = true;
        isPaused = false;
        if (time >= clip.length) time = 0f;
        StartVoice();
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        time = 0f;
        StopVoice();
        foreach (var s in _oneShots) if (s.Native is { } n) { Raylib.StopSound(n); Raylib.UnloadSoundAlias(n); }
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPaused = true;
        if (_voice is { } v) Raylib.PauseSound(v);
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        if (_voice is { } v) Raylib.ResumeSound(v);
    }

    /// <summary>Plays a clip once over whatever is playing, at a share of this source's volume.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null) return;
        Sound? native = null;
        if (AudioSystem.NativeSound(shot) is { } baseSound)
        {
            var alias = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundVolume(alias, _mute ? 0f : Math.Clamp(_volume * volumeScale, 0f, 1f));
            Raylib.SetSoundPitch(alias, _pitch);
            Raylib.PlaySound(alias);
            native = alias;
        }
        _oneShots.Add((shot, 0f, native));
    }

    /// <summary>Moves the volume linearly to a level over some seconds.</summary>
    public void FadeTo(float target, float seconds)
    {
        _fadeFrom = _volume; _fadeTo = Math.Clamp(target, 0f, 1f); _fadeTime = 0f; _fadeLength = MathF.Max(seconds, 1e-4f);
    }

    /// <summary>Moves playback on by a time step (the frame step calls it with the unscaled frame time).</summary>
    public void Advance(float dt)
    {
        if (_fadeLength > 0f)
        {
            _fadeTime += dt;
            float k = Math.Clamp(_fadeTime / _fadeLength, 0f, 1f);
            volume = _fadeFrom + (_fadeTo - _fadeFrom) * k;
            if (k >= 1f) _fadeLength = 0f;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.Time += dt * _pitch;
            if (s.Time >= s.Clip.length)
            {
                if (s.Native is { } n) Raylib.UnloadSoundAlias(n);
                _oneShots.RemoveAt(i);
            }
            else _oneShots[i] = s;
        }
        if (!isPlaying || isPaused || clip == null) return;
        time += dt * _pitch;
        if (time < clip.length) return;
        if (loop && clip.length > 0f)
        {
            time %= clip.length;
            StopVoice();
            StartVoice();
        }
        else
        {
            isPlaying = false;
            time = 0f;
            StopVoice();
        }
    }

    /// <summary>True while the clip or any one-shot still sounds.</summary>
    public bool IsSounding => isPlaying || _oneShots.Count > 0;

    public override void Update() => Advance(Time.unscaledDeltaTime);

    public override void OnDisable() => Stop();
    public override void OnDestroy() => Stop();

    private void StartVoice()
    {
        if (clip == null || AudioSystem.NativeSound(clip) is not { } baseSound) return;
        var alias = Raylib.LoadSoundAlias(baseSound);
        _voice = alias;
        ApplyVolume();
        Raylib.SetSoundPitch(alias, _pitch);
        Raylib.PlaySound(alias);
    }

    private void StopVoice()
    {
        if (_voice is not { } v) return;
        Raylib.StopSound(v);
        Raylib.UnloadSoundAlias(v);
        _voice = null;
    }

    private void ApplyVolume()
    {
        if (_voice is { } v) Raylib.SetSoundVolume(v, _mute ? 0f : _volume);
    }
}
