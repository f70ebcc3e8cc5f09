/*
 * Component that records its Awake, telling live copies from prototypes.
 */
using Hearth;

namespace Tests.Engine.Content;

public sealed class Part : Component
{
    public bool WokeUp;

    protected internal override void Awake() => WokeUp = true;
}
