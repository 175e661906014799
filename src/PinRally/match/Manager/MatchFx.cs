using System.Numerics;

namespace PinRally;

/// <summary>The match's effects and sounds: fire and forget, silent where the sound or effect is missing.</summary>
internal static class MatchFx
{
    public static void Play(string effect, Vector3 at, int soundId)
    {
        if (EffectMgr.Exists) EffectMgr.Instance.LoadEffect(effect, at, true, -1f, EffectLoopType.ONESHOT, null);
        if (soundId != 0) Sound(soundId);
    }

    public static void Sound(int soundId)
    {
        if (SoundMgr.Exists) SoundMgr.Instance.PlaySFX(soundId, 0.5f);
    }

    /// <summary>Starts a sound that runs until stopped (the rolling ball); its channel key, -1 when none.</summary>
    public static int Loop(int soundId, float volume) => SoundMgr.Exists ? SoundMgr.Instance.PlaySFX(soundId, volume) : -1;

    public static void StopLoop(int key)
    {
        if (key != -1 && SoundMgr.Exists) SoundMgr.Instance.UnLoadSFX(key);
    }
}
