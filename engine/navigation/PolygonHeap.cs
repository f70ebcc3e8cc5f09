/*
 * Keeps polygon numbers in heap order in _items, while _keys and _positions are indexed by
 * polygon, so a queued polygon can be re-keyed without a search. Each move of an item must update
 * _positions too, because Contains and Decrease read it. The caller must push only polygons that
 * are not queued, decrease only queued ones and pop only when Count is above zero.
 */
namespace Hearth.Navigation;

/// <summary>The open list of a path search: a binary min-heap of polygons keyed by estimated total cost.</summary>
internal sealed class PolygonHeap
{
    private readonly int[] _items;
    private readonly float[] _keys;
    private readonly int[] _positions;

    public PolygonHeap(int polygonCount)
    {
        _items = new int[Math.Max(1, polygonCount)];
        _keys = new float[Math.Max(1, polygonCount)];
        _positions = new int[Math.Max(1, polygonCount)];
        Array.Fill(_positions, -1);
    }

    public int Count { get; private set; }

    public bool Contains(int polygon) => _positions[polygon] >= 0;

    public void Clear()
    {
        // Resets just the polygons still queued, as Pop has already reset the others, so the cost
        // follows Count and not the mesh size.
        for (int i = 0; i < Count; i++)
        {
            _positions[_items[i]] = -1;
        }

        Count = 0;
    }

    public void Push(int polygon, float key)
    {
        int i = Count++;
        _items[i] = polygon;
        _keys[polygon] = key;
        _positions[polygon] = i;
        SiftUp(i);
    }

    /// <summary>Lowers the key of a polygon already in the heap.</summary>
    public void Decrease(int polygon, float key)
    {
        _keys[polygon] = key;
        SiftUp(_positions[polygon]);
    }

    public int Pop()
    {
        int top = _items[0];
        _positions[top] = -1;
        Count--;
        if (Count > 0)
        {
            _items[0] = _items[Count];
            _positions[_items[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    /// <summary>
    /// Larger parents move down into the gap and the item is written once at the end. Slot 5 is
    /// compared with slot 2, then slot 0.
    /// </summary>
    private void SiftUp(int i)
    {
        int item = _items[i];
        float key = _keys[item];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int other = _items[parent];
            if (_keys[other] <= key)
            {
                break;
            }

            _items[i] = other;
            _positions[other] = i;
            i = parent;
        }

        _items[i] = item;
        _positions[item] = i;
    }

    private void SiftDown(int i)
    {
        int item = _items[i];
        float key = _keys[item];
        while (true)
        {
            int child = (i << 1) + 1;
            if (child >= Count)
            {
                break;
            }

            // The smaller child must be the one to move up, or it would end below a sibling with a
            // larger key.
            if (child + 1 < Count && _keys[_items[child + 1]] < _keys[_items[child]])
            {
                child++;
            }

            int other = _items[child];
            if (_keys[other] >= key)
            {
                break;
            }

            _items[i] = other;
            _positions[other] = i;
            i = child;
        }

        _items[i] = item;
        _positions[item] = i;
    }
}
