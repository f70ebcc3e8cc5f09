/// <summary>One thing a bot sees ahead: what it is and the part of the track it covers, in world x and z.</summary>
public struct TrackThing
{
    public TrackThingKind Kind;
    public float MinX;
    public float MaxX;
    public float MinZ;
    public float MaxZ;

    /// <summary>It moves (a kinematic body): where it is now is only a hint of where it will be.</summary>
    public bool Moving;
}
