/*
 * Lists the rows of the language table as buttons and applies the one pressed. OnEnter has
 * FillList create a slot per row, and each slot remembers only its row index. OnClick_Language
 * reads the table again and turns that index back into a language, so both reads must give the
 * rows in the same order. ChangeLanguage then switches and saves, after which the lobby is
 * refreshed and the window closes.
 */
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The display languages of the language table; a choice switches the game's language and saves it.</summary>
public class UIPopup_Language_Window : UIPopupBase
{
    private const string ContentPath = "img_Background/Scroll View/Viewport/Content";
    private const string SlotTemplate = "Prefabs/UI/UIParts/btn_Language";
    /// <summary>The face of the language in use (the other rows keep the template's).</summary>
    public const string CURRENT_FACE = "btn_07";

    public UIPopup_Language_Window() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Language_Window";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        bool ok = base.OnEnter();
        FillList();
        return ok;
    }

    /// <summary>
    /// A missing table gives an empty list, so the window opens without rows instead of failing.
    /// </summary>
    private static List<LanguageTable> Rows() => KDataTableMgr.Instance.FindEx<KLanguageTable>()?.Rows.ToList() ?? new();

    private void FillList()
    {
        var content = FindPath(ContentPath);
        if (content == null) return;
        var rows = Rows();
        int n = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var slot = AssetRegistry.Instantiate(SlotTemplate);
            // Without the template no further slot can be made; n then holds only the slots really
            // created, and the height below matches them.
            if (slot == null) break;
            slot.transform.SetParent(content, false);
            slot.transform.localScale = Vector3.One;
            slot.name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Language_Item_0{0}", i);
            if (slot.transform.Find("txt_Language_Name")?.gameObject.GetComponent<Text>() is { } label)
                label.text = CommonData.Instance.GetLocalString(rows[i].m_nLanguageLocalID);
            // The lambda needs its own copy: a for variable is shared by all passes, so every
            // button would otherwise send the final rows.Count, which OnClick_Language rejects.
            int index = i;
            slot.GetComponent<Button>()?.onClick.AddListener(() => OnClick_Language(index));
            // The language in use stands out, so the player sees which one a press would change from.
            if ((LANGUAGE)rows[i].m_nLanguageType == CommonData.Instance.curLanguage
                && slot.GetComponent<Image>() is { } face && UIMgr.Instance.LoadUI(CURRENT_FACE) is { } current) face.sprite = current;
            n++;
        }
        // The content's height follows the slot count, one cell and one spacing for each: 3 slots
        // with cells 80 high and spacing 10 give 3 * 80 + 3 * 10 = 270. The width is kept.
        if (content.gameObject.GetComponent<GridLayoutGroup>() is { } grid && content.gameObject.GetComponent<RectTransform>() is { } rect)
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, n * grid.cellSize.Y + n * grid.spacing.Y);
    }

    public override bool InitializeUI()
    {
        SetTextValue("txt_Name", CommonData.Instance.GetLocalString(900000149));
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => { UIShared.PlayCommonButtonSound(); Close(400100015); });
        return base.RegisterControls();
    }

    public void OnClick_Language(int _index)
    {
        var rows = Rows();
        if (_index < 0 || _index >= rows.Count) return;
        UIShared.PlayCommonButtonSound();
        ChangeLanguage((LANGUAGE)rows[_index].m_nLanguageType);
        // Refreshed after the switch, so that the lobby redraws with the new language already set.
        // Picking the language in use also gets here, as ChangeLanguage merely returns early.
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.RefreshUI();
        Close(400100015);
    }

    public void ChangeLanguage(LANGUAGE type)
    {
        var c = CommonData.Instance;
        if (type == c.curLanguage) return;
        // The running language is set first, then copied into the option record, which must hold
        // the new value before SaveData is called for it.
        c.CURR_LANGUAGE = type;
        if (SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION) is { } option) option.m_iLanguage = (int)type;
        c.SaveData(E_USER_DATA.DATA_OPTION);
        c.SaveSynchronise();
    }
}
