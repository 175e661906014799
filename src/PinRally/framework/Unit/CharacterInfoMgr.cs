namespace PinRally;

/// <summary>The combat records of the characters made in a run, by character id.</summary>
public class CharacterInfoMgr
{
    public Dictionary<int, CharacterInfo> dic_CharacterInfoPool { get; } = new();

    public bool RegisterInfo(int _ID, int _tableID)
    {
        if (dic_CharacterInfoPool.ContainsKey(_ID)) return false;
        dic_CharacterInfoPool[_ID] = new CharacterInfo(_ID, _tableID);
        return true;
    }
}
