/*
 * Holds the player's two currency balances and copies them to and from a snapshot. A new player's
 * gold comes from the system table, so that table has to be loaded before Init runs; gems start at
 * zero.
 */
namespace PinRally;

/// <summary>Gold and gems (DATA_GOODS).</summary>
[Serializable]
public class Goods : Data
{
    public int m_iGameMoney;
    public int m_iJewel;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iGameMoney;
        public int m_iJewel;
    }

    public override void Init()
    {
        m_iGameMoney = Util.GetSystemValue(E_SYSTEM.START_GOLD);
        m_iJewel = 0;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iGameMoney = d.m_iGameMoney;
        m_iJewel = d.m_iJewel;
    }

    public SaveData GetSaveData() => new() { m_iGameMoney = m_iGameMoney, m_iJewel = m_iJewel };
    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
