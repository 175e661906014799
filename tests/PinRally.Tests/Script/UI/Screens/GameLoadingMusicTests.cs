using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// Leaving the loading screen starts the music of what follows: each kind of match has its own tune and the
/// lobby its own. Through the real loading scene, from the lobby's call to the scene that follows.
/// </summary>
public class GameLoadingMusicTests
{
    [Theory]
    [InlineData(E_GAME_MODE.VERSUS, SceneID.INGAME, 400000001)]
    [InlineData(E_GAME_MODE.STRIKE, SceneID.INGAME, 400100040)]
    [InlineData(E_GAME_MODE.STRIKE_PRACTICE, SceneID.INGAME, 400100040)]
    [InlineData(E_GAME_MODE.NONE, SceneID.INGAME, 400000002)]
    [InlineData(E_GAME_MODE.VERSUS, SceneID.LOBBY, 400000000)]
    [InlineData(E_GAME_MODE.NONE, SceneID.LOBBY, 400000000)]
    public void The_scene_after_the_loading_screen_starts_its_own_music(E_GAME_MODE mode, SceneID next, int sound)
    {
        using var rig = new LobbyRig(next == SceneID.LOBBY ? SceneID.INGAME : SceneID.LOBBY, realScene: id => id == SceneID.GAME_LOADING ? new GameLoadingScene() : null);
        ResourceMgr.ResetInstance();
        SoundMgr.ResetInstance();
        Assert.True(ResourceMgr.Instance.Initialize(null));
        Assert.True(SoundMgr.Instance.Initialize(null));
        string expected = KTableHelper.GetSoundTable(sound)!.m_szResourceName;
        // Something else playing before, so a pass that starts nothing is seen.
        Assert.True(SoundMgr.Instance.PlayBgm(OtherTune(sound)));
        MatchContext.GameMode = mode;

        SceneMgr.Instance.Loadlevel(next, false, next == SceneID.LOBBY ? "LobbyScene" : "GameScene", false);
        // The pass into the lobby waits for the ranking, read on another thread: wait on the wall clock.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (SceneMgr.Instance.CurrentSceneID != next && DateTime.UtcNow < until) { rig.Frames(1); Thread.Sleep(1); }
        Assert.Equal(next, SceneMgr.Instance.CurrentSceneID);

        var channel = SoundMgr.Instance.BgmChannel?.source;
        Assert.NotNull(channel);
        Assert.Equal(expected, channel!.gameObject.name);
    }

    /// <summary>A tune other than the one expected, played before the pass.</summary>
    private static int OtherTune(int sound) => sound == 400000002 ? 400000000 : 400000002;
}
