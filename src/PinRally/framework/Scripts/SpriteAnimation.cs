/*
 * Steps an Image through listAni on a timer while isEnable is set, wrapping to the first picture
 * after the last.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>A flip-book: shows its pictures one after another, each for <see cref="delayTime"/> seconds.</summary>
public class SpriteAnimation : Component
{
    public Image? sprite;
    public List<Sprite> listAni = new();
    public float delayTime;
    public bool isEnable;
    public int curFrame;
    public float curTime;

    public override void Start()
    {
        if (sprite != null && listAni.Count > 0) sprite.sprite = listAni[0];
        curTime = 0f;
    }

    public override void Update()
    {
        // curTime is kept while disabled, so re-enabling continues the interrupted picture.
        if (!isEnable || listAni.Count == 0) return;
        curTime += Time.deltaTime;
        if (curTime <= delayTime) return;
        // One picture at most per Update; time beyond delayTime is dropped, not carried over.
        curFrame = curFrame + 1 >= listAni.Count ? 0 : curFrame + 1;
        if (sprite != null) sprite.sprite = listAni[curFrame];
        curTime = 0f;
    }
}
