using System.Globalization;

namespace PinRally;

/// <summary>
/// Shows rewards that a reward list has already granted and saved: the reward presentation when the game
/// has it, otherwise a notice listing what was received.
/// </summary>
public static class PopupRewards
{
    public const string PRESENTATION = "UIPopup_Reward_Direction";

    /// <summary>Presents the list; a list that came out of a box opened in front of the player starts with that box.</summary>
    public static void Present(RewardList? rewards, bool fromBox = false)
    {
        if (rewards == null || rewards.lst_Reward.Count == 0) return;
        if (UIMgr.Instance.AddUIPopup(PRESENTATION) is UIPopup_Reward_Direction presentation)
        {
            if (fromBox) presentation.Init_Default(rewards);
            else presentation.Init_Center(rewards);
            return;
        }
        UIMgr.Instance.CreateNoticPopup(Describe(rewards), null);
    }

    /// <summary>One line per reward: "name X count".</summary>
    public static string Describe(RewardList rewards) =>
        string.Join("\n", rewards.lst_Reward.Select(r => string.Format(CultureInfo.InvariantCulture, "{0} X {1}", r.GetName(), r.m_iAddCount)));
}
