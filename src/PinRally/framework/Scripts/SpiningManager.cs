/*
 * Turns a wheel while the mouse button is held and shows the prize it stops on. Update starts the
 * Spin routine, which rotates the wheel in half sections with growing waits, corrects a stop
 * between two sections and matches the final angle to PrizeName.
 */
using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using Input = PinRally.Engine.Input.Input;

namespace PinRally;

/// <summary>
/// A prize wheel: held down, it spins a random 200-299 half-section steps, fast at first and slowing in five
/// stages, then stops on a section and shows that section's prize.
/// </summary>
public class SpiningManager : Component
{
    public int section;
    public string[] PrizeName = Array.Empty<string>();
    public Text? winText;
    public float totalAngle;
    public int randVal;
    public float timeInterval;
    public int finalAngle;
    /// <summary>
    /// True while the wheel is idle; Spin clears it first and sets it last, so holding the button
    /// never overlaps two spins.
    /// </summary>
    public bool isCoroutine;

    public override void Start()
    {
        isCoroutine = true;
        // Whole-number division: 8 sections give 45 degrees, 7 give 51.
        totalAngle = section == 0 ? 0 : 360 / section;
    }

    public override void Update()
    {
        if (Input.GetMouseButton(0) && isCoroutine) StartCoroutine(Spin());
    }

    public IEnumerator Spin()
    {
        isCoroutine = false;
        randVal = GameRandom.Range(200, 300);
        timeInterval = Time.deltaTime * 0.0001f * 2f;
        for (int i = 0; i < randVal; i++)
        {
            transform.Rotate(new System.Numerics.Vector3(0f, 0f, totalAngle * 0.5f));
            // Later tests override earlier ones. With randVal 200 the waits lengthen after steps
            // 40, 100, 140, 160 and 180.
            if (i > Nearest(0.2f)) timeInterval = Time.deltaTime * 0.5f;
            if (i > Nearest(0.5f)) timeInterval = Time.deltaTime;
            if (i > Nearest(0.7f)) timeInterval = Time.deltaTime * 1.5f;
            if (i > Nearest(0.8f)) timeInterval = Time.deltaTime * 2f;
            if (i > Nearest(0.9f)) timeInterval = Time.deltaTime * 2.5f;
            yield return new WaitForSeconds(timeInterval);
        }
        int angle = (int)MathF.Round(transform.eulerAngles.Z);
        // An odd number of half steps ends between sections. With 8 sections, 203 steps from 0
        // stop at 247.5; another 22.5 gives 270, which is section 6.
        if (totalAngle > 0f && angle % (int)totalAngle != 0)
        {
            transform.Rotate(new System.Numerics.Vector3(0f, 0f, totalAngle * 0.5f));
            angle = (int)MathF.Round(transform.eulerAngles.Z);
        }
        // 360 reads back as 0: a full turn lands on the first section.
        finalAngle = angle % 360;
        Log.Info(finalAngle.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int j = 0; j < section; j++)
        {
            if ((int)(totalAngle * j) != finalAngle) continue;
            if (winText != null && j < PrizeName.Length) winText.text = PrizeName[j];
            break;
        }
        isCoroutine = true;
    }

    private int Nearest(float fraction) => (int)MathF.Round(randVal * fraction, MidpointRounding.ToEven);
}
