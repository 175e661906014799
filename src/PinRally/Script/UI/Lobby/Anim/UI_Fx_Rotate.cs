using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>Runs a hit effect round the border of its image: right, up, left, down, at <see cref="speed"/> units a second.</summary>
public class UI_Fx_Rotate : Component
{
    public const string EFFECT = "fx_hit";

    public float speed = 100f;
    public Vector3 uiPos;
    /// <summary>The image's rectangle: x, y, width, height.</summary>
    public Vector4 m_size;
    /// <summary>The effect's id; -1 for none.</summary>
    public int m_iFx_key = -1;
    public GameObject? m_FxObj;
    public Vector3 m_vStartPos;
    public float m_fAddWidth, m_fAddHeight;
    /// <summary>Leg of the path, 1 to 4; 0 stopped.</summary>
    public int m_iDir;

    public override void OnEnable()
    {
        uiPos = transform.position;
        var rt = gameObject.GetComponent<RectTransform>();
        var r = rt?.rect ?? default;
        m_size = new Vector4(r.x, r.y, r.width, r.height);
        var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        m_fAddWidth = m_fAddHeight = 0f;
        if (EffectMgr.Exists)
        {
            m_iFx_key = EffectMgr.Instance.LoadEffect(EFFECT, transform, false, -1f, EffectLoopType.NONE);
        }
        if (m_iFx_key >= 0)
        {
            m_vStartPos = new Vector3(uiPos.X - pivot.X * r.width, uiPos.Y - pivot.Y * r.height, 0f);
            EffectMgr.Instance.SetTransform(m_iFx_key, transform, m_vStartPos, Quaternion.Identity);
            m_FxObj = EffectMgr.Instance.GetEffectObject(m_iFx_key);
        }
        m_iDir = 1;
    }

    public override void Update()
    {
        if (m_iDir <= 0) return;
        Advance(Time.deltaTime * speed);
        if (m_FxObj != null && m_FxObj.IsAlive) m_FxObj.transform.localPosition = new Vector3(m_fAddWidth, m_fAddHeight, m_vStartPos.Z);
    }

    /// <summary>Moves the effect <paramref name="s"/> units along the border, turning at the corners.</summary>
    public void Advance(float s)
    {
        float w = m_size.Z, h = m_size.W;
        switch (m_iDir)
        {
            case 1: m_fAddWidth += s; if (m_fAddWidth >= w) { m_fAddWidth = w; m_iDir = 2; } break;
            case 2: m_fAddHeight += s; if (m_fAddHeight >= h) { m_fAddHeight = h; m_iDir = 3; } break;
            case 3: m_fAddWidth -= s; if (m_fAddWidth <= 0f) { m_fAddWidth = 0f; m_iDir = 4; } break;
            case 4: m_fAddHeight -= s; if (m_fAddHeight <= 0f) { m_fAddHeight = 0f; m_iDir = 1; } break;
        }
    }

    public override void OnDisable()
    {
        m_fAddWidth = m_fAddHeight = 0f;
        m_iDir = 0;
        if (m_iFx_key >= 0 && EffectMgr.Exists) EffectMgr.Instance.Release(m_iFx_key);
        m_iFx_key = -1;
        m_FxObj = null;
    }
}
