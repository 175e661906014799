/*
 * Gives a unit a freshly filled CharacterInfo once the base set-up has succeeded; when that fails,
 * Initialize returns early and leaves m_Info as it was, null on a new object.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>A unit with combat values.</summary>
public class Character : Unit
{
    public CharacterInfo? m_Info;

    public override bool Initialize(Transform? parent, int idx)
    {
        if (!base.Initialize(parent, idx)) return false;
        m_Info = new CharacterInfo();
        m_Info.Initialize(0, "", 10, 10, 1000, 1f, 1f);
        return true;
    }

    public override void Terminate() => base.Terminate();

    public void InitNavigation()
    {
        if (m_CharacterController == null) Log.Warning("Not Found Character Controller");
    }
}
