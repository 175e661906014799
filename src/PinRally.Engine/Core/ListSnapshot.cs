using System.Buffers;

namespace PinRally.Engine.Core;

/// <summary>
/// A copy of a list to walk while the walk's callbacks change the list, in an array lent by the shared pool and
/// given back (cleared, so it holds no object alive) when disposed. Walks that run every frame copy nothing new.
/// </summary>
internal ref struct ListSnapshot<T>
{
    private T[]? _items;

    public ListSnapshot(List<T> list)
    {
        Count = list.Count;
        _items = Count == 0 ? null : ArrayPool<T>.Shared.Rent(Count);
        if (_items != null) list.CopyTo(_items);
    }

    public int Count { get; }

    public readonly T this[int i] => i < Count ? _items![i] : throw new ArgumentOutOfRangeException(nameof(i));

    public void Dispose()
    {
        if (_items == null) return;
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
        _items = null;
    }
}
