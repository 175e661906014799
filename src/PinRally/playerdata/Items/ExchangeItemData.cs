namespace PinRally;

/// <summary>One conversion of a retired item (a row of one of the three exchange tables); 0 where the table has no such column.</summary>
public class ExchangeItemData
{
    public int m_iItemID;
    public int m_iLevel;
    public int m_iCount;
    public int m_iExchangeItemID;
    public int m_iExchangeLevel;
    public int m_iExchangeCount;
    public int m_iBonusGold;
    public int m_iBonusGem;
    public int m_iBonusCount;
}
