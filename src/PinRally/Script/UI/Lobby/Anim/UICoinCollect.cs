using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Coins flying from this node to a target node of the same screen, one after another: the reward being
/// gathered in. Each coin is its own small image, gone once it has reached the target.
/// </summary>
public class UICoinCollect : Component
{
    public const float FLIGHT_TIME = 0.6f;
    public const float STAGGER = 0.05f;
    public const float COIN_SIZE = 44f;

    public string m_sSprite = "main_icon_coin";
    public RectTransform? m_uTarget;

    private readonly List<GameObject> m_lstCoins = new();

    /// <summary>Coins on their way now.</summary>
    public int Flying => m_lstCoins.Count(c => c.IsAlive);

    /// <summary>Coins that have reached the target since this node was made.</summary>
    public int Arrived { get; private set; }

    /// <summary>Sends <paramref name="count"/> coins towards the target (nothing without a target or for 0).</summary>
    public void Collect(int count)
    {
        var own = gameObject.GetComponent<RectTransform>();
        if (own == null || m_uTarget == null || count <= 0) return;
        Vector2 to = CanvasCentre(m_uTarget) - CanvasCentre(own);
        var sprite = SpriteLibrary.Get(m_sSprite);
        for (int i = 0; i < count; i++)
        {
            var coin = new GameObject("Coin");
            coin.transform.SetParent(transform, false);
            var rt = coin.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(COIN_SIZE, COIN_SIZE);
            var img = coin.AddComponent<Image>();
            img.sprite = sprite;
            img.preserveAspect = true;
            img.raycastTarget = false;
            m_lstCoins.Add(coin);
            // A little spread at the start, so the coins read as a handful and not one image.
            float a = i * 2.399f;
            var from = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (6f + 3f * i);
            rt.anchoredPosition = from;
            UITween.Move(rt, from, to, FLIGHT_TIME, Ease.InQuad, () =>
            {
                Arrived++;
                m_lstCoins.Remove(coin);
                GameObject.Destroy(coin);
            }, i * STAGGER);
        }
    }

    private static Vector2 CanvasCentre(RectTransform rt)
    {
        var c = new Vector2[4];
        rt.GetCanvasCorners(c);
        return (c[0] + c[1] + c[2] + c[3]) / 4f;
    }
}
