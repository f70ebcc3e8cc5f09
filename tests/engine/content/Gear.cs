/*
 * Component with a field for each kind of value the template tests read: numbers, enum, colour,
 * list, references, asset and nested object.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Content;

public sealed class Gear : Component
{
    public float Speed;
    public Utensil Kind;
    public Color Tint;
    public Vector3[] Offsets = [];
    public Transform? Pivot;
    public Part? Body;
    public SceneObject? Self;
    public SceneObject? Prefab;
    public Tuning? Settings;
    public GearNested? Nested;
    public bool WokeUp;

    /// <summary>
    /// The attribute lets a document set this private field as "_count".
    /// </summary>
    [SerializeField]
    private int _count;

    public int Count => _count;

    protected internal override void Awake() => WokeUp = true;
}
