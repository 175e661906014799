namespace PinRally;

/// <summary>One row per unit kind. One row of the "UnitBaseTable" table.</summary>
public class UnitBaseTable : IContainer<KDataRow>
{
    /// <summary>"index": unit kind ID.</summary>
    public int m_nindex;
    /// <summary>"UnitType": unit kind.</summary>
    public int m_nUnitType;
    /// <summary>"ResourceName": asset name under "Prefabs/Player/" and "Prefabs/Animation/Player/".</summary>
    public string m_szResourceName = "";
    /// <summary>"AnimationName": animation name.</summary>
    public string m_szAnimationName = "";
    /// <summary>"StateTableidx": a PlayerStateTable row ID.</summary>
    public int m_nStateTableidx;
    /// <summary>"CharName": name text ID.</summary>
    public int m_nCharName;
    /// <summary>"Hp": hit points.</summary>
    public int m_nHp;
    /// <summary>"damage": damage.</summary>
    public int m_ndamage;
    /// <summary>"defence": defence.</summary>
    public int m_ndefence;
    /// <summary>"AttDelay": delay between attacks.</summary>
    public float m_fAttDelay;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nUnitType, "UnitType");
        row.GetStringData(out m_szResourceName, 100, "ResourceName");
        row.GetStringData(out m_szAnimationName, 100, "AnimationName");
        row.GetData(out m_nStateTableidx, "StateTableidx");
        row.GetData(out m_nCharName, "CharName");
        row.GetData(out m_nHp, "Hp");
        row.GetData(out m_ndamage, "damage");
        row.GetData(out m_ndefence, "defence");
        row.GetData(out m_fAttDelay, "AttDelay");
    }

    public int getidx() => m_nindex;
}
