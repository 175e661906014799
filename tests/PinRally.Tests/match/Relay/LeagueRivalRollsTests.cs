using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>
/// In a league match against the computer, the player's missions and lifetime records grow by the player's
/// own rolls only: the rival's pins, strikes and spares are the rival's.
/// </summary>
public class LeagueRivalRollsTests
{
    private static int Sum(E_MISSION_COMPLETE_TYPE type)
    {
        var mission = SaveUserData.GetUserData<Mission>(E_USER_DATA.DATA_MISSION)!;
        int sum = 0;
        foreach (var (list, category) in new[] { (mission.lst_Mission, E_MISSION_CATEGORY.MISSION), (mission.lst_Skin, E_MISSION_CATEGORY.SKIN) })
            foreach (var m in list!)
                if (CommonData.Instance.GetMission((int)category, m.m_iType, m.m_iCurLevel).m_eColpleteType == type) sum += m.m_iCurCount;
        return sum;
    }

    private static int Count(E_MISSION_COMPLETE_TYPE type)
    {
        var mission = SaveUserData.GetUserData<Mission>(E_USER_DATA.DATA_MISSION)!;
        int n = 0;
        foreach (var (list, category) in new[] { (mission.lst_Mission, E_MISSION_CATEGORY.MISSION), (mission.lst_Skin, E_MISSION_CATEGORY.SKIN) })
            foreach (var m in list!)
                if (CommonData.Instance.GetMission((int)category, m.m_iType, m.m_iCurLevel).m_eColpleteType == type) n++;
        return n;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Only_the_players_own_rolls_count_toward_their_missions_and_records(int seed)
    {
        using var w = new GameTestWorld();
        GameOptions.Current = new GameOptions { Headless = true, StageId = DirectStageLaunch.FIRST_LEAGUE_STAGE, Auto = true, Seed = seed };
        try
        {
            GameApp.Boot(w.Host!);
            Assert.True(w.Host!.StepUntil(() => InGameMgr.Exists && InGameMgr.Instance.GetUserInfo().Count == 2, 30 * 60), "no match");
            // Missions as a new day gives them, before the first roll.
            SaveUserData.RenewalMission();
            int pinMissions = Count(E_MISSION_COMPLETE_TYPE.COUNT), strikeMissions = Count(E_MISSION_COMPLETE_TYPE.STRIKE_COUNT), spareMissions = Count(E_MISSION_COMPLETE_TYPE.SPARE_COUNT);
            Assert.True(pinMissions > 0 && strikeMissions > 0 && spareMissions > 0);
            int Rolls(UserInfo u) => u.dic_Frame.Values.Sum(f => f.lst_Score.Count);
            int Pins(UserInfo u) => u.dic_Frame.Values.Sum(f => f.lst_Score.Sum());
            (int, int, int, int, int) Progress() => (Sum(E_MISSION_COMPLETE_TYPE.COUNT), Sum(E_MISSION_COMPLETE_TYPE.STRIKE_COUNT),
                Sum(E_MISSION_COMPLETE_TYPE.SPARE_COUNT), SaveUserData.GetRecord(E_RECORD.STRIKE), SaveUserData.GetRecord(E_RECORD.SPARE));
            var users = InGameMgr.Instance.GetUserInfo();
            var local = users.First(u => u.m_bIsLocal);
            var rival = users.First(u => !u.m_bIsLocal);
            Assert.True(rival.IsAI());

            // Frame by frame: a step in which only the rival rolled leaves every count as it was; a step in
            // which the player rolled adds that roll's pins to each pin mission.
            int rivalRolls = 0, localRolls = 0, localPins = 0, rivalPins = 0;
            var before = Progress();
            for (int i = 0; i < 30 * 60 * 20 && !(UIMgr.Exists && UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_PVP); i++)
            {
                w.Host.StepFrames(1);
                var now = Progress();
                int lr = Rolls(local), rr = Rolls(rival), lp = Pins(local), rp = Pins(rival);
                if (lr == localRolls && rr > rivalRolls)
                    Assert.Equal(before, now);
                if (lr > localRolls)
                    Assert.Equal(before.Item1 + pinMissions * (lp - localPins), now.Item1);
                localRolls = lr; rivalRolls = rr; localPins = lp; rivalPins = rp;
                before = now;
            }
            Assert.True(UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_PVP, "no result card");
            // The rival did roll and knock pins down, so its rolls were looked at.
            Assert.True(rivalRolls > 0 && rivalPins > 0);
            Assert.True(localRolls > 0);
        }
        finally
        {
            GameOptions.Current = new GameOptions();
            MatchContext.Stage = null;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }
}
