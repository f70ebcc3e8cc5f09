using System.Numerics;
using Hearth;

/// <summary>One object of a track piece that is moved or switched off at random when the piece is laid.</summary>
[Serializable]
public sealed record RandomizeAfterGenerate
{
    public Transform? Object;

    public bool IsNeedRandomPosition;

    public Vector3 RandomLocalPositionFrom;

    public Vector3 RandomLocalPositionTo;

    public bool IsNeedRandomizeActiveObject;

    public float RandomEnable = 1f;
}
