namespace PinRally;

/// <summary>The manager's animated characters: ids from 100001, kept by id with their combat records.</summary>
public partial class CharacterMgr
{
    protected Dictionary<int, Character> dic_characterPool = new();
    protected CharacterInfoMgr infoMgr = new();
    private readonly List<Character> _characterStepList = new();

    public CharacterInfoMgr InfoMgr => infoMgr;
    public int CharacterCount => dic_characterPool.Count;

    /// <summary>Makes a character of the unit row and registers it; a row that makes none still uses its id.</summary>
    public Character CreateCharacter(int tableID)
    {
        int id = ++characterIndex;
        var character = new Character();
        character.SetEntityType(ENTITY_TYPE.GAMEOBJECT, id);
        character.Initialize(transform, tableID);
        infoMgr.RegisterInfo(id, tableID);
        dic_characterPool[id] = character;
        return character;
    }

    public void RemoveCharacter(int id)
    {
        if (!dic_characterPool.TryGetValue(id, out var c)) return;
        c.Terminate();
        dic_characterPool.Remove(id);
    }

    public Character? FindCharacter(int id) => dic_characterPool.TryGetValue(id, out var c) ? c : null;

    private void StepCharacters(Action<Character> step, string what)
    {
        if (dic_characterPool.Count == 0) return;
        _characterStepList.Clear();
        _characterStepList.AddRange(dic_characterPool.Values);
        foreach (var c in _characterStepList)
        {
            try { step(c); }
            catch (Exception ex) { Engine.Core.Log.Error($"CharacterMgr - {what} {c.ID} - {ex}"); }
        }
    }
}
