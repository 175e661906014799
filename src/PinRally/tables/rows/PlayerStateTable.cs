namespace PinRally;

/// <summary>The animation of each global action. One row of the "PlayerStateTable" table.</summary>
public class PlayerStateTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"idle": AnimationTable row ID for ACTION_IDLE; 0 or less for none.</summary>
    public int m_nidle;
    /// <summary>"die": the same for ACTION_DIE.</summary>
    public int m_ndie;
    /// <summary>"hit": the same for ACTION_HIT.</summary>
    public int m_nhit;
    /// <summary>"attack": the same for ACTION_ATTACK.</summary>
    public int m_nattack;
    /// <summary>"appear": the same for ACTION_APPEAR.</summary>
    public int m_nappear;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nidle, "idle");
        row.GetData(out m_ndie, "die");
        row.GetData(out m_nhit, "hit");
        row.GetData(out m_nattack, "attack");
        row.GetData(out m_nappear, "appear");
    }

    public int getidx() => m_nindex;
}
