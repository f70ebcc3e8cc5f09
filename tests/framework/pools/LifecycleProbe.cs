/*
 * Appends a word to one static journal each time the engine calls a lifecycle hook, so a test must
 * clear the list before it compares entries.
 */
using Hearth;

namespace Tests.Framework.Pools;

/// <summary>Writes its lifecycle hooks into a shared journal.</summary>
public sealed class LifecycleProbe : Component
{
    public static List<string> Journal { get; } = [];

    protected internal override void Awake() => Journal.Add("awake");

    protected internal override void OnEnable() => Journal.Add("enable");

    protected internal override void OnDisable() => Journal.Add("disable");
}
