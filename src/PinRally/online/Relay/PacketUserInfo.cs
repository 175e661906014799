/*
 * Flattens a player's equipment into three lists beside two plain numbers, so it travels without
 * the UserEquip objects.
 */
namespace PinRally;

/// <summary>The relay player information: equipment as three parallel lists, trophies and avatar.</summary>
public class PacketUserInfo
{
    public List<int> itemID = new();
    public List<int> skinID = new();
    public List<int> level = new();
    public int m_iTotalLeagueScore;
    public int m_iAvatarNumber;

    public PacketUserInfo() { }

    public PacketUserInfo(List<UserEquip> equip, int totalLeagueScore, int avatarNumber)
    {
        // Each item adds one entry to each list, so an index means the same item in all three:
        // equip[2] fills entry 2.
        foreach (var e in equip)
        {
            itemID.Add(e.m_iItemID);
            skinID.Add(e.m_iSkinID);
            level.Add(e.m_iItemLevel);
        }
        m_iTotalLeagueScore = totalLeagueScore;
        m_iAvatarNumber = avatarNumber;
    }
}
