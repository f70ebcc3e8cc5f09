/*
 * Holds path corners in an array that grows by doubling and is kept through Clear, so one instance
 * can serve many queries; only the first CornerCount entries are live.
 */
using System.Numerics;

namespace Hearth.Navigation;

/// <summary>A reusable result buffer for path queries: the corner points of the path, first the start, last the end.</summary>
public sealed class NavPath
{
    private Vector3[] _corners;

    public NavPath(int capacity = 16)
    {
        // At least two slots, because Add grows by doubling and a length of 0 would stay 0.
        _corners = new Vector3[Math.Max(2, capacity)];
    }

    public int CornerCount { get; private set; }

    public NavPathStatus Status { get; internal set; }

    /// <summary>
    /// A view of the current array, not a copy: later edits show through it until Add has to move
    /// to a larger array.
    /// </summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    public Vector3 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)CornerCount)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {CornerCount} corners.");
            }

            return _corners[index];
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.None;
    }

    internal void SetCorner(int index, Vector3 corner) => _corners[index] = corner;

    internal void RemoveRange(int index, int count)
    {
        Array.Copy(_corners, index + count, _corners, index, CornerCount - index - count);
        CornerCount -= count;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }

        _corners[CornerCount++] = corner;
    }
}
