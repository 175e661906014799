namespace PinRally;

/// <summary>Base record of actor descriptions.</summary>
public class InfoBase
{
    public int ID;
    public int TableID;
    public string? name;
}
