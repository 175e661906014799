/*
 * Checks how a ball's match data is built from item tables, how a player's statuses add up and in
 * what order balls are offered. The constructor loads a small set of tables, and xUnit makes a new
 * instance of the class for each case, so no case sees what another changed. Ball data is tested
 * directly through IngameBallData. The sums and the order go through UserInfo, which is
 * initialized with equipment, given a selected ball and only then asked for results.
 */
using PinRally.Tests.playerdata;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>Balls in a match and the players' summed statuses, over fixture item tables.</summary>
public class BallDataTests : IDisposable
{
    private const int Ball = 600200101, Skin = 600300101, Glove = 600400101, Boots = 600500101;
    /// <summary>
    /// A field initializer runs before the constructor body, so the world already exists when the
    /// tables are loaded.
    /// </summary>
    private readonly GameTestWorld _world = new(headlessHost: false);

    /// <summary>
    /// StatusId and StatusValue are matched by position: the ball gives power 3, guide length 15
    /// and angle 1. Of the three limits only the one for power, 8, is passed when ball, glove and
    /// boots are worn together.
    /// </summary>
    public BallDataTests()
    {
        int power = (int)E_STATUS.POWER_LEVEL, guide = (int)E_STATUS.GUIDE_LENGTH, angle = (int)E_STATUS.BALL_ANGLE;
        new PlayerTables()
            .Row<ObjectTable>(300200101, ("ResourceName", "Ball_Test"))
            .Row<ObjectTable>(300300101, ("ResourceName", "Ball_Skin"))
            .Row<ItemTable>(Ball, ("ItemCategory", (int)E_ITEM_CATEGORY.BALL), ("ItemCategoryDetail", (int)E_ITEM_CATEGORY_DETAIL.POWER_BALL),
                ("ObjectID", 300200101), ("SpriteName", "ball_icon"), ("Upgrade_MAX", 10), ("Upgrade_Initial", 1),
                ("Angle_PowerShot", 12), ("StatusId", new[] { power, guide, angle }), ("StatusValue", new[] { 3, 15, 1 }))
            .Row<ItemTable>(Skin, ("ItemCategory", (int)E_ITEM_CATEGORY.SKIN_BALL), ("ObjectID", 300300101), ("SpriteName", "skin_icon"), ("Upgrade_MAX", 1))
            .Row<ItemTable>(Glove, ("ItemCategory", (int)E_ITEM_CATEGORY.GLOVE), ("Upgrade_MAX", 1), ("StatusId", new[] { power }), ("StatusValue", new[] { 4 }))
            .Row<ItemTable>(Boots, ("ItemCategory", (int)E_ITEM_CATEGORY.BOOTS), ("Upgrade_MAX", 1), ("StatusId", new[] { power }), ("StatusValue", new[] { 4 }))
            .Row<ItemStatusTable>(power, ("ApplyType", (int)E_ITEM_STATUS_APPLY_TYPE.VALUE), ("StatusLimit", 8))
            .Row<ItemStatusTable>(guide, ("ApplyType", (int)E_ITEM_STATUS_APPLY_TYPE.RATE), ("StatusLimit", 100))
            .Row<ItemStatusTable>(angle, ("ApplyType", (int)E_ITEM_STATUS_APPLY_TYPE.VALUE), ("StatusLimit", 10))
            .Load();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A skin of 0 and a skin id with no row loaded here both leave the ball's own id, object and
    /// icon in place.
    /// </summary>
    [Theory]
    [InlineData(0, Ball, 300200101, "ball_icon")]
    [InlineData(600000000, Ball, 300200101, "ball_icon")]
    [InlineData(Skin, Skin, 300300101, "skin_icon")]
    public void A_skin_changes_the_lane_object_and_the_icon_only(int skin, int itemId, int objectId, string sprite)
    {
        var b = new IngameBallData(Ball, skin, 3);
        Assert.Equal(itemId, b.GetItemID());
        Assert.Equal(objectId, b.GetObjectID());
        Assert.Equal(sprite, b.m_sSpriteName);
        // The skin's row sets no detail category, so in the skin case POWER_BALL can only come
        // from the ball's row.
        Assert.Equal(E_ITEM_CATEGORY_DETAIL.POWER_BALL, b.m_eDetailType);
        Assert.Equal(3, b.m_iLevel);
    }

    [Fact]
    public void A_level_past_the_top_gives_the_top_level_item_and_no_ball_gives_nothing()
    {
        // The ball's Upgrade_MAX is 10, so a level of 12 yields the item of level 10.
        Assert.Equal(10, new IngameBallData(Ball, 0, 12).GetItem()!.m_iLevel);
        var empty = new IngameBallData();
        Assert.Equal(0, empty.m_iItemID);
        Assert.Equal("", empty.m_sSpriteName);
        // Without a ball the texts are empty and the colour is opaque white, but the item is null,
        // so a caller has to check for it.
        Assert.Null(empty.GetItem());
        Assert.Equal("", empty.GetLevelString());
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), empty.GetCategoryColor());
    }

    [Fact]
    public void Statuses_sum_over_ball_and_equipment_within_their_limits_and_the_computer_is_not_held()
    {
        var equip = new List<UserEquip> { new(Ball, 0, 1), new(Glove, 0, 1), new(Boots, 0, 1) };
        var player = new UserInfo();
        player.Initialize(0, "p", equip, 0);
        // The ball is chosen before the sum is made, since the expected values include its own
        // power, guide length and angle.
        player.SetSelectBallID(player.GetIngameBallData()[0]);
        player.CalculateStatus();
        // 3 + 4 + 4 power levels, held at the limit of 8; the guide length is a rate.
        Assert.Equal(8f, player.GetStatusValue((int)E_STATUS.POWER_LEVEL));
        // A status of type RATE is read as a hundredth of its table value: 15 gives 0.15.
        Assert.Equal(0.15f, player.GetStatusValue((int)E_STATUS.GUIDE_LENGTH), 4);
        // The aim limit: the ball's shot angle plus its angle status.
        Assert.Equal(13f, player.GetMaxAngle(E_BALL_CONTROL.STRAIGHT));

        var ai = new UserInfo_AI();
        ai.Initialize(1, "ai", new List<UserEquip> { new(Ball, 0, 1) }, 0);
        // The computer picks its ball itself and gets its statuses from SetLevel, where the
        // player's come from CalculateStatus. With no glove or boots the power is the ball's own
        // 3.
        ai.GetSelectBall();
        ai.SetLevel();
        Assert.Equal(3f, ai.GetStatusValue((int)E_STATUS.POWER_LEVEL));
    }

    [Fact]
    public void Only_balls_are_offered_and_the_thrown_one_goes_to_the_back()
    {
        var player = new UserInfo();
        // The same ball is owned twice, once with a skin. GetItemID gives the skin's id for the
        // second, which is how the assertions tell the two apart.
        player.Initialize(0, "p", new List<UserEquip> { new(Ball, 0, 1), new(Glove, 0, 1), new(Boots, 0, 1), new(Ball, Skin, 2) }, 0);
        // Gloves and boots are not offered.
        Assert.Equal(new[] { Ball, Skin }, player.GetIngameBallData().Select(b => b.GetItemID()));
        player.SetSelectBallID(player.lst_BallData[0]);
        // Moves the selected ball to the end of the list: with the first one selected, Ball, Skin
        // becomes Skin, Ball.
        player.ChangeIngameBallIndex();
        Assert.Equal(new[] { Skin, Ball }, player.lst_BallData.Select(b => b.GetItemID()));
    }
}
