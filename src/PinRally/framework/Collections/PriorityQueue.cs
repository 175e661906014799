/*
 * Gives out the pair with the smallest priority first, as judged by the comparer. Enqueue appends
 * a pair and lifts it towards the root; Dequeue takes the root, puts the last pair in its place
 * and sinks it. Both keep one rule: no parent compares greater than its child. Enumeration and
 * CopyTo give the list's heap order, not sorted order.
 */
using System.Collections;

namespace PinRally.Collections;

/// <summary>
/// Binary heap of (priority, value) pairs kept in a list: the root at 0, the children of i at 2i + 1 and
/// 2i + 2. Pairs move only when the comparer answers greater than 0, so equal priorities are never
/// exchanged and leave in the order this heap gives (not always insertion order).
/// </summary>
public class PriorityQueue<TPriority, TValue> : ICollection<KeyValuePair<TPriority, TValue>>
{
    private readonly List<KeyValuePair<TPriority, TValue>> m_BaseHeap = new();
    private readonly IComparer<TPriority> m_ComParer;

    public PriorityQueue(IComparer<TPriority> comparer)
    {
        m_ComParer = comparer ?? throw new ArgumentNullException(nameof(comparer));
    }

    public int Count => m_BaseHeap.Count;
    public bool IsEmpty => m_BaseHeap.Count == 0;
    public bool IsReadOnly => false;

    public void Enqueue(TPriority priority, TValue value) => Insert(priority, value);

    /// <summary>
    /// With equal priorities A, B, C added in turn, A leaves first, C takes the root and isn't
    /// exchanged with B, so the order out is A, C, B.
    /// </summary>
    public KeyValuePair<TPriority, TValue> Dequeue()
    {
        if (IsEmpty) throw new InvalidOperationException("PriorityQueue is empty!!");
        var result = m_BaseHeap[0];
        DeleteRoot();
        return result;
    }

    public TValue DequeueValue() => Dequeue().Value;

    public KeyValuePair<TPriority, TValue> Peek()
    {
        if (IsEmpty) throw new InvalidOperationException("PriorityQueue is empty!!");
        return m_BaseHeap[0];
    }

    public void Add(KeyValuePair<TPriority, TValue> item) => Enqueue(item.Key, item.Value);
    public void Clear() => m_BaseHeap.Clear();
    public bool Contains(KeyValuePair<TPriority, TValue> item) => m_BaseHeap.Contains(item);
    public void CopyTo(KeyValuePair<TPriority, TValue>[] array, int iArrayIndex) => m_BaseHeap.CopyTo(array, iArrayIndex);

    /// <summary>
    /// Removes the first pair equal in both priority and value, found by a linear search, and fills
    /// the gap with the last pair.
    /// </summary>
    public bool Remove(KeyValuePair<TPriority, TValue> item)
    {
        int index = m_BaseHeap.IndexOf(item);
        if (index < 0) return false;
        int last = m_BaseHeap.Count - 1;
        m_BaseHeap[index] = m_BaseHeap[last];
        m_BaseHeap.RemoveAt(last);
        // False when the removed pair was itself the last one; nothing has moved then.
        if (index < m_BaseHeap.Count)
        {
            int moved = HeapingFromEndToBeginning(index);
            // The moved pair may come from another branch, so it can belong higher or lower. In 1,
            // 10, 2, 11, 12, 3, 4, removing 11 puts 4 below 10, and it must rise.
            if (moved == index) HeapingFromBeginningToEnd(index);
        }
        return true;
    }

    public IEnumerator<KeyValuePair<TPriority, TValue>> GetEnumerator() => m_BaseHeap.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Insert(TPriority priority, TValue value)
    {
        m_BaseHeap.Add(new KeyValuePair<TPriority, TValue>(priority, value));
        HeapingFromEndToBeginning(m_BaseHeap.Count - 1);
    }

    private int HeapingFromEndToBeginning(int iPos)
    {
        if (iPos >= m_BaseHeap.Count) return -1;
        while (iPos > 0)
        {
            int parent = (iPos - 1) / 2;
            // Stops on 0 as well as on negatives, so a comparer that answers only 1 or 0, like
            // MsgComparer, is enough.
            if (m_ComParer.Compare(m_BaseHeap[parent].Key, m_BaseHeap[iPos].Key) <= 0) break;
            ExchangeElemnts(parent, iPos);
            iPos = parent;
        }
        return iPos;
    }

    private void HeapingFromBeginningToEnd(int iPos)
    {
        if (iPos >= m_BaseHeap.Count) return;
        while (true)
        {
            int chosen = iPos;
            int left = 2 * iPos + 1, right = 2 * iPos + 2;
            if (left < m_BaseHeap.Count && m_ComParer.Compare(m_BaseHeap[iPos].Key, m_BaseHeap[left].Key) > 0) chosen = left;
            // Compares with the choice so far, so the smaller child wins: for 7 above 3 and 2,
            // left is chosen first, then right replaces it.
            if (right < m_BaseHeap.Count && m_ComParer.Compare(m_BaseHeap[chosen].Key, m_BaseHeap[right].Key) > 0) chosen = right;
            if (chosen == iPos) return;
            ExchangeElemnts(chosen, iPos);
            iPos = chosen;
        }
    }

    private void DeleteRoot()
    {
        if (m_BaseHeap.Count <= 1) { m_BaseHeap.Clear(); return; }
        int last = m_BaseHeap.Count - 1;
        m_BaseHeap[0] = m_BaseHeap[last];
        m_BaseHeap.RemoveAt(last);
        HeapingFromBeginningToEnd(0);
    }

    private void ExchangeElemnts(int a, int b) => (m_BaseHeap[a], m_BaseHeap[b]) = (m_BaseHeap[b], m_BaseHeap[a]);
}
