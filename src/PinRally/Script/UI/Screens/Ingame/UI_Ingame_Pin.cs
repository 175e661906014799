/*
 * Places, colours and hides the icons of a pin diagram through one zero-based list. The
 * constructor collects the icons in number order, so index 0 stands for the icon numbered 01, and
 * the update methods address pins by that index.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>One player's pin diagram: ten icons laid out as the rack, special pins coloured, fallen pins hidden.</summary>
public class UI_Ingame_Pin
{
    public List<Transform> lst_Pin = new();

    public UI_Ingame_Pin(Transform root, bool isLocal)
    {
        for (int n = 1; n <= 10; n++)
        {
            var icon = root.Find(string.Format(isLocal ? "img_Pin_{0:00}" : "img_E_Pin_{0:00}", n));
            // A missing icon is not replaced by a gap, so those after it move down one index.
            if (icon != null) lst_Pin.Add(icon);
        }
    }

    public void UpdateBatchShape(E_PIN_BATCH_SHAPE shape)
    {
        for (int k = 0; k < lst_Pin.Count; k++)
        {
            Vector2 p;
            switch (shape)
            {
                case E_PIN_BATCH_SHAPE.TRIANGLE:
                    int r = 0, start = 0;
                    // Finds row r, whose first pin is start. For k = 4 the loop stops at r = 2,
                    // start = 3, so c = 1 and the icon lands at (0, 10).
                    while (k >= start + r + 1) { start += r + 1; r++; }
                    int c = k - start;
                    p = new Vector2(c * 30f - r * 15f, r * 15f - 20f);
                    break;
                case E_PIN_BATCH_SHAPE.SQURE:
                    // Rows of four: k = 5 is column 1 of row 1, at (-15, 0).
                    p = new Vector2(k % 4 * 30f - 45f, k / 4 * 20f - 20f);
                    break;
                default:
                    return;
            }
            var rt = lst_Pin[k].gameObject.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = p;
        }
    }

    public void UpdateSprite(int index, int pinObjectId, E_OBJECT_STATE state)
    {
        if (index < 0 || index >= lst_Pin.Count) return;
        var icon = lst_Pin[index].gameObject;
        if (pinObjectId == 0 || pinObjectId == StageInfo.EMPTY_OBJECT_ID) { icon.SetActive(false); return; }
        icon.SetActive(true);
        string? sprite = state switch
        {
            E_OBJECT_STATE.REMOVE_TARGET => "pin_yellow",
            E_OBJECT_STATE.DONT_HIT_TARGET => "pin_red",
            _ => null,
        };
        // Any other state leaves the current sprite in place.
        if (sprite != null && icon.GetComponent<Image>() is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    public void UpdatePin(List<int> indexes)
    {
        foreach (int i in indexes) if (i >= 0 && i < lst_Pin.Count) lst_Pin[i].gameObject.SetActive(false);
    }

    public void ResetPinUI()
    {
        // Only visibility is restored, for hidden empty places too; sprites and positions stay as
        // they were.
        foreach (var p in lst_Pin) p.gameObject.SetActive(true);
    }
}
