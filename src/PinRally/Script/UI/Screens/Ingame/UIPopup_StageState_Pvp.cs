/*
 * Shows both players' scores in a match, the local player in the Home controls and the other in
 * the Away controls. InitWindow sets captions, avatars and the visible frame slots, then calls
 * UpdateScore, which can also be called alone to rewrite the numbers. UpdateScore rebuilds each
 * total from the frame scores and, when asked, starts a coroutine that animates the local player's
 * latest frame.
 */
using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The versus score board: both players' frame scores and totals with their avatars, refreshed in place.</summary>
public class UIPopup_StageState_Pvp : UIPopupBase
{
    public Dictionary<int, List<FrameScore>> dic_FrameScore = new();
    public bool m_bShowAni;

    public UIPopup_StageState_Pvp() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_StageState_Pvp";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    /// <summary>
    /// Frames count from 1 here, so the local player's third frame gives "txt_Home_Score_03";
    /// callers holding a list index add one.
    /// </summary>
    public static string ScoreControl(bool local, int frame) => string.Format("txt_{0}_Score_0{1}", local ? "Home" : "Away", frame);
    public static string TotalControl(bool local) => string.Format("txt_{0}_Total_Score", local ? "Home" : "Away");

    public void InitWindow(bool ani)
    {
        m_bShowAni = ani;
        Set("txt_Home_Total_Score_Name", UIShared.Text(900000186));
        Set("txt_Away_Total_Score_Name", UIShared.Text(900000186));
        var mgr = InGameMgr.Instance;
        SetAvatar("img_Home_Picture", mgr.GetUserInfo(true));
        SetAvatar("img_Away_Picture", mgr.GetUserInfo(false));
        ShowFrameSlots(CommonData.Instance.STAGE_INFO?.m_iMaxFrameCount ?? 0);
        UpdateScore(ani);
    }

    /// <summary>
    /// The board has room for five frames; a match of fewer shows only its own, so no empty frame reads as one
    /// still to play. An unknown count leaves every slot.
    /// </summary>
    public void ShowFrameSlots(int frames)
    {
        if (frames < 1) return;
        // Each side's walk stops at the first control name not found, so slot names must run on
        // from 1 without a gap. The text's parent is switched, hiding the slot with its number;
        // with 3 frames, slot 4 onward goes dark.
        foreach (bool local in new[] { true, false })
            for (int n = 1; _dicControlList.TryGetValue(ScoreControl(local, n), out var text); n++)
                text.transform.parent?.gameObject.SetActive(n <= frames);
    }

    private void SetAvatar(string control, UserInfo? user)
    {
        // Without a user, a number of at least 1 or the control, the picture already on the board
        // stays.
        if (user == null || user.m_iAvatarNumber < 1 || !_dicControlList.ContainsKey(control)) return;
        if (GetSpriteImg(control) is { } img && UIMgr.Instance.LoadUI(Util.GetAvatarName(user.m_iAvatarNumber)) is { } s) img.sprite = s;
    }

    public void UpdateScore(bool ani)
    {
        var mgr = InGameMgr.Instance;
        var players = mgr.GetUserInfo();
        var scores = mgr.GetAllUserScore();
        // With no scores the board closes itself, leaving dic_FrameScore as it was.
        if (scores == null || scores.Count == 0)
        {
            Close(400100015);
            return;
        }
        dic_FrameScore = scores;
        foreach (var (k, list) in scores)
        {
            // The score key is the player's index in the user list; a key outside it has no side
            // to write to.
            if (k < 0 || k >= players.Count) continue;
            bool local = players[k].m_bIsLocal;
            int sum = 0;
            for (int i = 0; i < list.Count; i++)
            {
                int score = list[i].GetTotalScore();
                // A frame without a control is skipped by Set but still counts in the total.
                Set(ScoreControl(local, i + 1), score.ToString(System.Globalization.CultureInfo.InvariantCulture));
                sum += score;
                if (local && ani && i == list.Count - 1 && _dicControlList.TryGetValue(ScoreControl(local, i + 1), out var text))
                    UIMgr.Instance.StartCoroutine(CoScoreAnimation(text));
            }
            Set(TotalControl(local), sum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The newest frame of the local player pops half a second after the refresh (its own clip when it has one).</summary>
    private static IEnumerator CoScoreAnimation(GameObject text)
    {
        yield return new WaitForSeconds(0.5f);
        // The coroutine runs on UIMgr, not on this popup, so the text may be gone after the wait.
        if (!text.IsAlive) yield break;
        if (text.GetComponent<UIAnimator>() is { } animator)
        {
            animator.enabled = true;
            animator.Rebind();
            yield break;
        }
        float t = 0f;
        while (t < 0.3f && text.IsAlive)
        {
            t += Time.deltaTime;
            // The scale falls evenly from about 1.4 to 1 over 0.3 s; halfway, at 0.15 s, it is
            // 1.2.
            float s = 1f + 0.4f * (1f - Math.Clamp(t / 0.3f, 0f, 1f));
            text.transform.localScale = new System.Numerics.Vector3(s, s, 1f);
            yield return null;
        }
        if (text.IsAlive) text.transform.localScale = System.Numerics.Vector3.One;
    }

    private void Set(string control, string text)
    {
        if (_dicControlList.ContainsKey(control)) SetTextValue(control, text);
    }
}
