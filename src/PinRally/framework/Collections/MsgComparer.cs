namespace PinRally.Collections;

/// <summary>Orders due times smallest first: 1 when x is later than y, else 0 (never negative).</summary>
public sealed class MsgComparer : IComparer<float>
{
    public int Compare(float x, float y) => (double)x - (double)y > 0.0 ? 1 : 0;
}
