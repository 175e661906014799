/*
 * Boots the game into its lobby, presses a pop-up's advert button and waits for the reward to come
 * back to that same pop-up. InLobby prepares the managers, user data and scene; the theory then
 * runs the exchange for stamina, the free box and the roulette. Each case has its own sign that
 * the reward arrived and its own exact check afterwards. The advert length is a static setting, so
 * it is shortened for the test and put back at the end.
 */
using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The whole advert exchange in the real lobby: a pop-up's advert button, the advert shown, and its reward reaching that pop-up once.</summary>
public class AdvertRoutingTests
{
    private static GameTestWorld InLobby()
    {
        var w = new GameTestWorld();
        var app = GameApp.Boot(w.Host!);
        Assert.True(app.StartupComplete, app.StartupError);
        w.Host!.StepFrames(1);
        var root = app.RootTransform;
        // The managers are set up on the app's root and the user data is loaded before the lobby
        // scene is entered; the lobby pop-ups are then cleared so that the one under test stands
        // alone.
        InGameMgr.Instance.Initialize(root);
        WorldMgr.Instance.Initialize(root);
        CharacterMgr.Instance.Initialize(root);
        EffectMgr.Instance.Initialize(root);
        NetworkMgr.Instance.Initialize(root);
        CommonData.Instance.CreateAndLoadUserData();
        SceneMgr.Instance.SetScene(SceneID.LOBBY, true);
        Assert.NotNull(UIMgr.Instance.GetCurrentUI<UI_Lobby>());
        w.Host.StepFrames(30);
        UIMgr.Instance.PopAllUIPopup();
        w.Host.StepFrames(2);
        return w;
    }

    [Theory]
    [InlineData("UIPopup_Stamina", "btn_Stamina_00")]
    [InlineData("UIPopup_FreeBox", "btn_Step_01")]
    [InlineData("UIPopup_Roulette", "btn_Choice")]
    public void A_watched_advert_pays_the_pop_up_that_asked_for_it(string popup, string button)
    {
        float seconds = GPGSMgr.AdvertSeconds;
        GPGSMgr.AdvertSeconds = 0.2f;
        try
        {
            using var w = InLobby();
            // Both balances are read before the pop-up opens, so the payment can be checked as a
            // difference from them.
            int stamina = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA), gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
            var p = UIMgr.Instance.AddUIPopup(popup)!;
            (p as UIPopup_FreeBox)?.InitWindow();
            w.Host!.StepFrames(15);
            var go = p.FindControl(button)!;
            go.GetComponent<PinRally.Engine.UI.Button>()!.onClick.Invoke();
            // The wait ends on the first frame the reward shows, and its condition depends on the
            // pop-up: a higher stamina balance, a daily bonus count of 1, or the spin chance being
            // set.
            Assert.True(w.Host.StepUntil(() => popup switch
            {
                "UIPopup_Stamina" => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA) > stamina,
                "UIPopup_FreeBox" => SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)!.m_iDailyBonus == 1,
                _ => ((UIPopup_Roulette)p).m_bSpinChance,
            }, 300), "the advert's reward reached " + popup);
            // Checked at once: the boot chain this harness runs moves on to the title screen later.
            switch (popup)
            {
                case "UIPopup_Stamina":
                    var row = ((UIPopup_Stamina)p).lst_StaminaData[0];
                    // Waiting only proved that stamina rose; the exact sum also fails if the row's
                    // count plus bonus has been paid twice by now.
                    Assert.Equal(stamina + row.m_nGet_Count + row.m_nBonus_Count, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA));
                    break;
                case "UIPopup_FreeBox":
                    Assert.Equal(gold + Util.GetSystemValue(E_SYSTEM.AD_GOLD_MULTIPLE), SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
                    break;
                default:
                    // The roulette pays no goods here: the advert buys a spin, and having bought
                    // it another one is no longer possible.
                    Assert.False(SaveUserData.GetRouletPossible());
                    break;
            }
        }
        finally { GPGSMgr.AdvertSeconds = seconds; }
    }
}
