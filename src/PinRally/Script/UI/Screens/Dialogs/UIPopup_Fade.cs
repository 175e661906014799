using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The full-screen black fade: out from black in half a second (then it removes itself), or in to black.</summary>
public class UIPopup_Fade : UIPopupBase
{
    public Image? m_uFadeImage;
    public E_FADE m_eFade;
    public float m_fFadeDirection;
    public float m_fFadeValue;
    public Action? m_uFadeEndEvent;

    public UIPopup_Fade() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Fade";

    public override bool OnEnter()
    {
        m_uFadeImage = _dicControlList.TryGetValue("img_BG", out var bg) ? bg.GetComponent<Image>() : null;
        // Without its picture the fade has nothing to show; it leaves on its first frame and takes no other pop-up with it.
        m_bEndPopAni = true;
        return base.OnEnter();
    }

    public void SetFadeState(E_FADE kind)
    {
        m_eFade = kind;
        switch (kind)
        {
            case E_FADE.FADE_OUT:
                m_fFadeDirection = -1f; m_fFadeValue = 1f; SetColor(1f);
                break;
            case E_FADE.FADE_IN:
                m_fFadeDirection = 1f; m_fFadeValue = 0f; SetColor(0f);
                break;
        }
    }

    public void SetFadeState(E_FADE kind, Action? endAction)
    {
        SetFadeState(kind);
        m_uFadeEndEvent = endAction;
    }

    private void SetColor(float a)
    {
        if (m_uFadeImage != null) m_uFadeImage.color = new System.Numerics.Vector4(0f, 0f, 0f, a);
    }

    public override void OnUpdate()
    {
        if (m_uFadeImage == null)
        {
            UIMgr.Instance.RemovePopup(this);
            return;
        }
        if (m_eFade is not (E_FADE.FADE_IN or E_FADE.FADE_OUT)) return;
        m_fFadeValue += 2f * Time.deltaTime * m_fFadeDirection;
        var c = m_uFadeImage.color;
        c.W = Math.Clamp(m_fFadeValue, 0f, 1f);
        m_uFadeImage.color = c;
        if (m_fFadeValue <= 0f && m_eFade == E_FADE.FADE_OUT)
        {
            UIMgr.Instance.PopUIPopup(false);
            m_uFadeEndEvent?.Invoke();
        }
    }

    public override void OnLeave() { }
}
