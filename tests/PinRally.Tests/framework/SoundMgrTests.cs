/*
 * Exercises SoundMgr against a small in-memory sound table and clips of known length. Setup resets
 * the resource and sound singletons, registers the clips, loads the table rows and then
 * initializes the manager, so each test begins with no effect keys in use. Effects are checked
 * through the integer keys PlaySFX returns, which are reused once a sound is over; music is
 * checked through the audio source of its channel. Frames must be stepped for finished sounds to
 * be released and for music to fade.
 */
using PinRally.Engine.Assets;
using PinRally.Engine.Audio;
using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class SoundMgrTests
{
    /// <summary>
    /// Row ids in the table that Setup loads. The NoClip row exists but has "0" as its resource
    /// name, which counts as having no clip.
    /// </summary>
    private const int Music = 400000000, Blip = 400100003, Loop = 400100030, NoClip = 400100099, Shared = 400100050;

    /// <summary>
    /// Call it after creating the GameTestWorld, as the tests here do.
    /// </summary>
    private static SoundMgr Setup()
    {
        ResourceMgr.ResetInstance();
        SoundMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        // A ten-second tune and a short blip of known lengths.
        AssetRegistry.RegisterAsset("Sound/BGM/test_tune", new AudioClip("test_tune", new float[44100 * 10]));
        // Registered under the folder and name that the rows lead to: "Sound/Effect/" plus
        // ResourceName. At 44100 samples a second, a tenth of them lasts 0.1 s, or three frames.
        AssetRegistry.RegisterAsset("Sound/Effect/test_blip", new AudioClip("test_blip", new float[44100 / 10]));
        // Rows without a Loop value, such as Blip, play once. Music and Loop set it to 1 and
        // repeat.
        EngineTestTables.Load((typeof(SoundTable), new[]
        {
            EngineTestTables.Row(("index", Music), ("ResourceName", "test_tune"), ("Volume", 0.8f), ("Pitch", 1f), ("Loop", 1)),
            EngineTestTables.Row(("index", Blip), ("ResourceName", "test_blip"), ("Volume", 0.5f), ("Pitch", 1f)),
            EngineTestTables.Row(("index", Loop), ("ResourceName", "sfx_matching_loop"), ("Volume", 0.7f), ("Pitch", 1f), ("Loop", 1)),
            EngineTestTables.Row(("index", NoClip), ("ResourceName", "0"), ("Volume", 1f)),
            EngineTestTables.Row(("index", Shared), ("ResourceName", "bgm_lobby"), ("Volume", 1f), ("Pitch", 1f)),
        }));
        var mgr = SoundMgr.Instance;
        Assert.True(mgr.Initialize(null));
        return mgr;
    }

    [Fact]
    public void OneShotsTakeFreeKeysAndGiveThemBackWhenDone()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        world.Host!.StepFrames(1);
        // Keys are handed out from 0 upwards, taking the lowest free one.
        Assert.Equal(0, mgr.PlaySFX(Blip));
        Assert.Equal(1, mgr.PlaySFX(Blip));
        int looping = mgr.PlaySFX(Loop, 1f);
        Assert.Equal(2, looping);
        Assert.True(mgr.GetSFX(looping)!.loop);
        Assert.Equal(0.5f, mgr.GetSFX(0)!.volume, 4);

        // The blips (0.1 s) finish and are freed; the loop plays on.
        world.Host.StepFrames(8);
        Assert.Null(mgr.GetSFX(0));
        Assert.True(mgr.GetSFX(looping)!.isPlaying);
        // Keys 0 and 1 are free again while the loop still holds 2, so the third blip skips to 3.
        Assert.Equal(0, mgr.PlaySFX(Blip));
        Assert.Equal(1, mgr.PlaySFX(Blip));
        Assert.Equal(3, mgr.PlaySFX(Blip));

        mgr.UnLoadSFX(looping);
        Assert.Null(mgr.GetSFX(looping));
        // Unloading the loop frees key 2, which is offered again before a new key 4 would be. The
        // count stays at the four keys 0 to 3.
        Assert.Equal(looping, mgr.AssignSFX());
        Assert.Equal(4, mgr.ChannelKeyCount);
    }

    /// <summary>
    /// In order: id zero, effects switched off, a row without a clip, and an id with no row. An
    /// empty warning means the refusal must be silent.
    /// </summary>
    public static IEnumerable<object[]> RefusedCases() => new[]
    {
        new object[] { 0, true, "" },
        new object[] { Blip, false, "" },
        new object[] { NoClip, true, "" },
        new object[] { 400199999, true, "PlaySFX() - table load fail" },
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void EffectsThatCannotPlayGiveMinusOne(int id, bool effectsOn, string warning)
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        mgr.EnableSFX(effectsOn);
        // Opened after Setup, so that lines logged during initialization cannot break the check
        // for an empty log.
        using var log = new LogCapture();
        Assert.Equal(-1, mgr.PlaySFX(id));
        if (warning.Length > 0) Assert.True(log.Contains(warning));
        else Assert.Empty(log.Lines);
        // A refused effect must not use up a key.
        Assert.Equal(0, mgr.ChannelKeyCount);
    }

    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(8.5f, 0.8f)]
    [InlineData(9.25f, 0.4f)]
    [InlineData(10f, 0f)]
    public void MusicFadesOutOverTheLastSecondAndAHalf(float t, float expected)
    {
        // Volume is full until 1.5 s before the end, then falls in a straight line to 0. At 9.25
        // of 10 s, 0.75 / 1.5 = 0.5 of 0.8 gives 0.4.
        Assert.Equal(expected, SoundMgr.BgmFadeVolume(t, 10f, 0.8f), 4);
    }

    [Fact]
    public void MusicFollowsItsRowTheSwitchAndTheSavedOption()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        Assert.True(mgr.PlayBgm(Music));
        var src = mgr.BgmChannel!.source!;
        Assert.True(src.isPlaying);
        Assert.True(src.loop);
        Assert.Equal("test_tune", src.gameObject.name);
        world.Host!.StepFrames(60);
        // Sixty frames are 2 seconds; the range allows for a few frames of drift.
        Assert.InRange(src.time, 1.9f, 2.1f);
        Assert.Equal(0.8f, src.volume, 3);

        // Playing the same music again starts it over.
        mgr.PlayBgm(Music);
        Assert.Equal(0f, src.time);
        Assert.True(src.isPlaying);

        // Near the end of the pass the frame step fades it.
        src.time = 9.25f;
        world.Host.StepFrames(1);
        // One frame moves the time to about 9.283, so the expected volume is near 0.382. The range
        // leaves room for the position to be read slightly earlier or later.
        Assert.InRange(src.volume, 0.36f, 0.4f);

        // Switched off, a new PlayBgm reports success and changes nothing; on again, it starts from 0.
        mgr.EnableBgm(false);
        Assert.False(src.isPlaying);
        Assert.True(mgr.PlayBgm(Music));
        Assert.False(src.isPlaying);
        // Switching on resumes the music without another PlayBgm call.
        mgr.EnableBgm(true);
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);

        using var log = new LogCapture();
        // An id without a row does fail, unlike a request made while music is off, which returns
        // true.
        Assert.False(mgr.PlayBgm(400000077));
        Assert.True(log.Contains("PlayBgm() - table load fail"));
    }

    [Fact]
    public void ClipsAreKeptByFolderAndName()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var asMusic = mgr.LoadSound("bgm_lobby", "BGM");
        var asEffect = mgr.LoadSound("bgm_lobby", "Effect");
        Assert.NotNull(asMusic);
        Assert.NotNull(asEffect);
        // The same clip name in two folders must give two clips, so the folder has to be part of
        // the lookup; asking again for the same pair returns the same object.
        Assert.NotSame(asMusic, asEffect);
        Assert.Same(asMusic, mgr.LoadSound("bgm_lobby", "BGM"));
        using var log = new LogCapture();
        Assert.Null(mgr.LoadSound("", "Effect"));
        Assert.True(log.Contains("LoadSound() - sound load fail - "));
    }

    [Fact]
    public void StoppingAllLeavesLoopEntriesForTheirOwnersToFree()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        world.Host!.StepFrames(1);
        int shot = mgr.PlaySFX(Blip);
        int loop = mgr.PlaySFX(Loop);
        mgr.AllStopSFX();
        // Stopping alone does not release the one-shot's key; the manager's frame step does.
        world.Host.StepFrames(2);
        // The one-shot's release frees its key; the loop's key waits for UnLoadSFX.
        Assert.Equal(shot, mgr.AssignSFX());
        Assert.Equal(2, mgr.ChannelKeyCount);
        // The loop can no longer be fetched, yet its key is still taken, as the next blips show by
        // getting 0 and 2 but not 1.
        Assert.Null(mgr.GetSFX(loop));
        // Gets the same key AssignSFX has just returned, so calling AssignSFX alone does not
        // reserve it.
        Assert.Equal(shot, mgr.PlaySFX(Blip));
        Assert.Equal(2, mgr.PlaySFX(Blip));
        mgr.UnLoadSFX(loop);
        // Only after its owner unloads it does the loop's key become available again.
        Assert.Equal(loop, mgr.PlaySFX(Blip));
    }
}
