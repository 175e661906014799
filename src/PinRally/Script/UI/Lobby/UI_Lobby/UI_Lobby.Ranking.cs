using PinRally.Engine.Core;

namespace PinRally;

public partial class UI_Lobby
{
    /// <summary>The rows of the ranking page while it is shown.</summary>
    public Queue<GameObject> que_Ranking = new();

    /// <summary>
    /// The ranking page: the loaded list (the best players and the player's own row), or the player's own
    /// row alone while no list has been loaded.
    /// </summary>
    public void Init_Rank()
    {
        DestroyRankingItem();
        UIRanking.SetTitles(this);
        var rows = GetRankData();
        if (rows.Count == 0)
        {
            var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
            rows.Add(new RankingItem(0, SaveUserData.GetTotalTrophyCount(), profile?.m_sName ?? "", profile?.m_iAvatarNumber ?? 0, true));
        }
        UIRanking.Build(FindPath("Canvas/Main_Scroll/ScrollPanel/Content04/Scroll View"), rows, que_Ranking);
    }

    public List<RankingItem> GetRankData() => UIRanking.GetRankData();

    public void Initialize_RankingItem(GameObject root, RankingItem item) => UIRanking.Initialize_RankingItem(root, item);

    public void DestroyRankingItem() => UIRanking.DestroyRankingItem(que_Ranking);
}
