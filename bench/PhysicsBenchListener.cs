using Hearth;

namespace Bench;

/// <summary>Listens to contacts the way a runner does, so the bench pays for dispatch.</summary>
internal sealed class PhysicsBenchListener : Component
{
    public int Count { get; private set; }

    protected internal override void OnCollisionEnter(Collision collision) => Count++;

    protected internal override void OnTriggerEnter(Collider other) => Count++;

    protected internal override void OnTriggerExit(Collider other) => Count++;
}
