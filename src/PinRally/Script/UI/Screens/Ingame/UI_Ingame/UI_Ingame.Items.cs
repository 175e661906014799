/*
 * Draws the pin diagrams for the stage or versus match, runs the use of an active item from button
 * press to fading message, and plays the strike, spare and similar effect texts. An item use
 * starts at the button, which opens the quick slot; the chosen id comes back through UseItem,
 * which spends the item, sets m_useItem and starts the message coroutine. That flag keeps the
 * quick slot shut until ResetUI clears it for the next turn. InitializeModeParts must have filled
 * lst_Pin before the diagrams can show anything. Effect texts leave their id in
 * m_iEffectUniqueID_PinState, from which the remaining code reads the playing time.
 */
using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

// The pin diagrams, the active-item button with its message, and the effect texts over the lane.
public partial class UI_Ingame
{
    /// <summary>
    /// In versus, index 0 is the local player and 1 the rival, in the order InitializeModeParts
    /// adds them; the other modes add a single diagram at most.
    /// </summary>
    public List<UI_Ingame_Pin> lst_Pin = new();

    public void InitStagePinState()
    {
        // Only GameMode NONE gets past this line, so calling it in versus or strike play changes
        // nothing.
        if (GameMode is E_GAME_MODE.VERSUS or E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE) return;
        var stage = CommonData.Instance.STAGE_INFO;
        if (stage?.m_eBatchShape == null || stage.lst_PinInfo == null) return;
        // The diagrams, shapes and pin lists can differ in length, so the loop ends at the
        // shortest: one diagram with three batches draws batch 0 only.
        for (int i = 0; i < lst_Pin.Count && i < stage.m_eBatchShape.Length && i < stage.lst_PinInfo.Count; i++)
        {
            lst_Pin[i].UpdateBatchShape(stage.m_eBatchShape[i]);
            var pins = stage.lst_PinInfo[i];
            // A batch without a pin list keeps its new shape, but its sprites stay as they were.
            if (pins == null) continue;
            for (int j = 0; j < 10 && j < pins.Count; j++) lst_Pin[i].UpdateSprite(j, pins[j].m_iObjectID, pins[j].m_eObjectState);
        }
    }

    public void ResetPinUI(bool isLocal)
    {
        if (GameMode == E_GAME_MODE.VERSUS)
        {
            // A match with only one diagram ignores the rival's index instead of failing.
            int k = isLocal ? 0 : 1;
            if (k < lst_Pin.Count) lst_Pin[k].ResetPinUI();
            return;
        }
        InitStagePinState();
    }

    public void UpdateDownPinState(List<int> indexes, bool isLocal)
    {
        // Strike modes fall to -1, which the range check below turns into no update.
        int k = GameMode switch { E_GAME_MODE.NONE => 0, E_GAME_MODE.VERSUS => isLocal ? 0 : 1, _ => -1 };
        if (k >= 0 && k < lst_Pin.Count) lst_Pin[k].UpdatePin(indexes);
    }

    /// <summary>
    /// The index is padded to two digits, so 3 looks up "Img_Pin_03"; a missing parent or child
    /// gives null.
    /// </summary>
    public Transform? GetBowlingPintImage(int index) => FindPath("Canvas/TopRoot/Top/img_Profile_Back/Img_Pin")?.Find(string.Format("Img_Pin_{0:00}", index));

    /// <summary>
    /// Whether an item can be used in this match: an alley stage has no rival, so only the items that act on
    /// the thrower (and not the shield, which guards against a rival) do anything there.
    /// </summary>
    public bool ItemUsableHere(Item item) =>
        GameMode != E_GAME_MODE.NONE || (InGameMgr.IsSelfAimed(item.m_eActiveType) && item.m_eActiveType != E_ITEM_ACTIVE_TYPE.SHIELD);

    public void UpdateActiveItem()
    {
        // Lit only while an owned item can be used here: a lit button that answers every item with "cannot be
        // used here" promises what it can't keep.
        bool available = InventoryMgr.Exists && InventoryMgr.Instance.GetInventoryItemCategory(E_ITEM_CATEGORY.ACTIVE).Values
            .Any(i => i.m_iItemCount > 0 && ItemUsableHere(i));
        Show("img_Item_enable", available);
        Show("img_Item_disable", !available);
        if (Has("btn_Item_Active") && _dicControlList["btn_Item_Active"].GetComponent<Button>() is { } b) b.enabled = available;
    }

    public void btn_Item_1_onClick()
    {
        var mgr = InGameMgr.Instance;
        // Outside the input phase, or while items are locked, the press is dropped without even a
        // sound.
        if (mgr.CurrentPhase != E_PHASE.INPUT || mgr.m_bItemLock) return;
        UIShared.PlaySFX(400100025);
        // Once an item has been used this turn the click still sounds, but no window opens.
        if (!m_useItem) CreateSimpleEquipWindow(0);
    }

    /// <summary>The item quick slot: every active item with the player's stock.</summary>
    public void CreateSimpleEquipWindow(int index) =>
        (UIMgr.Instance.AddUIPopup("UIPopup_Simple_ItemQuickslot") as UIPopup_Simple_ItemQuickslot)?.InitWindow(index);

    /// <summary>
    /// The quick slot chose an owned item: it is spent on its target (at once on the thrower, else queued for
    /// the rival's turn), once per turn; in stage play only items for the player themself, and never the shield.
    /// </summary>
    public void UseItem(int itemID)
    {
        var item = InventoryMgr.Instance.GetInventoryItem(itemID);
        if (item == null) return;
        var mgr = InGameMgr.Instance;
        // Worked out once, so the duplicate check, the use, the relayed message and the text on
        // screen all speak of the same target.
        string target = mgr.GetTarget(item);
        if (GameMode == E_GAME_MODE.NONE && (target.Length == 0 || !ItemUsableHere(item)))
        {
            if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is UIPopup_OneButton dlg)
                dlg.InitWindow(UIShared.Text(900000009), UIShared.Text(900000474), UIShared.Text(900000017), () => dlg.Close(400100015), false);
            return;
        }
        // When this check holds, the quick slot is told of the overlap and stays open; no stock is
        // touched and the turn's use is still free.
        if (mgr.CheckUseItem(target, itemID))
        {
            (UIMgr.Instance.PeekCurrentPopup() as UIPopup_Simple_ItemQuickslot)?.ItemOverlap(true);
            return;
        }
        // With no stock left nothing is spent or sent, yet the popup below still closes and the
        // button is refreshed.
        if (item.m_iItemCount > 0)
        {
            mgr.UseActiveItem(itemID, target);
            if (MatchRelay.IsConnecting) MatchRelay.SendUseItem(itemID, target);
            m_useItem = true;
            if (Has("btn_Item_Active")) _dicControlList["btn_Item_Active"].transform.Find(USE_ITEM_EFFECT)?.gameObject.SetActive(true);
            SaveUserData.UpdateMissionData(E_MISSION_COMPLETE_TYPE.USE_ITEM);
            if (SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE) is { } profile)
            {
                // The new total is reported first and then stored, so the event and the saved
                // profile carry the same number.
                int n = profile.m_iUseItemCount + 1;
                if (GPGSMgr.Exists) GPGSMgr.Instance.ADJustEvent_Item_Use(n);
                profile.m_iUseItemCount = n;
                CommonData.Instance.SaveData(E_USER_DATA.DATA_PROFILE);
                CommonData.Instance.SaveSynchronise();
            }
            // Any target other than the local player's own name counts as the rival, which selects
            // the second message text.
            ShowUseItemMessage(item, target != mgr.GetUserInfo(true)?.m_sName);
        }
        UIMgr.Instance.PeekCurrentPopup()?.Close(400100015);
        // Spending the last usable item must turn the button off, so this runs after the stock has
        // changed.
        UpdateActiveItem();
    }

    partial void HideItemMessage() => UpdateItemMessage(null);

    /// <summary>The message over the lane: the item's icon and whom it acts on, as it happened.</summary>
    public void UpdateItemMessage(Item? item, bool onRival = false)
    {
        var node = FindPath("Center/UseItemMessage");
        if (node == null) return;
        // A null item hides the whole node, which is how the message is cleared.
        node.gameObject.SetActive(item != null);
        if (item == null) return;
        if (Has("img_UseItemIcon") && _dicControlList["img_UseItemIcon"].GetComponent<Image>() is { } icon && UIMgr.Instance.LoadUI(item.m_sItemSpriteName) is { } s) icon.sprite = s;
        if (node.Find("img_UseItemBack/txt_UseItem")?.gameObject.GetComponent<Text>() is { } t) t.text = UIShared.Text(onRival ? 900000145 : 900000144);
    }

    public void ShowUseItemMessage(Item item, bool onRival) => Run(CoShowUseItemMessage(item, onRival));

    private IEnumerator CoShowUseItemMessage(Item item, bool onRival)
    {
        UpdateItemMessage(item, onRival);
        var graphics = new[] { "img_UseItemBack", "txt_UseItem", "img_UseItemIcon" }
            .Where(Has).Select(n => _dicControlList[n].GetComponent<Graphic>()).OfType<Graphic>().ToList();
        // The previous fade left these at zero alpha, so without this reset a second message would
        // be invisible.
        foreach (var g in graphics) g.alpha = 1f;
        yield return new WaitForSeconds(0.5f);
        float a = 1f;
        while (true)
        {
            // Alpha falls by 2 per second, so the fade lasts about 0.5 s after the 0.5 s hold,
            // whatever the frame rate.
            a -= 2f * Time.deltaTime;
            foreach (var g in graphics) g.alpha = Math.Max(a, 0f);
            if (a <= 0f) break;
            yield return null;
        }
        UpdateItemMessage(null);
        yield return null;
    }

    public void UpdateItemSlotEffect()
    {
        if (Has("btn_Item_Active")) _dicControlList["btn_Item_Active"].transform.Find(USE_ITEM_EFFECT)?.gameObject.SetActive(false);
    }

    // ---- effect texts ----

    public void EffectMessage(string name, bool playSound)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (EffectMgr.Exists)
        {
            var fx = EffectMgr.Instance;
            // The id is kept for GetPinStateEffectTime; -1 means there is no effect to place or
            // time.
            m_iEffectUniqueID_PinState = fx.LoadEffect(name, fx.RootTransform, true, -1f, EffectLoopType.NONE);
            if (m_iEffectUniqueID_PinState != -1) fx.SetTransform(m_iEffectUniqueID_PinState, m_uCenter, Vector3.Zero, Quaternion.Identity);
        }
        if (!playSound) return;
        // Names not listed here map to 0 and show their text silently.
        int sound = name switch
        {
            "Common_text_strike" or "Common_text_spare" or "Common_text_double" => 400100032,
            "Common_text_perfect" or "Common_text_perfect_01" => 400100037,
            "Common_text_turkey" => 400100036,
            "Common_text_gutter" => 400100011,
            _ => 0,
        };
        if (sound != 0) UIShared.PlaySFX(sound);
    }

    public void ShowPinState(E_PIN_STATE state, bool show)
    {
        string? name = state switch
        {
            E_PIN_STATE.SPARE => "Common_text_spare",
            E_PIN_STATE.STRIKE => "Common_text_strike",
            E_PIN_STATE.DOUBLE => "Common_text_double",
            E_PIN_STATE.TURKEY => "Common_text_turkey",
            E_PIN_STATE.PERFECT_01 => "Common_text_perfect",
            E_PIN_STATE.PERFECT_02 => "Common_text_perfect_01",
            _ => null,
        };
        // A false show only skips the text; it does not remove one already playing.
        if (name == null || !show) return;
        EffectMessage(name, true);
        // Sends the effect name rather than the state, after the local text has started.
        if (MatchRelay.IsConnecting) MatchRelay.SendPinStateMessage(name);
    }

    public void ShowEffectMessage(string name) => EffectMessage(name, true);

    /// <summary>
    /// Gives 0 when no effect was loaded or it is no longer alive, so a caller waiting on this time
    /// would not wait at all.
    /// </summary>
    public float GetPinStateEffectTime()
    {
        if (!EffectMgr.Exists || m_iEffectUniqueID_PinState == -1) return 0f;
        var fx = EffectMgr.Instance;
        return fx.GetEffectObject(m_iEffectUniqueID_PinState) is { IsAlive: true } ? fx.GetParticleSystemDuration(m_iEffectUniqueID_PinState, EffectLoopType.ONESHOT) : 0f;
    }
}
