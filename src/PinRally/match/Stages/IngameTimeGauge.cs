/*
 * Works out a needle speed range from a table row chosen by the player's status, scaled by the
 * stage's percentage less the player's own. The constructor stores the inputs and the properties
 * compute on each read.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The needle speed range of one player's timing bar in the stage in play.</summary>
public class IngameTimeGauge
{
    public float m_fStageNeedleMin;
    public float m_fStageNeedleMax;
    public float m_fStageNeedleSpeedPercent;
    public float m_fLerpGauge;

    public IngameTimeGauge(UserInfo player)
    {
        // The cast drops any fraction, so 3.9 selects row 511000003.
        int s = (int)player.GetStatusValue(MatchItems.STATUS_TIMING_GAUGE_SPEED);
        var row = KTableHelper.GetStageTimingGaugeTable(511000000 + s);
        if (row == null)
        {
            Log.Warning("Not Found StageTimingGaugeTable. ID = " + (511000000 + s));
            // Leaves the fields at zero, so both speeds read 0.
            return;
        }
        m_fStageNeedleMin = row.m_fNeedleSpeed_Min;
        m_fStageNeedleMax = row.m_fNeedleSpeed_Max;
        m_fStageNeedleSpeedPercent = MatchContext.Stage?.m_iTimingGaugeSpeed ?? 0f;
        m_fLerpGauge = player.GetStatusValue(MatchItems.STATUS_TIMING_GAUGE_SPEED_PERCENT);
    }

    /// <summary>
    /// With a minimum of 2, a stage percent of 120 and a player percent of 30, this gives 2 * 90 /
    /// 100 = 1.8.
    /// </summary>
    public float MinSpeed => m_fStageNeedleMin * (m_fStageNeedleSpeedPercent - m_fLerpGauge) / 100f;
    public float MaxSpeed => m_fStageNeedleMax * (m_fStageNeedleSpeedPercent - m_fLerpGauge) / 100f;
}
