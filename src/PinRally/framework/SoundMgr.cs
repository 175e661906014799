/*
 * Plays sounds described by sound-table rows, with clips cached in dic_soundPool. Music uses a
 * single lasting channel, whose volume Update recalculates each frame from the row's volume, the
 * music level and the end fade. Each effect gets its own game object, recorded in dic_sfxSounds
 * under the key that PlaySFX returns. One-shots are watched by AutoRealese and freed when they
 * end; looping effects stay until UnLoadSFX is called with their key. Initialize comes first,
 * since it creates the music channel.
 */
using System.Collections;
using PinRally.Engine.Assets;
using PinRally.Engine.Audio;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Plays the music on its own channel (fading out over the last 1.5 s of each pass) and the sound effects,
/// each on a channel kept under a small key that the caller can stop or free. Every sound is a sound-table
/// row. Two switches turn music and effects on and off; two levels scale them.
/// </summary>
public class SoundMgr : KMonoSingleton<SoundMgr>
{
    public const float BgmFadeSeconds = 1.5f;

    /// <summary>Clips by folder and name ("Effect/sfx_pin_hit"), kept for the run.</summary>
    private readonly Dictionary<string, AudioClip> dic_soundPool = new(StringComparer.Ordinal);
    private SoundInfo? bgmSound;
    /// <summary>
    /// Channels by key; a null value marks a free key. Keys are never removed, so they run from 0
    /// without gaps and Count is the next new one.
    /// </summary>
    private readonly Dictionary<int, SoundInfo?> dic_sfxSounds = new();

    public float curBgmVolume = 1f;
    public float curSfxVolume = 1f;
    public bool BGM_ON = true;
    public bool EFFECT_ON = true;
    public const float defaultVolume = 0.5f;
    public const int defaultSFX_count = 0;

    public SoundInfo? BgmChannel => bgmSound;
    public int ChannelKeyCount => dic_sfxSounds.Count;

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        PrefabLibrary.RegisterAll();
        CreateBGM();
        return true;
    }

    public void Terminate() => Release();

    public void CreateBGM()
    {
        // Builds the channel only when none is alive, so PlayBgm can call this before each track
        // without adding objects.
        if (bgmSound?.source == null || !bgmSound.source.IsAlive)
        {
            var go = new GameObject("bgmSound");
            go.transform.SetParent(transform, false);
            bgmSound = new SoundInfo { source = go.AddComponent<AudioSource>() };
        }
        bgmSound.source!.rolloffMode = AudioRolloffMode.Linear;
        bgmSound.source.playOnAwake = false;
    }

    // ---- music ----

    public bool PlayBgm(int id, float volume = 1f) => PlayBgm(id, "BGM", volume);

    public bool PlayBgm(int id, string folder, float volume)
    {
        // With music switched off this counts as success, yet nothing is loaded or remembered, so
        // switching music on later won't start this track.
        if (!BGM_ON) return true;
        var row = KTableHelper.GetSoundTable(id);
        if (row == null)
        {
            Log.Error("PlayBgm() - table load fail");
            return false;
        }
        var clip = LoadSound(row.m_szResourceName, folder);
        if (clip == null)
        {
            Log.Error("PlayBgm() - play bgm fail");
            return false;
        }
        CreateBGM();
        var src = bgmSound!.source!;
        // Asking for the clip that is already set restarts it from the beginning.
        if (src.clip == clip)
        {
            if (src.isPlaying) src.Stop();
        }
        else
        {
            src.Stop();
            src.gameObject.name = row.m_szResourceName;
            src.clip = clip;
        }
        ApplyRow(src, row);
        src.time = 0f;
        src.volume = row.m_fVolume;
        // With the saved option off, the clip is prepared but not started; EnableBgm(true) can
        // then play it.
        if (MusicOptionOn()) src.Play();
        // The unscaled base that Update and ChangeVolumeBgm multiply by the music level.
        bgmSound.defaultVol = row.m_fVolume;
        return true;
    }

    /// <summary>The saved music switch (1 on, 0 off); a player with no options yet hears music.</summary>
    private static bool MusicOptionOn()
    {
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION);
        return option == null || option.m_fBGMVolume == 1f;
    }

    /// <summary>
    /// Switching on restarts the loaded clip from 0, unlike PauseBgm, which keeps the position.
    /// Without a clip only the switch changes.
    /// </summary>
    public void EnableBgm(bool on)
    {
        BGM_ON = on;
        var src = bgmSound?.source;
        if (src?.clip == null) return;
        if (on)
        {
            src.time = 0f;
            src.Play();
        }
        else StopBgm();
    }

    /// <summary>
    /// Blocks new effects only; those already playing carry on.
    /// </summary>
    public void EnableSFX(bool on) => EFFECT_ON = on;
    public void StopBgm() => bgmSound?.source?.Stop();

    public void PauseBgm(bool pause)
    {
        var src = bgmSound?.source;
        if (src == null) return;
        if (pause) src.Pause(); else src.UnPause();
    }

    public void MuteBgm(bool mute) { if (bgmSound?.source != null) bgmSound.source.mute = mute; }

    public void ChangeVolumeBgm(float level)
    {
        curBgmVolume = level;
        // A row volume of 0.8 at level 0.5 gives 0.4. During playback Update computes the same
        // product and adds the fade.
        if (bgmSound?.source != null) bgmSound.source.volume = bgmSound.defaultVol * level;
    }

    public void ChangeVolumeSFX(float level)
    {
        // Remembered for effects started later; the loop rescales those that already have a
        // channel.
        curSfxVolume = level;
        foreach (var info in dic_sfxSounds.Values)
            if (info?.source != null) info.source.volume = info.defaultVol * level;
    }

    public void ChangeAllVolume(float level)
    {
        ChangeVolumeBgm(level);
        ChangeVolumeSFX(level);
    }

    /// <summary>The music volume at playback position t of a clip of length L: the base, falling to 0 over the last 1.5 s.</summary>
    public static float BgmFadeVolume(float t, float length, float baseVolume)
    {
        // For a 60 s clip with base 0.8, the fade starts after 58.5 s; at 59.25 s it is halfway,
        // giving 0.4. A clip shorter than 1.5 s is inside the fade from its start: one of 1 s
        // begins at two thirds of the base.
        if (t > length - BgmFadeSeconds)
            return MathUtil.Lerp(baseVolume, 0f, MathUtil.Clamp01((t - (length - BgmFadeSeconds)) / BgmFadeSeconds));
        return baseVolume;
    }

    // ---- effects ----

    public int PlaySFX(int id, float volume = 1f) => PlaySFX(id, "Effect", volume);
    public int PlaySFXUI(int id, float volume = 1f) => PlaySFX(id, "UI", volume);

    /// <summary>
    /// Returns the key for StopSFX, UnLoadSFX or GetSFX, or -1 when nothing was played: effects
    /// off, id 0, no table row, no resource name or no clip.
    /// </summary>
    public int PlaySFX(int id, string folder, float volume)
    {
        if (!EFFECT_ON || id == 0) return -1;
        var row = KTableHelper.GetSoundTable(id);
        if (row == null)
        {
            Log.Warning("PlaySFX() - table load fail");
            return -1;
        }
        if (AssetRegistry.IsNone(row.m_szResourceName)) return -1;
        var clip = LoadSound(row.m_szResourceName, folder);
        if (clip == null)
        {
            Log.Warning("PlaySFX() - play SFX fail");
            return -1;
        }
        int key = AssignSFX();
        bool loop = row.m_nLoop > 0;
        var src = CreateSFX(loop);
        var info = new SoundInfo { source = src, defaultVol = row.m_fVolume };
        dic_sfxSounds[key] = info;
        src.gameObject.name = row.m_szResourceName;
        src.clip = clip;
        src.time = 0f;
        src.volume = curSfxVolume * row.m_fVolume;
        // Runs after CreateSFX so that the row's distances replace the default maximum of 80.
        ApplyRow(src, row);
        src.Play();
        // A looping effect gets no watcher, so its caller must keep the key and free it with
        // UnLoadSFX.
        if (!loop) StartCoroutine(AutoRealese(key, info));
        return key;
    }

    private static void ApplyRow(AudioSource src, SoundTable row)
    {
        src.loop = row.m_nLoop > 0;
        src.minDistance = row.m_nMinDistance;
        src.maxDistance = row.m_nMaxDistance;
        src.priority = row.m_nPriority;
        src.spread = row.m_fSpread;
        // A row without a pitch plays at the clip's own.
        src.pitch = row.m_fPitch > 0f ? row.m_fPitch : 1f;
    }

    /// <summary>The first free key, or a new one after the last.</summary>
    public int AssignSFX()
    {
        // Reuses freed keys first: with 0, 1 and 2 handed out and 1 freed, the next effect gets 1
        // and the one after it 3.
        foreach (var (key, info) in dic_sfxSounds)
            if (info == null) return key;
        int next = dic_sfxSounds.Count;
        dic_sfxSounds[next] = null;
        return next;
    }

    public AudioSource CreateSFX(bool loop)
    {
        var go = new GameObject("sfx");
        go.transform.SetParent(transform, false);
        var src = go.AddComponent<AudioSource>();
        src.rolloffMode = AudioRolloffMode.Linear;
        src.loop = loop;
        src.playOnAwake = false;
        src.maxDistance = 80f;
        return src;
    }

    /// <summary>
    /// This source isn't entered in dic_sfxSounds, so the volume, mute and stop methods here don't
    /// reach it; the caller has to manage and destroy it.
    /// </summary>
    public AudioSource CreateSFX(System.Numerics.Vector3 position)
    {
        var src = CreateSFX(false);
        src.transform.position = position;
        return src;
    }

    /// <summary>The clip of that name in that folder, loaded once and kept.</summary>
    public AudioClip? LoadSound(string? name, string folder)
    {
        name ??= "";
        string key = folder + "/" + name;
        if (dic_soundPool.TryGetValue(key, out var clip)) return clip;
        clip = AssetRegistry.IsNone(name) ? null : AssetRegistry.Load<AudioClip>("Sound/" + key);
        if (clip == null)
        {
            // Failures aren't cached, so the next request for this name tries to load it again.
            Log.Error("LoadSound() - sound load fail - " + name);
            return null;
        }
        dic_soundPool[key] = clip;
        return clip;
    }

    public void UnLoadSFX(int key)
    {
        // An unknown key, such as the -1 of an effect that never played, is ignored.
        if (!dic_sfxSounds.TryGetValue(key, out var info)) return;
        if (info?.source != null)
        {
            if (info.source.isPlaying) info.source.Stop();
            GameObject.Destroy(info.source.gameObject);
        }
        // The entry stays with a null value, which is what lets AssignSFX hand the key out again.
        dic_sfxSounds[key] = null;
    }

    public void StopSFX(int key)
    {
        // Only stops playback. A one-shot is then freed by its watcher; a looping effect keeps its
        // channel and key.
        if (dic_sfxSounds.TryGetValue(key, out var info) && info?.source != null) info.source.Stop();
    }

    public void AllStopSFX()
    {
        foreach (var info in dic_sfxSounds.Values)
        {
            if (info?.source == null) continue;
            info.source.Stop();
            GameObject.Destroy(info.source.gameObject);
            // Dropping the source lets each one-shot's watcher see that its sound is gone and free
            // the key; a looping effect's key stays taken until UnLoadSFX.
            info.source = null;
        }
    }

    public void AllMuteSFX(bool mute)
    {
        foreach (var info in dic_sfxSounds.Values) if (info?.source != null) info.source.mute = mute;
    }

    public AudioSource? GetSFX(int key) => dic_sfxSounds.TryGetValue(key, out var info) ? info?.source : null;

    public void ContinuousPlaySFX(List<int>? ids)
    {
        if (ids != null) StartCoroutine(CoContinuousPlaySFX(ids));
    }

    private IEnumerator CoContinuousPlaySFX(List<int> ids)
    {
        foreach (int id in ids)
        {
            int key = PlaySFX(id, 0.5f);
            var clip = GetSFX(key)?.clip;
            // Waits for the length of the clip before the next one; an id that couldn't be played
            // has no clip and is passed over without a wait.
            if (clip != null) yield return new WaitForSeconds(clip.length);
        }
        yield return null;
    }

    /// <summary>Frees a one-shot's channel once it has finished (never a channel since given to another sound).</summary>
    private IEnumerator AutoRealese(int key, SoundInfo mine)
    {
        while (true)
        {
            if (!dic_sfxSounds.TryGetValue(key, out var info) || info == null || info.source == null || !info.source.isPlaying)
            {
                // The key may have been freed and given to another sound since the last frame.
                // Only this routine's own entry, or one already empty, is unloaded; another
                // sound's entry is left to its own watcher.
                if (info == null || info == mine) UnLoadSFX(key);
                yield break;
            }
            if (info != mine) yield break;
            yield return null;
        }
    }

    public void PlayMenuButtonSound() => PlaySFX(400100003, "Effect", 1f);
    public void PlayPopupSound() => PlaySFX(400100004, "Effect", 1f);
    public void PlayConfirmSound() => PlaySFX(400100005, "Effect", 1f);
    public void PlayCancelSound() => PlaySFX(400100006, "Effect", 1f);
    public void PlayCommonButtonSound() => PlaySFX(400100015, "Effect", 1f);

    public override void Update()
    {
        var src = bgmSound?.source;
        if (src == null || !src.isPlaying || src.clip == null) return;
        // Rewritten every frame during playback, so a volume set directly on the source doesn't
        // last; change curBgmVolume instead. When a looping track starts again, its position
        // leaves the fade range and full volume returns.
        src.volume = BgmFadeVolume(src.time, src.clip.length, bgmSound!.defaultVol * curBgmVolume);
    }
}
