/*
 * Records the collision and trigger callbacks sent to its object, so that a test can check them
 * after stepping the world. Counters hold how often each kind arrived, and the log holds enters
 * and exits in order of arrival, with the other object's name. Nothing is ever reset, so a test
 * that needs a fresh count has to compare with an earlier value.
 */
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>Counts the contact callbacks its object receives.</summary>
public sealed class ContactCounter : Component
{
    public int CollisionEnters { get; private set; }

    public int CollisionStays { get; private set; }

    public int CollisionExits { get; private set; }

    public int TriggerEnters { get; private set; }

    public int TriggerStays { get; private set; }

    public int TriggerExits { get; private set; }

    /// <summary>
    /// Taken from the first contact of the latest enter that had one; it stays zero until then, and
    /// stays do not update it.
    /// </summary>
    public System.Numerics.Vector3 LastNormal { get; private set; }

    /// <summary>
    /// Stays are left out, as they repeat while objects touch and would bury the order of enters
    /// and exits.
    /// </summary>
    public List<string> Log { get; } = [];

    protected internal override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        // An enter may carry no contact points; the previous normal is then kept.
        if (collision.ContactCount > 0)
        {
            LastNormal = collision.GetContact(0).Normal;
        }

        Log.Add("enter " + collision.SceneObject.Name);
    }

    protected internal override void OnCollisionStay(Collision collision) => CollisionStays++;

    protected internal override void OnCollisionExit(Collision collision)
    {
        CollisionExits++;
        Log.Add("exit " + collision.SceneObject.Name);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEnters++;
        // The "trigger" prefix keeps these entries apart from collisions in the same log.
        Log.Add("trigger enter " + other.SceneObject.Name);
    }

    protected internal override void OnTriggerStay(Collider other) => TriggerStays++;

    protected internal override void OnTriggerExit(Collider other)
    {
        TriggerExits++;
        Log.Add("trigger exit " + other.SceneObject.Name);
    }
}
