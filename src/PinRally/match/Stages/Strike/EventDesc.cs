namespace PinRally;

/// <summary>One line of an event's tips: its title, its text and its icon.</summary>
public struct EventDesc
{
    public int m_iTitleLoca;
    public int m_iDescLocal;
    public string m_sIcon;

    public EventDesc(int title, int desc, string? icon)
    {
        m_iTitleLoca = title;
        m_iDescLocal = desc;
        m_sIcon = icon ?? "";
    }
}
