using System.Diagnostics;
using PinRally.Platform.Storage;
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI;

/// <summary>A loading screen whose backend never answers goes on after its time limit, with what it has.</summary>
public class LoadingTimeLimitTests
{
    /// <summary>A database that takes every request and answers none.</summary>
    private sealed class SilentDatabase : IRealtimeDatabase
    {
        public void SetJson(string path, string json) { }
        public void GetJson(string path, Action<string?> onComplete) { }
        public void QueryOrderByChildLimitToLast(string parentPath, string orderByChild, int limitToLast, Action<IReadOnlyList<DatabaseChild>> onComplete) { }
        public void Remove(string path) { }
    }

    [Fact]
    public void The_pass_into_the_lobby_opens_it_when_the_ranking_never_comes()
    {
        var limit = LoadingWaits.Ranking;
        try
        {
            LoadingWaits.Ranking = TimeSpan.FromSeconds(1.5);
            using var rig = new LobbyRig(SceneID.INGAME, realScene: id => id == SceneID.GAME_LOADING ? new GameLoadingScene() : null);
            GPGSMgr.Instance.Database = new SilentDatabase();
            var clock = Stopwatch.StartNew();
            SceneMgr.Instance.Loadlevel(SceneID.LOBBY, false, "LobbyScene", false);
            // On the wall clock: the loading screen times its wait for the ranking with a stopwatch.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (SceneMgr.Instance.CurrentSceneID != SceneID.LOBBY && DateTime.UtcNow < until) { rig.Frames(1); Thread.Sleep(1); }
            Assert.Equal(SceneID.LOBBY, SceneMgr.Instance.CurrentSceneID);
            Assert.True(clock.Elapsed >= LoadingWaits.Ranking, $"the lobby opened after {clock.Elapsed} without the ranking");
        }
        finally { LoadingWaits.Ranking = limit; }
    }
}

