/*
 * Wraps one carousel tile so that the same object can be offered again for different balls. The
 * constructor finds the child controls and attaches the button listener once; after that Reuse
 * swaps the ball and redraws through Update, and Hide puts the tile away without destroying it. A
 * child the tile lacks is kept as null and skipped when drawing.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>One tile of the ball carousel: the ball it offers, its picture, level and kind, and its button.</summary>
public class UI_IngameBall
{
    public IngameBallData? m_sIngameBall;
    public GameObject? m_ugRoot;
    public RectTransform? m_urtRoot;
    public Image? img_BallIcon;
    public Text? txt_Level;
    public Text? txt_Name;
    public Button? btn_IngameBall;

    public UI_IngameBall(GameObject tile, IngameBallData ball, Action<IngameBallData> press)
    {
        m_ugRoot = tile;
        m_urtRoot = tile.GetComponent<RectTransform>();
        img_BallIcon = tile.transform.Find("img_Icon")?.gameObject.GetComponent<Image>();
        txt_Level = tile.transform.Find("txt_Level")?.gameObject.GetComponent<Text>();
        txt_Name = tile.transform.Find("txt_Name")?.gameObject.GetComponent<Text>();
        btn_IngameBall = tile.GetComponent<Button>();
        // The listener reads the field at the moment of the press, not the constructor's argument.
        // After Reuse the press therefore reports the new ball, and no second listener is needed.
        btn_IngameBall?.onClick.AddListener(() => press(m_sIngameBall!));
        m_sIngameBall = ball;
        Update(ball);
    }

    public void Update(IngameBallData ball)
    {
        // If no sprite loads for the name, the tile keeps its previous picture.
        if (img_BallIcon != null) img_BallIcon.sprite = UIMgr.Instance.LoadUI(ball.m_sSpriteName) ?? img_BallIcon.sprite;
        if (txt_Name != null)
        {
            txt_Name.text = BallText.CategoryName(ball);
            txt_Name.color = BallText.CategoryColor(ball);
        }
        if (txt_Level != null)
        {
            bool novice = (E_ITEM_CATEGORY_DETAIL)ball.m_eDetailType == E_ITEM_CATEGORY_DETAIL.NOVICE_BALL;
            // Novice balls show no level; the text is still written, but on a hidden label.
            txt_Level.gameObject.SetActive(!novice);
            txt_Level.text = BallText.IsMaxLevel(ball) ? "LV.MAX" : string.Format("LV.{0}", ball.m_iLevel);
        }
    }

    /// <summary>The tile offers another ball (or the same again): shown, pressable, last in its row.</summary>
    public void Reuse(IngameBallData ball)
    {
        if (m_ugRoot == null) return;
        m_sIngameBall = ball;
        m_ugRoot.transform.SetAsLastSibling();
        m_ugRoot.transform.localScale = System.Numerics.Vector3.One;
        if (m_urtRoot != null) m_urtRoot.anchoredPosition3D = System.Numerics.Vector3.Zero;
        ButtonEnable(true);
        Update(ball);
        m_ugRoot.SetActive(true);
    }

    /// <summary>Hides the tile to be offered again; false when it is gone already.</summary>
    public bool Hide()
    {
        // The pattern covers both a null root and one already destroyed.
        if (m_ugRoot is not { IsAlive: true }) return false;
        m_ugRoot.SetActive(false);
        return true;
    }

    public void ButtonEnable(bool enable)
    {
        if (btn_IngameBall != null) btn_IngameBall.interactable = enable;
    }
}
