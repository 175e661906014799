using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>An effect text's own motion: it lands big, settles to its size and fades out at the end of its time.</summary>
public class EffectTextPop : Component
{
    public float m_fLifeTime = 1.2f;
    public const float POP_TIME = 0.18f;
    public const float FADE_TIME = 0.35f;
    private float m_fTime;

    public override void OnEnable() => m_fTime = 0f;

    public override void Update()
    {
        m_fTime += Time.deltaTime;
        float pop = Math.Clamp(m_fTime / POP_TIME, 0f, 1f);
        float s = 1.8f - 0.8f * pop;
        transform.localScale = new Vector3(s, s, 1f);
        float fade = Math.Clamp((m_fLifeTime - m_fTime) / FADE_TIME, 0f, 1f);
        if (gameObject.GetComponent<Text>() is { } text) text.alpha = fade;
    }
}
