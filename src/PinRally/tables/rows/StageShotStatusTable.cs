namespace PinRally;

/// <summary>Shot limits by shot status. One row of the "StageShotStatusTable" table.</summary>
public class StageShotStatusTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"min_speed": lowest throw speed.</summary>
    public float m_fmin_speed;
    /// <summary>"max_speed": highest throw speed.</summary>
    public float m_fmax_speed;
    /// <summary>"min_spin": lowest spin.</summary>
    public float m_fmin_spin;
    /// <summary>"max_spin": highest spin.</summary>
    public float m_fmax_spin;
    /// <summary>"ball_mass": ball mass.</summary>
    public float m_fball_mass;
    /// <summary>"pin_push": push given to the pins.</summary>
    public int m_npin_push;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_fmin_speed, "min_speed");
        row.GetData(out m_fmax_speed, "max_speed");
        row.GetData(out m_fmin_spin, "min_spin");
        row.GetData(out m_fmax_spin, "max_spin");
        row.GetData(out m_fball_mass, "ball_mass");
        row.GetData(out m_npin_push, "pin_push");
    }

    public int getidx() => m_nindex;
}
