using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Hearth;

/// <summary>
/// Sizes a new body's contact and island sets up front. Jitter2 grows them on the body's first contacts, which
/// would otherwise allocate in the middle of a race each time a runner first touches an object of a freshly built
/// level. The sets only ever grow, and their order does not depend on their size.
/// </summary>
internal static class JitterSets
{
    /// <summary>A moving body: a runner, a piece of food, a swinging blade.</summary>
    public const int Contacts = 16;

    /// <summary>A static collider: a wall or a floor many runners and loose pieces may touch at once.</summary>
    public const int StaticContacts = 32;

    /// <summary>A whole floor mesh under every runner and every loose piece.</summary>
    public const int GroundContacts = 128;

    private const int Connections = 16;

    private const int IslandBodies = 16;

    public static RigidBody Presized(RigidBody body, int contacts)
    {
        ContactsOf(body).EnsureCapacity(contacts);
        ConnectionsOf(body).EnsureCapacity(Connections);
        BodiesOf(body.Island).EnsureCapacity(IslandBodies);
        return body;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);
}
