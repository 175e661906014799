using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

// The ball choice: a carousel of ball tiles slides in from the lane's side, a tile or the cancel button
// closes it, and a ball panel slides in from the screen edge. The rival's and the computer's are mirrored.
public partial class UI_Ingame
{
    public List<UI_IngameBall> lst_IngameBall = new();
    private readonly List<UI_IngameBall> _spareBallTiles = new();
    public const string BALL_TILE = "Prefabs/UI/UIParts/btn_IngameBall";

    private static UserInfo? CurrentPlayer => InGameMgr.Instance.GetCurrentUserInfo();
    private static bool PlayerIsLocal => CurrentPlayer?.m_bIsLocal ?? false;
    private static bool PlayerIsAI => CurrentPlayer?.IsAI() ?? false;
    /// <summary>The carousel faces the rival's side for a remote or computer player.</summary>
    private static bool Mirrored => !PlayerIsLocal || PlayerIsAI;

    partial void HideBallPanels()
    {
        Visible_BallInfo_Player(false);
        Visible_BallInfo_Enemy(false);
    }

    private static bool BallBusy()
    {
        var ball = InGameMgr.Instance.ball;
        return ball == null || !ball.IsAlive || ball.m_bDirection;
    }

    public void btn_ChangeBall_onClick()
    {
        if (BallBusy() || m_bBallDirection) return;
        StartSelectBall();
    }

    /// <summary>Cancel keeps the ball in hand; it may have rolled off for the choice and comes back.</summary>
    public void btn_Select_Cancel_onClick()
    {
        if (m_bBallDirection) return;
        RemoveSelectBall(null);
    }

    public virtual void StartSelectBall()
    {
        Visible_BallInfo_Player(false);
        Visible_BallInfo_Enemy(false);
        if (IsStrikeMode()) return;
        // A carousel already open (or sliding) is not opened twice: its tiles would stack.
        if (m_bBallDirection || lst_IngameBall.Count > 0) return;
        // The rival's screen opens its mirrored carousel too.
        if (PlayerIsLocal && !PlayerIsAI) MatchRelay.SendSelectBall(null, true);
        SetVisible_InputPosition(false);
        Run(_StartSelectBallFrame());
        if (PlayerIsLocal && CameraMgr.Exists) CameraMgr.Instance.StartCoroutine(_ResetCameraPosition());
    }

    private IEnumerator _StartSelectBallFrame()
    {
        m_bBallDirection = true;
        InGameMgr.Instance.m_bBallDirection = true;
        ReadySelect();
        ShowSelectBallInfo();
        // The ball in hand rolls back off the lane while the choice is open.
        if (PlayerIsLocal || PlayerIsAI)
        {
            var mgr = InGameMgr.Instance;
            if (mgr.ball is { IsAlive: true, m_bDirection: false } main) main.ExitDirection();
            if (mgr.itemBall is { IsAlive: true, m_bDirection: false } second) second.ExitDirection();
        }
        yield return _MoveSelectBallFrame(false);
        m_bBallDirection = false;
        InGameMgr.Instance.m_bBallDirection = false;
    }

    public void ReadySelect()
    {
        SetPathActive("Left/BallControl", false);
        if (IsStrikeMode()) Show("btn_ChangeBall", false);
        SetPathActive("Item", false);
        SetPathActive("Item/btn_Item_Active", false);
    }

    public void ShowSelectBallInfo()
    {
        const string path = "Center/SelectBall/Storage/Group";
        var parent = FindPath(path);
        if (parent == null) { Log.Error("[UI_Ingame:CreateBallSelecter] Not Found Transform. Path = " + path); return; }
        bool mirror = Mirrored;
        int spare = 0;
        foreach (var ball in InGameMgr.Instance.GetBallList())
        {
            UI_IngameBall entry;
            // A closed carousel's tiles wait hidden under it, in their order, for the next choice.
            while (spare < _spareBallTiles.Count && _spareBallTiles[spare].m_ugRoot is not { IsAlive: true }) spare++;
            if (spare < _spareBallTiles.Count && _spareBallTiles[spare].m_ugRoot!.transform.parent == parent)
            {
                entry = _spareBallTiles[spare++];
                entry.Reuse(ball);
            }
            else
            {
                var tile = UIMgr.Instance.CreateUIObject(BALL_TILE, parent);
                if (tile == null) continue;
                entry = new UI_IngameBall(tile, ball, btn_RemoveSelectBall);
            }
            entry.m_ugRoot!.transform.localRotation = mirror ? MathUtil.Euler(0f, 180f, 0f) : Quaternion.Identity;
            lst_IngameBall.Add(entry);
        }
        _spareBallTiles.RemoveRange(0, spare);
    }

    /// <summary>The carousel's tiles put away hidden, kept for the next choice: it opens at every change of ball.</summary>
    private void PutAwayBallTiles()
    {
        foreach (var t in lst_IngameBall)
            if (t.Hide()) _spareBallTiles.Add(t);
        lst_IngameBall.Clear();
    }

    /// <summary>A tile press: only the local human player chooses, once.</summary>
    public void btn_RemoveSelectBall(IngameBallData ball)
    {
        if (!PlayerIsLocal || PlayerIsAI || m_bBallDirection || !AcceptsTile(ball)) return;
        foreach (var t in lst_IngameBall) t.ButtonEnable(false);
        RemoveSelectBall(ball);
    }

    public virtual void RemoveSelectBall(IngameBallData? ball)
    {
        if (PlayerIsLocal && !PlayerIsAI) MatchRelay.SendSelectBall(ball, false);
        Run(_RemoveSelectBallFrame(ball));
    }

    private IEnumerator _RemoveSelectBallFrame(IngameBallData? ball)
    {
        m_bBallDirection = true;
        m_bBreak = true;
        yield return new WaitForEndOfFrame();
        m_bBreak = false;
        InGameMgr.Instance.m_bBallDirection = true;
        if (ball != null && (PlayerIsLocal || PlayerIsAI)) InGameMgr.Instance.SelectBall(ball);
        yield return _MoveSelectBallFrame(true);
        // No new ball: the one that rolled off for the choice comes back.
        if (ball == null && (PlayerIsLocal || PlayerIsAI) && InGameMgr.Instance.ball is not { IsAlive: true, m_bExit: false }
            && CurrentPlayer?.GetSelectBall() is { } kept)
            InGameMgr.Instance.SelectBall(kept);
        UpdateBallInfo(ball);
        if (PlayerIsLocal)
        {
            VisibleBallControlType(true);
            Visible_UseActiveItem(true);
            Show("btn_ChangeBall", !IsStrikeMode());
            if (ball != null) EnableButtonState((E_ITEM_CATEGORY_DETAIL)ball.m_eDetailType);
            yield return new WaitForSeconds(0.5f);
            SetVisible_InputPosition(true);
        }
        PutAwayBallTiles();
        m_bBallDirection = false;
        InGameMgr.Instance.m_bBallDirection = false;
    }

    /// <summary>The slide of the carousel's cover and storage, one after the other; a break signal stops it at once.</summary>
    private IEnumerator _MoveSelectBallFrame(bool reverse)
    {
        var group = FindPath("Center/SelectBall");
        if (group == null) yield break;
        var baseRt = group.Find("Storage_Base")?.gameObject.GetComponent<RectTransform>();
        var storage = group.Find("Storage")?.gameObject.GetComponent<RectTransform>();
        if (baseRt == null || storage == null) yield break;
        float wB = baseRt.rect.width, wS = storage.rect.width;
        bool mirror = Mirrored;
        group.rotation = mirror ? MathUtil.Euler(0f, 180f, 0f) : Quaternion.Identity;
        baseRt.transform.localRotation = mirror ? MathUtil.Euler(0f, 180f, 0f) : Quaternion.Identity;
        var cover = baseRt.gameObject.GetComponent<Image>();
        var sprite = UIMgr.Instance.LoadUI(mirror ? "Window_BallTrackCover_Enemy" : "Window_BallTrackCover_Player");
        if (cover != null && sprite != null) cover.sprite = sprite;

        Vector3 b = baseRt.anchoredPosition3D, s = storage.anchoredPosition3D;
        (RectTransform El, Vector3 From, Vector3 To)[] moves = reverse
            ? new[] { (storage, new Vector3(wB + wS / 2f, s.Y, s.Z), new Vector3(-wS / 2f, s.Y, s.Z)), (baseRt, new Vector3(wB / 2f, b.Y, b.Z), new Vector3(-wB / 2f, b.Y, b.Z)) }
            : new[] { (baseRt, new Vector3(-wB / 2f, b.Y, 0f), new Vector3(wB / 2f, b.Y, 0f)), (storage, new Vector3(-wS / 2f, s.Y, s.Z), new Vector3(wB + wS / 2f, s.Y, s.Z)) };
        for (int i = 0; i < moves.Length; i++)
        {
            float t = 0f;
            var (el, from, to) = moves[i];
            while (true)
            {
                if (m_bBreak) yield break;
                t += Time.deltaTime * 5f;
                el.anchoredPosition3D = Vector3.Lerp(from, to, Math.Clamp(t, 0f, 1f));
                if (t >= 1f && i == 0) break;
                if (t > 1f && i == 1) break;
                yield return new WaitForEndOfFrame();
            }
        }
        yield return new WaitForSeconds(0.2f);
        Show("btn_Select_Cancel", !reverse && OffersSelectCancel);
    }

    /// <summary>Whether a press on the tile of this ball picks it (every tile does, unless a guide teaches one).</summary>
    protected virtual bool AcceptsTile(IngameBallData ball) => true;

    /// <summary>Whether the open carousel offers its cancel button (keep the ball in hand).</summary>
    protected virtual bool OffersSelectCancel => true;

    /// <summary>The game camera returns to the match's start pose in about 0.2 s.</summary>
    private IEnumerator _ResetCameraPosition()
    {
        var cam = CameraMgr.Instance.GetActiveCamera();
        if (cam == null) yield break;
        var mgr = InGameMgr.Instance;
        Vector3 p0 = cam.GetPosition(), r0 = cam.GetRotation();
        float t = 0f;
        while (t <= 1f)
        {
            t += Time.deltaTime * 5f;
            float u = Math.Clamp(t, 0f, 1f);
            cam.SetPostion(Vector3.Lerp(p0, mgr.m_vDirectCameraStartPos, u));
            cam.SetRotation(Vector3.Lerp(r0, mgr.m_vDirectCameraStartRot, u));
            yield return null;
        }
        cam.SetPostion(mgr.m_vDirectCameraStartPos);
        cam.SetRotation(mgr.m_vDirectCameraStartRot);
    }

    /// <summary>The ball panel of the player whose turn it is slides in from its screen edge.</summary>
    public void UpdateBallInfo(IngameBallData? ball)
    {
        var player = CurrentPlayer;
        if (player == null || ball == null) return;
        bool local = player.m_bIsLocal;
        string panelName = local ? "img_BallInfo_Player" : "img_BallInfo_Enemy";
        if (!Has(panelName)) return;
        var panel = _dicControlList[panelName];
        panel.SetActive(true);
        UpdateSelectBallInfo(local, panel, ball);
        InGameMgr.Instance.StartCoroutine(_UpdateBallInfoDirection(panel, local));
        m_bBallInfo = true;
    }

    public void UpdateSelectBallInfo(bool isLocal, GameObject panel, IngameBallData ball)
    {
        string side = isLocal ? "_Player" : "_Enemy";
        Txt(string.Format("{0}{1}", "txt_Ball_Level", side), BallText.LevelString(ball));
        Txt(string.Format("{0}{1}", "txt_Ball_Name", side), BallText.Name(ball));
        string type = string.Format("{0}{1}", "txt_Ball_Type", side);
        Txt(type, BallText.CategoryName(ball));
        if (Has(type) && _dicControlList[type].GetComponent<Text>() is { } t) t.color = BallText.CategoryColor(ball);
        _ = panel;
    }

    private IEnumerator _UpdateBallInfoDirection(GameObject panel, bool myTurn)
    {
        var rt = panel.GetComponent<RectTransform>();
        if (rt == null) yield break;
        float s = myTurn ? -1f : 1f;
        Vector3 cur = rt.anchoredPosition3D;
        Vector3 from = new(s * 800f, cur.Y, cur.Z), to = new(s * 19f, cur.Y, cur.Z);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime * 5f;
            rt.anchoredPosition3D = Vector3.Lerp(from, to, Math.Clamp(t, 0f, 1f));
            yield return null;
        }
        rt.anchoredPosition3D = to;
    }

    public void Visible_BallInfo_Player(bool v) { Show("img_BallInfo_Player", v); m_bBallInfo = false; }
    public void Visible_BallInfo_Enemy(bool v) { Show("img_BallInfo_Enemy", v); m_bBallInfo = false; }
}
