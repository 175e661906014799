/*
 * Holds one character's numbers as plain public fields, filled together by Initialize; the
 * constructors leave the combat values at zero.
 */
namespace PinRally;

/// <summary>A character's combat values.</summary>
public class CharacterInfo : InfoBase
{
    public int atk;
    public int def;
    public int hp;
    public float attackSpeed;
    public float moveSpeed;
    public bool alive;

    public CharacterInfo() { name = ""; }

    public CharacterInfo(int _ID, int _tableID)
    {
        ID = _ID;
        TableID = _tableID;
        name = "";
    }

    public void Initialize(int _ID, string _name, int _atk, int _def, int _hp, float _attackSpeed, float _moveSpeed)
    {
        ID = _ID;
        name = _name;
        atk = _atk;
        def = _def;
        hp = _hp;
        attackSpeed = _attackSpeed;
        moveSpeed = _moveSpeed;
        // Derived from the starting hp, 1000 giving true and 0 false; writing hp later does not
        // update it.
        alive = _hp > 0;
    }
}
