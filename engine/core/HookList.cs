/*
 * Keeps the components that get one kind of per-frame hook and calls them in ascending execution
 * order. Each bucket holds one order value, and each component's HookSlot records its bucket and
 * index, so Remove needs no search. Run raises _iterating while it calls out; until that falls
 * back to zero, Remove only leaves holes, which Compact then closes.
 */
namespace Hearth;

/// <summary>
/// Components that receive one per-frame hook, grouped by execution order. Removal during a pass only clears the
/// slot; the list is compacted after the pass, so a pass never skips or repeats an entry.
/// </summary>
internal sealed class HookList
{
    private readonly HookKind _kind;
    private readonly List<Bucket> _buckets = [];
    /// <summary>
    /// A depth rather than a flag, so a pass started inside another does not compact arrays the
    /// outer one is still walking.
    /// </summary>
    private int _iterating;

    public HookList(HookKind kind) => _kind = kind;

    public int Count { get; private set; }

    public void Add(Component component, int order)
    {
        ref HookSlot slot = ref component.Slot(_kind);
        if (slot.Bucket != null)
        {
            return;
        }

        Bucket bucket = BucketFor(order);
        if (bucket.Count == bucket.Items.Length)
        {
            Array.Resize(ref bucket.Items, Math.Max(16, bucket.Items.Length * 2));
        }

        slot.Bucket = bucket;
        slot.Index = bucket.Count;
        bucket.Items[bucket.Count++] = component;
        Count++;
    }

    public void Remove(Component component)
    {
        ref HookSlot slot = ref component.Slot(_kind);
        if (slot.Bucket == null)
        {
            return;
        }

        slot.Bucket.Items[slot.Index] = null;
        slot.Bucket.Holes++;
        slot.Bucket = null;
        Count--;
        if (_iterating == 0)
        {
            Compact();
        }
    }

    public void Run(EngineHost host)
    {
        _iterating++;
        try
        {
            for (int b = 0; b < _buckets.Count; b++)
            {
                Bucket bucket = _buckets[b];
                // Count and Items are read afresh at each step, so a component appended to this
                // bucket during the pass is reached, even after a resize.
                for (int i = 0; i < bucket.Count; i++)
                {
                    Component? c = bucket.Items[i];
                    if (c == null || c.DestroyQueued)
                    {
                        continue;
                    }

                    host.Invoke(c, _kind);
                }
            }
        }
        finally
        {
            _iterating--;
        }

        if (_iterating == 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        for (int b = 0; b < _buckets.Count; b++)
        {
            Bucket bucket = _buckets[b];
            if (bucket.Holes == 0)
            {
                continue;
            }

            // Live entries slide down in order and their slots follow: [A, null, C] becomes [A,
            // C], C's index goes from 2 to 1, and the leftover tail reference is cleared.
            int write = 0;
            for (int read = 0; read < bucket.Count; read++)
            {
                Component? c = bucket.Items[read];
                if (c == null)
                {
                    continue;
                }

                bucket.Items[write] = c;
                c.Slot(_kind).Index = write;
                write++;
            }

            Array.Clear(bucket.Items, write, bucket.Count - write);
            bucket.Count = write;
            bucket.Holes = 0;
        }
    }

    /// <summary>
    /// Keeps buckets sorted: with orders 0 and 10 present, order 5 is inserted at index 1.
    /// </summary>
    private Bucket BucketFor(int order)
    {
        int i = 0;
        while (i < _buckets.Count && _buckets[i].Order < order)
        {
            i++;
        }

        if (i < _buckets.Count && _buckets[i].Order == order)
        {
            return _buckets[i];
        }

        var bucket = new Bucket(order);
        _buckets.Insert(i, bucket);
        return bucket;
    }

    internal sealed class Bucket(int order)
    {
        public readonly int Order = order;
        public Component?[] Items = new Component?[16];
        /// <summary>
        /// Used length of Items with holes included, whereas the list's own Count leaves them out.
        /// </summary>
        public int Count;
        public int Holes;
    }
}
