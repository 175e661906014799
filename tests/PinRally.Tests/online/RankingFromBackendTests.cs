using PinRally.Engine.Storage;
using PinRally.Platform.Online;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

public class RankingFromBackendTests
{
    private static bool Until(Engine.Host.GameHost host, Func<bool> condition) => BackendTestServer.StepUntil(host, condition);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ranking_lists_the_twenty_best_players_and_the_own_row(bool listed)
    {
        using var server = new BackendTestServer();
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        for (int i = 0; i < 22; i++)
        {
            var c = server.NewClient();
            var s = new AuthClient(c).SignInAnonymously().Session!;
            Assert.Equal(204, c.Put("api/db/DATA_RANKING/" + s.UserId, $"{{\"m_sNickName\":\"p{i}\",\"m_iScore\":{10 + i * 3},\"m_lLastTime\":0,\"m_iAvatarNumber\":{i % 5}}}").Status);
        }
        var meClient = server.NewClient();
        var me = new AuthClient(meClient).SignInAnonymously().Session!;
        if (listed) meClient.Put("api/db/DATA_RANKING/" + me.UserId, $"{{\"m_sNickName\":\"me\",\"m_iScore\":{100},\"m_lLastTime\":0,\"m_iAvatarNumber\":2}}");
        SessionFile.InProfile(UserDataPaths.ProfileDir).Save(me);
        var g = GPGSMgr.Instance;
        g.Initialize(null);
        g.ConnectBackend(server.Address);
        g.InitMgr();

        bool done = false;
        g.LoadRanking(() => done = true);
        Assert.True(Until(w.Host!, () => done));
        var list = CommonData.Instance.listRanking;
        const int top = 20;
        Assert.Equal(listed ? 20 : 21, list.Count);
        Assert.Equal(Enumerable.Range(1, top).Select(r => (long)r), list.Take(top).Select(r => r.m_lRank));
        Assert.True(list.Take(top).Zip(list.Skip(1).Take(top - 1)).All(p => p.First.m_iTrophy >= p.Second.m_iTrophy));
        if (listed)
        {
            var mine = Assert.Single(list, r => r.m_bIsMyRank);
            Assert.Equal((1L, 100), (mine.m_lRank, mine.m_iTrophy));
        }
        else
        {
            Assert.True(list[^1].m_bIsMyRank);
            Assert.Equal(0, list[^1].m_lRank);
            Assert.DoesNotContain(list.Take(20), r => r.m_bIsMyRank);
        }
    }
}
