using PinRally.Platform.Relay;
using PinRally.Tests.playerdata;
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.online;

/// <summary>The spinner of a league match that waits on the network says what it waits for and for how long.</summary>
public class ReconnectWordsTests
{
    [Fact]
    public async Task With_the_server_gone_the_spinner_counts_down_the_reconnect_seconds_until_it_gives_up()
    {
        using var rig = new LobbyRig();
        var net = NetworkMgr.Instance;
        Assert.True(net.Initialize(null));
        double now = 5000;
        var saved = NetworkMgr.RealClock;
        try
        {
            var (matching, rival) = LeagueMatchmakingTests.Pair(rig, "Rex", 12, 0);
            using var _ = rival;
            matching.Matching_Complete();
            // The match is under way: the search is gone.
            rig.Mgr.PopAllUIPopup();
            await net.EmbeddedHost!.StopAsync();
            NetworkMgr.RealClock = () => now;
            net.DropConnectionFor(0f);
            // The match hears of the lost connection and starts its reconnect, as its scene does.
            LeagueMatchmakingTests.Until(rig, () => net.currentState == E_NETWORK_STATE.DISCONNECT, "the connection seen lost");
            net.ReConnect();
            rig.Frames(3);

            var waiting = Assert.IsType<UIPopup_Waiting>(rig.Mgr.WatingPopup);
            Assert.True(waiting.HasMessage);
            Assert.Equal(UIShared.Text(NetworkMgr.RECONNECTING_TEXT).Replace("[n1]", "30"), waiting.Message);
            now += 11.5;
            rig.Frames(3);
            Assert.Equal(UIShared.Text(NetworkMgr.RECONNECTING_TEXT).Replace("[n1]", "19"), waiting.Message);
            // German too: the words come from the text table.
            CommonData.Instance.CURR_LANGUAGE = LANGUAGE.GERMAN;
            rig.Frames(1);
            Assert.StartsWith("Verbindung verloren. Neu verbinden… 19 s", waiting.Message);
            CommonData.Instance.CURR_LANGUAGE = LANGUAGE.ENGLISH;

            now += NetworkMgr.RECONNECT_LIMIT;
            for (int f = 0; f < 60 && rig.Mgr.IsWating(); f++) rig.Frames(1);
            Assert.False(rig.Mgr.IsWating(), "the spinner outlived the reconnect limit: " + net.WaitingWords());
        }
        finally
        {
            NetworkMgr.RealClock = saved;
            CommonData.Instance.CURR_LANGUAGE = LANGUAGE.ENGLISH;
            InGameMgr.Instance.EndRelayMatch();
            net.Terminate();
        }
    }
}
