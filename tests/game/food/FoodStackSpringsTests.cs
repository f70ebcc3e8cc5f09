/*
 * Checks that the FoodStackSprings component passes its values to the physics world's
 * ChainSettings, first in the real game scene and then with one bad field at a time. A refused
 * value leaves that one setting as it was and logs a warning, while the other settings are still
 * applied.
 */
using Hearth;

namespace Tests.Game.Foods;

public sealed class FoodStackSpringsTests
{
    [Fact]
    public void TheGameSceneSetsTheStacksSpringsFromItsContent()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        ChainSettings chain = PhysicsWorld.Of().Chain;

        Assert.Equal(30f, chain.TopFrequency);
        Assert.Equal(72f, chain.BaseFrequency);
        Assert.Equal(0.4f, chain.DragTilt);
        Assert.Equal(1f, chain.YawFollow);
    }

    [Theory]
    [InlineData("_dragTilt", "3")]
    [InlineData("_topFrequency", "-5")]
    [InlineData("_referenceLength", "1")]
    public void AValueOutOfRangeKeepsTheChainsOwnAndSaysWhich(string field, string value)
    {
        using var scene = new FoodScene();
        // A fresh ChainSettings gives the values the chain has before the component touches it.
        var before = new ChainSettings();
        string json = $$"""{ "name": "Springs", "components": [ { "type": "FoodStackSprings", "fields": { "{{field}}": {{value}} } } ] }""";

        FoodScene.Instantiate(TemplateReader.ReadTemplate("test springs", json, scene.Host.Resources));

        ChainSettings chain = PhysicsWorld.Of().Chain;
        string warning = Assert.Single(scene.Engine.Log.Messages(LogLevel.Warning), m => m.Contains(field, StringComparison.Ordinal));
        Assert.Contains("Springs", warning, StringComparison.Ordinal);
        // With _dragTilt at 3, DragTilt keeps the chain's own value while TopFrequency still
        // becomes 30 and ReferenceLength 50.
        Assert.Equal(field == "_dragTilt" ? before.DragTilt : 0.4f, chain.DragTilt);
        Assert.Equal(field == "_topFrequency" ? before.TopFrequency : 30f, chain.TopFrequency);
        Assert.Equal(field == "_referenceLength" ? before.ReferenceLength : 50, chain.ReferenceLength);
        Assert.Equal(1f, chain.YawFollow);
    }
}
