namespace Hearth;

/// <summary>Where a component sits in one hook list, so removal is constant time.</summary>
internal struct HookSlot
{
    public HookList.Bucket? Bucket;
    public int Index;
}
