/*
 * Opens the stage result pop-up in a lobby rig, presses its buttons and checks the scene message
 * sent, the stage set in LobbyPlay and the stamina left. The save's stamina and the stage played
 * are set before the pop-up is created, and Init then receives the result and the furthest stage.
 * The rig records the messages, so the tests judge the request to load a stage and not the loading
 * itself.
 */
namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>Going on from a stage result: the next stage or a retry, with the stamina they cost.</summary>
public class StageResultNextTests
{
    private static int Stamina => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA);

    // furthest: the furthest stage before the result; a result of the furthest stage gives its entry back on going on.
    [Theory]
    [InlineData(E_STAGE_CLEAR_TYPE.CLEAR, 502001001, 502001001, 30, 502001002, 0)]
    [InlineData(E_STAGE_CLEAR_TYPE.CLEAR, 502001001, 502001004, 30, 502001002, -4)]
    [InlineData(E_STAGE_CLEAR_TYPE.FAIL, 502001002, 502001002, 30, 502001002, 0)]
    [InlineData(E_STAGE_CLEAR_TYPE.FAIL, 502001002, 502001004, 30, 502001002, -4)]
    [InlineData(E_STAGE_CLEAR_TYPE.FAIL, 502001002, 502001004, 2, 0, 0)]
    public void Going_on_pays_the_stage_entry_after_any_refund_and_loads_the_stage(E_STAGE_CLEAR_TYPE clear, int played, int furthest, int stamina, int loaded, int staminaChange)
    {
        // With an entry of 4, the first row gets 4 back and pays 4, so 30 stays 30. In the second
        // the stage played is not the furthest: no refund, and 30 becomes 26. The last row has 2,
        // too little to go on.
        using var rig = new LobbyRig();
        var stage = new StageInfo();
        Assert.True(stage.Initialize(played));
        LobbyPlay.SetStage(stage, E_GAME_MODE.NONE);
        var st = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!;
        st.m_iStamina = stamina;
        var p = Assert.IsType<UIPopup_Finish>(rig.Mgr.AddUIPopup("UIPopup_Finish"));
        p.Init(clear, furthest);
        rig.Frames(15);
        // A clear shows the next button once a reward is picked; a failure shows it by itself
        // after about three seconds.
        if (clear == E_STAGE_CLEAR_TYPE.CLEAR) rig.Tap(p, "btn_Stage_Item_00");
        else
        {
            Assert.False(p.FindControl("btn_Next")!.activeSelf);
            rig.Seconds(3.1f);
        }
        Assert.True(p.FindControl("btn_Next")!.activeSelf);

        rig.Tap(p, "btn_Next");
        rig.Frames(3);

        var load = rig.Sent(SceneMsgID.GAMELOADING_SETSCENE);
        if (loaded == 0)
        {
            // Too little stamina: the notice, and no stage is loaded.
            Assert.Empty(load);
            Assert.IsType<UIPopup_OneButton>(rig.Mgr.PeekCurrentPopup());
            Assert.Equal(stamina + (furthest == played ? stage.m_iAdmission : 0), Stamina);
            return;
        }
        var sent = Assert.Single(load);
        Assert.Equal(SceneID.INGAME, sent.P1);
        Assert.Equal(loaded, LobbyPlay.Stage!.m_iStageID);
        Assert.Equal(LobbyPlay.Stage.GetSceneName(), sent.P2);
        Assert.Equal(stamina + staminaChange, Stamina);
    }

    [Fact]
    public void The_retry_advert_restarts_the_stage_for_free()
    {
        using var rig = new LobbyRig();
        var stage = new StageInfo();
        Assert.True(stage.Initialize(502001002));
        LobbyPlay.SetStage(stage, E_GAME_MODE.NONE);
        int stamina = Stamina;
        var p = Assert.IsType<UIPopup_Finish>(rig.Mgr.AddUIPopup("UIPopup_Finish"));
        // The furthest stage lies beyond the one played, so no entry is refunded and an unchanged
        // stamina cannot be a payment and a refund cancelling out.
        p.Init(E_STAGE_CLEAR_TYPE.FAIL, 502001004);
        rig.Frames(15);
        rig.Tap(p, "btn_AD");
        var ad = Assert.IsType<StructAD>(Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW)).P1);
        Assert.Equal(E_AD_REWARD_TYPE.STAGE_RETRY, ad.m_iRewardType);

        // The tap only sends the advert request, so the reward is called by hand to stand for a
        // watched advert.
        p.RewardAD_Retry();
        rig.Frames(3);
        Assert.Equal(SceneID.INGAME, Assert.Single(rig.Sent(SceneMsgID.GAMELOADING_SETSCENE)).P1);
        Assert.Equal(502001002, LobbyPlay.Stage!.m_iStageID);
        Assert.Equal(stamina, Stamina);
    }
}
