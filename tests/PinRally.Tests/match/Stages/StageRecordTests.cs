using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>A stage whose obstacle group or lane row is missing from the tables still loads, and says what is missing.</summary>
public class StageRecordTests
{
    [Fact]
    public void A_missing_obstacle_group_or_world_row_is_logged_and_leaves_the_stage_usable()
    {
        using var w = new GameTestWorld(headlessHost: false);
        KDataTableMgr.Instance.Initialize();
        Assert.Equal(0, KDataTableMgr.Instance.LoadAll());
        var stage = new StageInfo();
        Assert.True(stage.Initialize(502001002));
        string sprite = stage.m_sStageSprite;
        stage.m_iStageObstacleGroupID = 501999999;
        stage.m_iMapID = 500999999;

        using var logs = new LogCapture();
        Assert.Empty(stage.GetObstacleList());
        stage.UpdateWorldSprite();
        Assert.Equal("", stage.GetSceneName());
        Assert.Equal(0f, stage.GetMapWidth());

        Assert.Contains((LogLevel.Error, "[StageInfo : GetObstacle] NOt Found Table. Obstacle Group ID = 501999999"), logs.Lines);
        Assert.Contains((LogLevel.Error, "Not Found Table Data. 500999999"), logs.Lines);
        Assert.Contains((LogLevel.Warning, "Not Found World Table"), logs.Lines);
        Assert.Equal(sprite, stage.m_sStageSprite); // the sprites are left as they were
    }
}
