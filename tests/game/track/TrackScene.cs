using Hearth;
using Tests.Engine;

namespace Tests.Game.Track;

/// <summary>
/// A bare engine with physics and the game's layer file, for one track object built from a template text shown in
/// the test; no game scene around it.
/// </summary>
public sealed class TrackScene : IDisposable
{
    private readonly EngineFixture _engine;

    public TrackScene()
    {
        _engine = new EngineFixture(Path.Combine(AppContext.BaseDirectory, "content"));
        PhysicsWorld.Of();
    }

    public EngineHost Host => _engine.Host;

    public LogCapture Log => _engine.Log;

    /// <summary>Reads a template document and places a copy in the scene.</summary>
    public SceneObject Place(string json)
    {
        SceneObject prototype = TemplateReader.ReadTemplate("test.json", json, Host.Resources);
        return SceneObject.Instantiate(prototype);
    }

    public T Place<T>(string json)
        where T : Component => Place(json).GetComponentInChildren<T>(includeInactive: true)!;

    /// <summary>Places a shipped template ("track/Knife").</summary>
    public SceneObject PlaceTemplate(string name) => Host.Resources.LoadTemplate(name)!.Instantiate();

    public void Frames(int count, float deltaTime = 1f / 60f) => Host.RunFrames(count, deltaTime);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _engine.Dispose();
    }
}
