/*
 * Holds the stamina count, the charge count and their two time stamps, and copies them to and from
 * a snapshot. Init sets a new player's values; SetSaveData takes stored ones exactly as they are,
 * with no recovery for elapsed time and no limit to MAX_STAMINA.
 */
namespace PinRally;

/// <summary>Stamina, its recovery interval and the day's advert charges (DATA_STAMINA).</summary>
[Serializable]
public class Stamina : Data
{
    public int m_iStamina;
    public long m_lLastTime;
    public int m_iChargeCount;
    public long m_iDailyChargeTime;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iStamina;
        public long m_lLastTime;
        public int m_iChargeCount;
        public long m_iDailyChargeTime;
    }

    public override void Init()
    {
        m_iStamina = CommonData.Instance.MAX_STAMINA;
        // The clock is read once so that both stamps start on the same tick; two reads could
        // differ.
        long now = GameClock.NowTicks;
        m_lLastTime = now;
        m_iDailyChargeTime = now;
        m_iChargeCount = 0;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iStamina = d.m_iStamina;
        m_lLastTime = d.m_lLastTime;
        m_iChargeCount = d.m_iChargeCount;
        m_iDailyChargeTime = d.m_iDailyChargeTime;
    }

    public SaveData GetSaveData() => new()
    {
        m_iStamina = m_iStamina, m_lLastTime = m_lLastTime, m_iChargeCount = m_iChargeCount, m_iDailyChargeTime = m_iDailyChargeTime,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
