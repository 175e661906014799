/*
 * Turns the safe area's pixels into anchor fractions of the display, so the rectangle scales with
 * its parent; SafeAreaController calls this for each overrider below its canvas.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>Stretches its rectangle over the display's safe area, less the unsafe strip the controller passes.</summary>
public class CanvasPropertyOverrider : Component
{
    public bool isSafeCanvas = true;
    public int additionalSortingOrder;

    public void UpdateCanvasProperty(int rootSortingOrder, Rect offset)
    {
        var (safe, w, h) = SafeAreaController.Display();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SafeArea : {0}, {1}, {2}, {3}, Screen : {4}, {5}", safe.x, safe.y, safe.width, safe.height, w, h));
        if (!isSafeCanvas) return;
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.anchoredPosition = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        // offset.height raises the bottom edge and offset.y lowers the top: with h 2000, safe.y
        // 100, safe.height 1800 and a 50-pixel strip, y runs from 0.075 to 0.95.
        rt.anchorMin = new Vector2((offset.x + safe.x) / w, (offset.height + safe.y) / h);
        rt.anchorMax = new Vector2((safe.x + safe.width - offset.width) / w, (safe.y + safe.height - offset.y) / h);
    }
}
