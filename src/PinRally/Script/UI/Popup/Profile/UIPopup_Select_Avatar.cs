/*
 * Lets the player pick a numbered picture and writes the pick to both the profile and the ranking
 * record on confirmation. RegisterControls builds the grid, OnEnter reads the saved number and
 * starts a coroutine that marks it at the end of the frame, and each press on a grid button goes
 * through UpdateAvatar, which moves the mark and the pending number. Dictionary keys run from 1 to
 * 33 while the saved number runs from 0 to 32, so every crossing between them adds or subtracts
 * one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The avatar chooser: a grid of 33 pictures; the choice is stored only when confirmed.</summary>
public class UIPopup_Select_Avatar : UIPopupBase
{
    public const string BUTTON_TEMPLATE = "Prefabs/UI/UIParts/btn_Avatar";
    public const int OPEN_AVATAR_COUNT = 3;
    public const int MAX_AVATAR_COUNT = 33;
    public const int GRID_COLUMNS = 3;

    /// <summary>Grid buttons by avatar index (number + 1).</summary>
    public Dictionary<int, GameObject> dic_btnObject = new();
    /// <summary>Locked avatars by index; every avatar is open in this version.</summary>
    public Dictionary<int, bool> dic_LockState = new();
    /// <summary>
    /// The pending choice, counted from 0. Presses change only this field; the saved records get it
    /// in btn_Choice_onClick.
    /// </summary>
    public int m_iAvatarNumber;

    public UIPopup_Select_Avatar() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Select_Avatar";

    private static Profile? ProfileData => SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);

    public override bool OnEnter()
    {
        var profile = ProfileData;
        // Without a profile the choice falls back to number 0, which is key 1 in the grid.
        m_iAvatarNumber = profile?.m_iAvatarNumber ?? 0;
        // The flag is set and saved on the first opening, so merely looking at this pop-up clears
        // the profile's notice, with or without a choice.
        if (profile != null && !profile.m_bChangeProfile)
        {
            profile.m_bChangeProfile = true;
            SaveUserData.SaveAndSynchronise(E_USER_DATA.DATA_PROFILE);
            (UIMgr.Instance.PeekCurrentPopup() as UIPopup_Profile)?.UpdateProfileNotice();
        }
        InitAvatarLockState();
        UIMgr.Instance.StartCoroutine(_InitAvatar());
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool InitializeUI()
    {
        if (_dicControlList.ContainsKey("txt_Name")) SetTextValue("txt_Name", UIShared.Text(900000165));
        if (_dicControlList.ContainsKey("txt_Confirm")) SetTextValue("txt_Confirm", UIShared.Text(900000017));
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetButtonAction("btn_Choice", btn_Choice_onClick);
        // The grid comes after the base registration and does not affect the result: if the
        // content node is missing, this still returns what the base returned.
        bool ok = base.RegisterControls();
        CreateGrid();
        return ok;
    }

    /// <summary>The first few avatars are open from the start, the rest by a rule of their own; none is locked yet.</summary>
    public void InitAvatarLockState()
    {
        dic_LockState.Clear();
        // Keys 1 to 3 pass kind 0 and keys 4 to 33 pass kind 1; UpdateLockState ignores the kind
        // and stores false for both.
        for (int index = 1; index <= MAX_AVATAR_COUNT; index++) UpdateLockState(index, index <= OPEN_AVATAR_COUNT ? 0 : 1);
    }

    public void UpdateLockState(int index, int unlockKind)
    {
        _ = unlockKind;
        dic_LockState[index] = false;
    }

    private void CreateGrid()
    {
        dic_btnObject.Clear();
        var parent = FindPath("img_BG/Scroll View/Viewport/Content");
        if (parent == null) return;
        for (int index = 1; index <= MAX_AVATAR_COUNT; index++)
        {
            var go = UIMgr.Instance.CreateUIObject(BUTTON_TEMPLATE, parent);
            // A failed creation ends the whole build, so the content height below is left as it
            // was too.
            if (go == null) return;
            go.transform.localScale = Vector3.One;
            // The lambda needs its own copy: a for loop shares one variable, and every button
            // would otherwise pass 34, the value after the loop.
            int chosen = index;
            if (go.GetComponent<Button>() is { } b) b.onClick.AddListener(() => UpdateAvatar(chosen, true));
            // Each button shows the very picture its number wears everywhere else, the first one (number 0) the
            // default face, so the face picked is the face the lobby, the profile and the matches show.
            if (go.transform.Find("img_Picture")?.gameObject.GetComponent<Image>() is { } img
                && UIMgr.Instance.LoadUI(Util.GetAvatarName(index - 1)) is { } s) img.sprite = s;
            // Stored before UpdateLockUI, which finds the button through this dictionary.
            dic_btnObject[index] = go;
            UpdateLockUI(index);
        }
        var grid = parent.gameObject.GetComponent<GridLayoutGroup>();
        var rt = parent.gameObject.GetComponent<RectTransform>();
        if (grid != null && rt != null)
        {
            // 33 pictures in 3 columns give 11 rows, so the height is 11 times cell plus spacing,
            // plus the top padding.
            int rows = (int)Math.Ceiling(MAX_AVATAR_COUNT / (double)GRID_COLUMNS);
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, (grid.spacing.Y + grid.cellSize.Y) * rows + grid.paddingTop);
        }
    }

    public void UpdateLockUI(int index)
    {
        if (!dic_btnObject.TryGetValue(index, out var go)) return;
        // A key without an entry counts as open, the same reading as in UpdateAvatar.
        bool locked = dic_LockState.TryGetValue(index, out var l) && l;
        go.transform.Find("img_Lock")?.gameObject.SetActive(locked);
        go.transform.Find("img_Lock/img_Icon_Lock")?.gameObject.SetActive(locked);
        if (!locked) go.transform.Find("img_Lock/txt_Lock_Desc")?.gameObject.SetActive(false);
    }

    /// <summary>The grid exists only after this frame's set-up: the saved avatar is marked at the end of it.</summary>
    private IEnumerator _InitAvatar()
    {
        yield return new WaitForEndOfFrame();
        if (_objRoot != null) UpdateAvatar(m_iAvatarNumber + 1, false);
    }

    /// <summary>Marks avatar <paramref name="index"/> (number + 1) as the choice.</summary>
    public void UpdateAvatar(int index, bool sound)
    {
        // An unknown or locked key changes nothing: frame, pending number and sound are all
        // skipped.
        if (!dic_btnObject.TryGetValue(index, out var button) || (dic_LockState.TryGetValue(index, out var locked) && locked)) return;
        if (_dicControlList.TryGetValue("img_Choice", out var frame) && frame.IsAlive)
        {
            // There is one frame for the whole grid; it is re-parented to the chosen button and
            // then set to its anchor point.
            frame.transform.SetParent(button.transform, false);
            if (frame.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Zero;
        }
        m_iAvatarNumber = index - 1;
        if (sound) UIShared.PlayCommonButtonSound();
    }

    public void btn_Choice_onClick()
    {
        var profile = ProfileData;
        var ranking = SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING);
        if (profile != null) profile.m_iAvatarNumber = m_iAvatarNumber;
        if (ranking != null) ranking.m_iAvatarNumber = m_iAvatarNumber;
        SaveUserData.SaveAndSynchronise(E_USER_DATA.DATA_PROFILE, E_USER_DATA.DATA_RANKING);
        Close(400100015);
    }

    public override void OnLeave()
    {
        // Sent on leaving whether or not a choice was confirmed.
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_AVATAR);
        base.OnLeave();
    }

    public override void AniEventClose()
    {
        base.AniEventClose();
        (UIMgr.Instance.PeekCurrentPopup() as UIPopup_Profile)?.UpdateAvatar();
    }
}
