namespace Tamsel;

/// <summary>
/// Subscribers of one layer event, in subscription order. Adding and removing allocate nothing once the list has
/// grown, unlike combining delegates, because streams re-subscribe every time they are handed out.
/// </summary>
/// <remarks>
/// A raise works on the list as it was when the raise began; a change made by a callback copies the list first, so
/// the running raise is not disturbed.
/// </remarks>
internal sealed class AudioCallbackList<T>
{
    private Action<T>[] _items = [];
    private int _count;
    private int _raising;

    public int Count => _count;

    public void Add(Action<T>? callback)
    {
        if (callback == null)
        {
            return;
        }

        if (_raising > 0 || _count == _items.Length)
        {
            Reallocate(_count == _items.Length ? Math.Max(4, _items.Length * 2) : _items.Length);
        }

        _items[_count++] = callback;
    }

    /// <summary>Removes the most recent registration equal to <paramref name="callback"/> (same receiver, same operation).</summary>
    public bool Remove(Action<T>? callback)
    {
        if (callback == null)
        {
            return false;
        }

        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(callback))
            {
                continue;
            }

            if (_raising > 0)
            {
                Reallocate(_items.Length);
            }

            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return true;
        }

        return false;
    }

    public void Raise(T value)
    {
        int count = _count;
        if (count == 0)
        {
            return;
        }

        Action<T>[] items = _items;
        _raising++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                items[i](value);
            }
        }
        finally
        {
            _raising--;
        }
    }

    private void Reallocate(int capacity)
    {
        var copy = new Action<T>[capacity];
        Array.Copy(_items, copy, _count);
        _items = copy;
    }
}
