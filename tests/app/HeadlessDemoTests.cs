/*
 * Builds each demo in the catalogue through the scene system with the real content folder, then
 * checks the log, the shapes and the main camera.
 */
using Hearth;
using SnackStack.App;
using Tests.Engine;

namespace Tests.App;

public sealed class HeadlessDemoTests
{
    public static TheoryData<string> DemoNames => new(DemoCatalog.All().Select(d => d.Name));

    [Theory]
    [MemberData(nameof(DemoNames))]
    public void DemoRunsTwoSecondsHeadlessWithoutErrors(string name)
    {
        using var engine = new EngineFixture(Path.Combine(AppContext.BaseDirectory, "content"), rethrow: true);
        var demo = DemoCatalog.Find(name)!;
        engine.Host.Scenes.Register(name, _ => demo.Build(engine.Host));
        engine.Host.Scenes.Load(name);
        // 120 frames of 1/60 s are two seconds; rethrow makes an exception in a hook fail here.
        engine.Frames(120);
        Assert.Empty(engine.Log.Messages(LogLevel.Error));
        Assert.NotEmpty(RenderWorld.Of().Shapes);
        Assert.NotNull(Camera.Main);
    }
}
