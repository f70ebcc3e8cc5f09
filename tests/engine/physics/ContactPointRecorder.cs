using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>Keeps the contact points of the last collision callback its object received.</summary>
public sealed class ContactPointRecorder : Component
{
    public List<Vector3> Points { get; } = [];

    protected internal override void OnCollisionStay(Collision collision)
    {
        Points.Clear();
        for (int i = 0; i < collision.ContactCount; i++)
        {
            Points.Add(collision.GetContact(i).Point);
        }
    }
}
