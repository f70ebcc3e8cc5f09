/*
 * Holds recent paths in a ring of reusable buffers that NavMesh fills through Record when a path
 * query finishes. Three parallel arrays share a slot index, and Slot turns an age into that index
 * for the readers.
 */
using System.Numerics;

namespace Hearth.Navigation;

/// <summary>Keeps copies of the last few computed paths so a debug view can draw them.</summary>
public sealed class NavDebug
{
    private readonly Vector3[][] _paths;
    private readonly int[] _counts;
    private readonly NavPathStatus[] _statuses;
    private int _next;
    /// <summary>
    /// Counts records since the last Clear and may exceed the capacity; RecordedCount caps it.
    /// </summary>
    private int _recorded;

    public NavDebug(int capacity = 8)
    {
        if (capacity < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "NavDebug keeps at least one path.");
        }

        _paths = new Vector3[capacity][];
        for (int i = 0; i < capacity; i++)
        {
            _paths[i] = new Vector3[16];
        }

        _counts = new int[capacity];
        _statuses = new NavPathStatus[capacity];
    }

    public int Capacity => _paths.Length;

    public int RecordedCount => Math.Min(_recorded, _paths.Length);

    /// <summary>A recorded path; age 0 is the newest.</summary>
    public ReadOnlySpan<Vector3> GetPath(int age) => _paths[Slot(age)].AsSpan(0, _counts[Slot(age)]);

    public NavPathStatus GetStatus(int age) => _statuses[Slot(age)];

    public void Clear()
    {
        // The buffers stay allocated; resetting the counters is enough to make Slot reject their
        // old contents.
        _recorded = 0;
        _next = 0;
    }

    internal void Record(NavPath path)
    {
        int slot = _next;
        var corners = path.Corners;
        // Grows to twice the need so that slightly longer paths later fit without another
        // allocation.
        if (_paths[slot].Length < corners.Length)
        {
            _paths[slot] = new Vector3[corners.Length * 2];
        }

        corners.CopyTo(_paths[slot]);
        _counts[slot] = corners.Length;
        _statuses[slot] = path.Status;
        _next = (_next + 1) % _paths.Length;
        _recorded++;
    }

    private int Slot(int age)
    {
        // The unsigned comparison also rejects negative ages.
        if ((uint)age >= (uint)RecordedCount)
        {
            throw new ArgumentOutOfRangeException(nameof(age), age, $"{RecordedCount} paths are recorded.");
        }

        // Adding a multiple of the length keeps the sum non-negative before the modulo. With
        // capacity 8 and _next at 2, age 0 is slot 1 and age 3 is slot 6.
        return (_next - 1 - age + _paths.Length * 2) % _paths.Length;
    }
}
