using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The screen manager: one screen per scene, the stack of pop-ups in front of it, one waiting pop-up apart
/// from the stack, the frames of the current screen and the top pop-up, the back key, and the small
/// interface services every screen uses. Screen and pop-up step routines run on this manager's object.
/// </summary>
public class UIMgr : KMonoPersistSingleton<UIMgr>
{
    /// <summary>The lobby's attention effects (hidden while a pop-up stands in front); set by the lobby screen.</summary>
    public static Action<bool>? LobbyEffectHook;

    public Dictionary<SceneID, UIBase> _dicUIs = new();
    public UIBase? _currentUI;
    public Stack<UIPopupBase> _stackPopup = new();
    public UIPopupBase? _watingPopup;
    private UIPopup_OneButton? _topNotice;

    /// <summary>Above every screen's pop-up depth: the notice that must be seen is drawn over whatever opens after it.</summary>
    public const int TopNoticeSortingOrder = 100_000;

    /// <summary>The interface camera canvases render through (none before the camera manager has made it).</summary>
    private static object? UICamera() => CameraMgr.Exists ? CameraMgr.Instance.UICAMERA : null;

    private static readonly (SceneID Id, string Class)[] s_screens =
    {
        (SceneID.CI, "UI_CI"), (SceneID.LOADING, "UI_Loading"), (SceneID.INTRO, "UI_Intro"), (SceneID.LOBBY, "UI_Lobby"),
        (SceneID.INGAME, "UI_Ingame"), (SceneID.GAME_LOADING, "UI_GameLoading"), (SceneID.TUTORIAL, "UI_Tutorial"),
    };

    // UIMgr replaces the base's creation step: the first instance simply stays.
    public override void Awake() => GameObject.DontDestroyOnLoad(gameObject);

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        UIArt.Register();
        UIAniLayout.Register();
        UILayoutLoader.TextFilter = LayoutTexts.Localise;
        UILayoutLoader.RegisterTemplatePath("Prefabs/UI/");
        _dicUIs.Clear();
        foreach (var (id, cls) in s_screens)
        {
            string full = UIBase.ClassPrefix + cls;
            var screen = UIClassList.Create(full);
            if (screen == null) { Log.Error(full + " type is null"); continue; }
            _dicUIs[id] = screen;
        }
        SetHideFlags(0);
        UISystem.Attach(GameHost.Current);
        GameAppHooks.OnBackKey = OnBackKey;
        GameAppHooks.OnCloseRequest = AskToQuit;
        GameAppHooks.OnQuit -= OnQuit;
        GameAppHooks.OnQuit += OnQuit;
        return true;
    }

    public void Terminate()
    {
        foreach (var ui in _dicUIs.Values) ui.Terminate();
        _dicUIs.Clear();
        if (GameAppHooks.OnBackKey == OnBackKey) GameAppHooks.OnBackKey = null;
        if (GameAppHooks.OnCloseRequest == AskToQuit) GameAppHooks.OnCloseRequest = null;
        GameAppHooks.OnQuit -= OnQuit;
        Release();
    }

    /// <summary>
    /// Quitting writes every player record, in the lobby and in a match alike (the close button and a
    /// termination signal quit from anywhere), so nothing the player has is left unsaved. Before the lobby the
    /// records may not be loaded yet, and writing them would put fresh ones over the player's saves.
    /// </summary>
    private static void OnQuit()
    {
        if (!Exists || !CommonData.Exists) return;
        if (Instance._currentUI is UI_Lobby || UIShared.CurrentSceneID == SceneID.INGAME) CommonData.Instance.SaveAllData();
    }

    /// <summary>
    /// The window's close button: the same quit question the back key asks in the lobby, over whatever is open.
    /// Pressed again while the question is up, it is taken as the answer.
    /// </summary>
    private bool AskToQuit()
    {
        if (_currentUI == null) return false;
        foreach (var open in _stackPopup)
            if (open is UIPopup_Quit) return false;
        return AddUIPopup("UIPopup_Quit") != null;
    }

    /// <summary>The device back key (Escape): the lobby once its tutorials are done, and the match scenes, where it offers to leave.</summary>
    private void OnBackKey()
    {
        // The notice on top answers the back key first, as it is what the player sees.
        if (_topNotice != null)
        {
            if (!_topNotice.m_bEndPopAni) _topNotice.Close(400100015);
            return;
        }
        switch (UIShared.CurrentSceneID)
        {
            case SceneID.LOBBY:
                // Only once the tutorials are done, and only over the lobby screen itself.
                var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL);
                if (SaveUserData.IsTutorialComplete() && tutorial != null && tutorial.m_bLobbyTutorial && _currentUI is UI_Lobby) PopUIPopup(false);
                break;
            case SceneID.INGAME:
            case SceneID.TUTORIAL:
                // The desktop has no other back key in a match: it closes the top pop-up or offers to leave.
                PopUIPopup(false);
                break;
        }
    }

    public override void Update()
    {
        _currentUI?.OnUpdate();
        if (_stackPopup.Count > 0) _stackPopup.Peek().OnUpdate();
    }

    // ---- scene life ----

    public bool OnLoadUI(SceneID id)
    {
        _currentUI = null;
        _currentUI = FindUI(id);
        if (_currentUI == null)
        {
            Log.Error($"UIMgr OnLoadUI {id} not found");
            return false;
        }
        string path = "Prefabs/UI/" + (_currentUI.UIID ?? "").Substring(Math.Min(14, (_currentUI.UIID ?? "").Length));
        if (!_currentUI.Initialize(path, RootTransform ?? transform)) return false;
        FitToSafeArea(_currentUI.UIROOT);
        var canvas = _currentUI.UIROOT?.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.planeDistance = id == SceneID.INGAME ? 720f : 1f;
            canvas.worldCamera = UICamera();
        }
        return true;
    }

    /// <summary>
    /// A screen's root covers the display's safe area (a desktop window up to the portrait shape, the centred
    /// portrait column of a wider one) and clips to it, so side-by-side pages never show beside the one in view.
    /// </summary>
    private static void FitToSafeArea(GameObject? root)
    {
        if (root == null || root.GetComponent<SafeAreaController>() != null) return;
        root.AddComponent<CanvasPropertyOverrider>();
        root.AddComponent<SafeAreaController>();
        if (root.GetComponent<RectMask>() == null) root.AddComponent<RectMask>();
    }

    public bool OnEnter()
    {
        if (_currentUI == null) return false;
        var canvas = _currentUI.UIROOT?.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.planeDistance = _currentUI is UI_Ingame || _currentUI.UIID == UIBase.ClassPrefix + "UI_Tutorial" ? 720f : 1f;
            canvas.worldCamera = UICamera();
        }
        return _currentUI.OnEnter();
    }

    public void OnLeave() => _currentUI?.OnLeave();

    public void UnLoadUI()
    {
        if (_currentUI == null) return;
        int count = _stackPopup.Count;
        for (int i = 0; i < count; i++) PopUIPopup(true);
        _currentUI.Terminate();
        _currentUI = null;
    }

    // ---- screens ----

    public T? GetCurrentUI<T>() where T : UIBase => _currentUI as T;
    public UIBase? CurrentUI => _currentUI;

    public UIBase? FindUI(SceneID id)
    {
        if (_dicUIs.TryGetValue(id, out var ui)) return ui;
        Log.Error($"UIMgr - FindUI - id = {id}");
        return null;
    }

    public UIBase? FindUI(string uiID) => _dicUIs.Values.FirstOrDefault(u => u.UIID == uiID);

    // ---- pop-ups ----

    private UIPopupBase? OpenPopup(string className)
    {
        var obj = UIClassList.Create(UIBase.ClassPrefix + className) as UIPopupBase;
        if (obj == null) { Log.Error(className + " type is null"); return null; }
        if (!obj.Initialize("Prefabs/UI/Popup/" + className, RootTransform ?? transform))
        {
            // A half-made pop-up leaves nothing behind.
            obj.Terminate();
            return null;
        }
        if (obj.CANVAS != null) { obj.CANVAS.planeDistance = 1f; obj.CANVAS.worldCamera = UICamera(); }
        obj.OnEnter();
        return obj;
    }

    public UIPopupBase? AddUIPopup(string className)
    {
        var obj = OpenPopup(className);
        if (obj == null) return null;
        _stackPopup.Push(obj);
        return obj;
    }

    public void PopUIPopup(bool _unload)
    {
        if (_stackPopup.Count == 0)
        {
            switch (UIShared.CurrentSceneID)
            {
                case SceneID.LOBBY:
                    AddUIPopup("UIPopup_Quit");
                    break;
                case SceneID.INGAME:
                    // The match screen asks its own leave question, so the back key leaves the way its options
                    // button does (a league match is given up, not walked out of).
                    if (_currentUI is UI_Ingame hud)
                    {
                        if (!UI_Ingame.LeaveLockedByTutorial()) hud.OfferLeave();
                        break;
                    }
                    OpenLeaveMatchDialog();
                    UIShared.SendSceneEvent(SceneMsgID.INGAME_PAUSE);
                    break;
            }
            return;
        }
        var top = _stackPopup.Peek();
        if (top.m_bEscapeBlock) return;
        if (top.m_uEscapeAction != null)
        {
            if (!_unload) top.m_uEscapeAction();
            return;
        }
        if (!top.m_bEndPopAni)
        {
            top.Close(400100015);
            return;
        }
        _stackPopup.Pop();
        Dispose(top);
    }

    /// <summary>Removes one pop-up wherever it stands in the stack (a lower pop-up whose hide clip ended).</summary>
    public void RemovePopup(UIPopupBase popup)
    {
        if (popup == _topNotice)
        {
            _topNotice = null;
            Dispose(popup);
            return;
        }
        if (!_stackPopup.Contains(popup)) return;
        var rest = _stackPopup.Where(p => p != popup).Reverse().ToList();
        _stackPopup.Clear();
        foreach (var p in rest) _stackPopup.Push(p);
        Dispose(popup);
    }

    private static void Dispose(UIPopupBase p)
    {
        p.OnLeave();
        p.Terminate();
    }

    private void OpenLeaveMatchDialog()
    {
        if (AddUIPopup("UIPopup_TwoButton") is not UIPopup_TwoButton dlg) return;
        dlg.InitNoticWindow(UIShared.Text(900000009), UIShared.Text(900000123), UIShared.Text(900000017), () =>
        {
            dlg.Close(400100015);
            UIShared.PlaySFX(400100005);
            dlg.m_uRightEndEvent = () => UIShared.SendSceneEvent(SceneMsgID.INGAME_RETURN_LOBBY);
        });
    }

    public void PopAllUIPopup()
    {
        int count = _stackPopup.Count;
        for (int i = 0; i < count; i++) Dispose(_stackPopup.Pop());
    }

    public UIPopupBase? PeekCurrentPopup() => _stackPopup.Count > 0 ? _stackPopup.Peek() : null;

    public UIPopupBase? PeekExistPopup(string PopupName)
    {
        string full = UIBase.ClassPrefix + PopupName;
        return _stackPopup.FirstOrDefault(p => p.UIID == full);
    }

    public int PopupCount() => _stackPopup.Count;

    public UIPopupBase? AddWatingUIPopup(string className)
    {
        if (_watingPopup != null) return null;
        var obj = OpenPopup(className);
        if (obj == null) return null;
        _watingPopup = obj;
        return obj;
    }

    public void PopWatingUIPopup()
    {
        if (_watingPopup == null) return;
        if (!_watingPopup.m_bEndPopAni) { _watingPopup.Close(400100015); return; }
        var w = _watingPopup;
        _watingPopup = null;
        Dispose(w);
    }

    public bool IsWating() => _watingPopup != null;

    // ---- the notice on top ----

    /// <summary>The notice on top of everything while it is open (see <see cref="ShowTopNotice"/>).</summary>
    public UIPopup_OneButton? TopNotice => _topNotice;

    /// <summary>
    /// A notice the player must see whatever is open: it stands apart from the pop-up stack, so no flow that
    /// clears or pops the stack (a scene change, the league card, the match) takes it away unseen; it is drawn
    /// above every screen and pop-up, the first-run questions included, and takes the presses until its button
    /// closes it. False when it could not be opened (no screen yet, or one is already up).
    /// </summary>
    public bool ShowTopNotice(string desc)
    {
        if (_topNotice != null || _currentUI == null) return false;
        if (OpenPopup("UIPopup_OneButton") is not UIPopup_OneButton p) return false;
        p.InitWindow(UIShared.Text(900000009), desc, UIShared.Text(900000017), null, false);
        if (p.CANVAS != null) p.CANVAS.sortingOrder = TopNoticeSortingOrder;
        _topNotice = p;
        return true;
    }

    /// <summary>The waiting pop-up while it is up.</summary>
    public UIPopupBase? WatingPopup => _watingPopup;

    // ---- dialog shortcuts ----

    public bool CreateNoticPopup(string _desc, Action? _action)
    {
        if (AddUIPopup("UIPopup_OneButton") is not UIPopup_OneButton p) return false;
        p.InitWindow(UIShared.Text(900000009), _desc, UIShared.Text(900000017), _action, false);
        return true;
    }

    public bool CreateNoticPopup_TwoButton(string _desc, string _rightBtnName, Action? _rightAction)
    {
        if (AddUIPopup("UIPopup_TwoButton") is not UIPopup_TwoButton p) return false;
        p.InitNoticWindow(UIShared.Text(900000009), _desc, _rightBtnName, _rightAction);
        return true;
    }

    public bool CreateTwoButton_Icon(string _title, string _desc, string _leftName, string _rightName, string _rightIcon, Action? _left, Action? _right)
    {
        if (AddUIPopup("UIPopup_TwoButton_Icon") is not UIPopup_TwoButton_Icon p) return false;
        p.UpdateTwoButton(_title, _desc, _leftName, _rightName, _rightIcon, _left, _right);
        return true;
    }

    /// <summary>The not-enough-currency question; its right button leads to the lobby shop.</summary>
    public void CreateLackGoodsPopup(bool goldorJewel)
    {
        if (AddUIPopup("UIPopup_TwoButton") is not UIPopup_TwoButton p) return;
        p.InitNoticWindow(UIShared.Text(900000009), UIShared.Text(goldorJewel ? 900000779 : 900000806), UIShared.Text(900000063), () =>
        {
            PopAllUIPopup();
            LackGoodsShopHook?.Invoke(goldorJewel);
        });
    }

    /// <summary>Opens the lobby shop at gold (true) or gem (false) goods; set by the lobby screen.</summary>
    public static Action<bool>? LackGoodsShopHook;

    // ---- interface services ----

    public Sprite? LoadUI(string? _fileName)
    {
        if (string.IsNullOrEmpty(_fileName)) return null;
        string path = string.Format("{0}/Image/{1}", "Prefabs/UI", _fileName);
        var s = AssetRegistry.Load<Sprite>(path);
        if (s == null) Log.Error($"[UIMgr.LoadUI] Load Fail Sprite UI. UI Path = {path}");
        return s;
    }

    public GameObject? CreateUIObject(string path, Transform? parent)
    {
        if (!AssetRegistry.HasTemplate(path))
        {
            Log.Error($"[UIMgr : CreateUIObject] Not Found Prefab. Path = {path}");
            return null;
        }
        var inst = AssetRegistry.Instantiate(path);
        if (inst == null)
        {
            Log.Error($"[UIMgr : CreateUIObject] Not Found Prefab. Path = {path}");
            return null;
        }
        return Place(inst, parent);
    }

    /// <summary>Places a made instance under a parent at scale 1 and anchored position zero.</summary>
    public GameObject? CreateUIObject(Func<GameObject?> template, Transform? parent)
    {
        GameObject? inst;
        try { inst = template(); }
        catch (Exception ex) { Log.Error($"[UIMgr : CreateUIObject] Instantiate failed: {ex.Message}"); return null; }
        if (inst == null) { Log.Error("[UIMgr : CreateUIObject] Instantiate failed"); return null; }
        return Place(inst, parent);
    }

    private static GameObject? Place(GameObject inst, Transform? parent)
    {
        var rt = inst.GetComponent<RectTransform>();
        if (rt == null)
        {
            Log.Error("[UIMgr : CreateUIObject] RectTransform component is missing");
            GameObject.Destroy(inst);
            return null;
        }
        inst.transform.SetParent(parent, true);
        inst.transform.localScale = Vector3.One;
        rt.anchoredPosition3D = Vector3.Zero;
        return inst;
    }

    public void UpdateScrollContentSize(E_SCROLL_VIEW_DIRECTION _dir, RectTransform? _rt, int count)
    {
        var grid = _rt?.gameObject.GetComponent<GridLayoutGroup>();
        if (_rt == null || grid == null) return;
        Rect r = _rt.rect;
        if (_dir == E_SCROLL_VIEW_DIRECTION.COLUMN)
            _rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, count * grid.cellSize.Y + count * grid.spacing.Y);
        else
            _rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, count * grid.cellSize.X + count * grid.spacing.X);
        _ = r;
    }

    public EventTrigger.Entry CreateEventTriggerEntity(EventTriggerType _eventType, Action _action)
    {
        var e = new EventTrigger.Entry { eventID = _eventType };
        e.callback.AddListener(_ => _action());
        return e;
    }

    /// <summary>The stage's picture on a target image (0 or less: the current league stage).</summary>
    public static void SetStageImage(GameObject? _targeObject, int _index)
    {
        var img = _targeObject?.GetComponent<Image>();
        if (img == null) return;
        if (_index <= 0) _index = SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP)?.m_iLastleagueGroup ?? 0;
        var stage = new StageInfo();
        stage.Initialize(_index);
        img.sprite = Instance.LoadUI(stage.m_sStageSprite);
    }

    /// <summary>The stage's pin picture on a target image.</summary>
    public static void SetStagePinImage(GameObject? _targeObject, int _index)
    {
        var img = _targeObject?.GetComponent<Image>();
        if (img == null) return;
        var stage = new StageInfo();
        stage.Initialize(_index);
        img.sprite = Instance.LoadUI(stage.m_sPinSprite);
    }

    public static void SetRandomStageImage(GameObject? _targeObject)
    {
        var img = _targeObject?.GetComponent<Image>();
        if (img == null) return;
        img.sprite = Instance.LoadUI(string.Format("Stage_Lobby_0{0}", Random.Shared.Next(1, 10)));
    }

    // Fill ratios of gauges.
    public static void SetRatio(GameObject? go, float ratio)
    {
        if (go == null) return;
        var img = go.GetComponent<Image>();
        if (img != null) SetRatio(img, ratio);
    }

    public static void SetRatio(Transform? trans, float ratio) { if (trans != null) SetRatio(trans.gameObject, ratio); }

    public static void SetRatio(Image? img, float ratio)
    {
        if (img == null) return;
        if (img.type == ImageType.Sliced)
        {
            var rt = img.rectTransform;
            if (Vector2.DistanceSquared(rt.anchorMin, rt.anchorMax) < 1e-10f) return;
            rt.anchorMax = new Vector2(Math.Clamp(ratio, 0f, 1f), rt.anchorMax.Y);
            return;
        }
        img.fillAmount = ratio;
    }

    public static void SetRatio(Image? img, Image? slicedImg, float ratio)
    {
        if (slicedImg != null) SetRatio(slicedImg.gameObject, ratio);
        else SetRatio(img, ratio);
    }
}
