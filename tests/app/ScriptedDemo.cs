using Hearth;

namespace Tests.App;

/// <summary>A demo whose scene is whatever the test says.</summary>
internal sealed class ScriptedDemo(Action build) : IDemo
{
    public string Name => "scripted";

    public string Description => "a scene built by a test";

    public void Build(EngineHost host) => build();
}
