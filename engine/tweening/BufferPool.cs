/*
 * Lends out arrays through Rent and takes them back through Return; a rented array may be longer
 * than asked for and, for element types without references, still holds old values.
 */
namespace Hearth;

/// <summary>Arrays handed between tween slots so that paths and sequences reuse buffers once warmed up.</summary>
internal sealed class BufferPool<T>
{
    private readonly List<T[]> _free = new(16);

    public T[] Rent(int minimumLength)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            T[] candidate = _free[i];
            if (candidate.Length >= minimumLength)
            {
                // The last entry fills the gap, so removal shifts nothing; the order of free
                // buffers does not matter.
                _free[i] = _free[^1];
                _free.RemoveAt(_free.Count - 1);
                return candidate;
            }
        }

        return new T[Math.Max(8, minimumLength)];
    }

    public void Return(T[]? buffer, int usedLength)
    {
        if (buffer == null)
        {
            return;
        }

        if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            // Drops references so that pooled arrays don't keep objects alive; usedLength must
            // cover every slot written.
            Array.Clear(buffer, 0, Math.Min(usedLength, buffer.Length));
        }

        _free.Add(buffer);
    }
}
