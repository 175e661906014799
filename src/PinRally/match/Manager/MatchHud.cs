/*
 * Keeps one short message in static state and draws it with a text score sheet over the match.
 * Note turns scene events into message text and a display time, Update runs that time down and
 * reads the control keys, and OnGUI draws from the rules held by InGameMgr. The message is static,
 * so Note needs no overlay instance, and a newer message replaces the one showing.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Input;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// A plain match overlay: the score card, whose turn it is, the last message and, while aiming, the throw
/// controls (S/C keys switch straight and curve). Drawn over whatever the match screen shows.
/// </summary>
public class MatchHud : Component
{
    private static string s_message = "";
    /// <summary>
    /// Seconds left to show the message; it runs on below zero, and OnGUI draws only while it is
    /// positive.
    /// </summary>
    private static float s_messageTime;

    public static void Note(SceneMsgID id, object? a, object? b)
    {
        // The type guards drop a message event whose first argument has another type, leaving the
        // current message up.
        switch (id)
        {
            case SceneMsgID.INGAME_UI_MESSAGE when a is string text: Show(text); break;
            case SceneMsgID.INGAME_UI_SHOW_EFFECT_MESSAGE when a is string key: Show(key); break;
            case SceneMsgID.INGAME_UI_SHOW_PIN_STATE when a is E_PIN_STATE state: Show(state.ToString()); break;
            case SceneMsgID.INGAME_UI_FINISH_STAGE or SceneMsgID.INGAME_UI_FINISH_PVP or SceneMsgID.INGAME_UI_FINISH_STRIKE:
                Show("RESULT: " + a);
                // Must follow Show, which sets 2.5 seconds; a million seconds keeps the result up
                // until another message replaces it.
                s_messageTime = 1e6f;
                break;
        }
    }

    private static void Show(string text) { s_message = text; s_messageTime = 2.5f; }

    public override void Update()
    {
        s_messageTime -= Time.deltaTime;
        if (Input.GetKeyDown(KeyCode.S)) InGameMgr.Instance.ChangeBallControl(E_BALL_CONTROL.STRAIGHT);
        if (Input.GetKeyDown(KeyCode.C)) InGameMgr.Instance.ChangeBallControl(E_BALL_CONTROL.CURVE);
    }

    public override void OnGUI()
    {
        // The text score sheet is a developer aid: nothing without a window, nothing in a release build.
        if (PinRally.Engine.Host.Application.isHeadless) return;
        // With no app object the build counts as release, so nothing is drawn.
        if ((APP.GetApp()?.GetBuildType() ?? eBuildType.Release) == eBuildType.Release) return;
        var mgr = InGameMgr.Instance;
        var rule = mgr.m_cRule;
        if (rule == null) return;
        MatchView.ScreenWidth = ImmediateGui.ScreenWidth;
        MatchView.ScreenHeight = ImmediateGui.ScreenHeight;
        // Text scales with the window: 1080 high gives 22, and anything under 576 stays at 12.
        int size = Math.Max(12, ImmediateGui.ScreenHeight / 48);
        float y = ImmediateGui.ScreenHeight * 0.14f;
        var white = new Vector4(1, 1, 1, 1);
        var gold = new Vector4(1f, 0.85f, 0.3f, 1f);
        foreach (var u in rule.GetUserInfo())
        {
            var scores = rule.GetUserScore(u);
            int run = 0;
            var marks = new System.Text.StringBuilder();
            for (int i = 0; i < scores.Count; i++)
            {
                run += scores[i].GetTotalScore();
                // Frame numbers start at 1 while the score list starts at 0.
                marks.Append(DirectStageLaunch.FrameMarks(u.GetFrameInfo(i + 1)).Trim()).Append(' ');
            }
            bool cur = u == mgr.GetCurrentUserInfo();
            ImmediateGui.Label(8, y, size, string.Format(CultureInfo.InvariantCulture, "{0}{1}  {2}  = {3}", cur ? "> " : "  ", u.m_sName, marks, run), cur ? gold : white);
            y += size + 4;
        }
        ImmediateGui.Label(8, y, size, "phase " + mgr.CurrentPhase + "  " + mgr.m_eControl + (mgr.m_cInput?.m_eInputType == E_INPUT_TYPE.POWER ? string.Format(CultureInfo.InvariantCulture, "  aim {0:0.0}", mgr.m_cInput.ANGLE) : ""), white);
        // Centres by estimate, 0.6 of size per character: ten characters at size 22 start 66
        // pixels left of the middle.
        if (s_messageTime > 0f && s_message.Length > 0)
            ImmediateGui.Label(ImmediateGui.ScreenWidth / 2f - s_message.Length * size * 0.3f, ImmediateGui.ScreenHeight / 3f, size * 2, s_message, gold);
    }
}
