using System.Numerics;
using Hearth;

namespace Tests.Game.Racers;

/// <summary>Small pieces of track for the contact tests, put into the running game.</summary>
public static class ContactScene
{
    /// <summary>The game's look kinds in turn, <paramref name="count"/> pieces onto the runner's stack.</summary>
    public static void Fill(GameFixture g, Character runner, int count)
    {
        FoodVisualPoolData[] looks = g.Game.FoodVisualsPool.Visuals;
        for (int i = 0; i < count; i++)
        {
            runner.CollectFood(looks[i % looks.Length]);
        }
    }

    /// <summary>A trigger volume tagged "Obstacle" carrying a <c>Hole</c> of the given type, 1.6 wide, 3 long.</summary>
    public static SceneObject Hole(GameFixture g, Vector3 at, string type = "Hole") => Make(g, $$"""
        { "name": "Hole", "tag": "Obstacle", "layer": "Trigger",
          "components": [
            { "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [1.6, 3, 3] } },
            { "type": "Hole", "fields": { "_obstacleType": "{{type}}" } } ] }
        """, at);

    /// <summary>A solid box tagged "Obstacle" with a wall's <c>Obstacle</c>.</summary>
    public static SceneObject Wall(GameFixture g, Vector3 at) => Make(g, """
        { "name": "Wall", "tag": "Obstacle", "layer": "Obstacle",
          "components": [
            { "type": "BoxCollider", "fields": { "_size": [3, 1.3, 0.6], "_center": [0, 0.65, 0] } },
            { "type": "Obstacle", "fields": { "_obstacleType": "Wall" } } ] }
        """, at);

    /// <summary>A volume tagged "Coin" that has no coin component.</summary>
    public static SceneObject BareCoinVolume(GameFixture g, Vector3 at) => Make(g, """
        { "name": "Fake coin", "tag": "Coin", "layer": "Trigger",
          "components": [ { "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [2, 3, 2] } } ] }
        """, at);

    public static SceneObject Template(string name, Vector3 at)
    {
        SceneObject made = Resources.Load<Template>(name)!.Instantiate();
        made.Transform.Position = at;
        return made;
    }

    /// <summary>A pick-up of the first look kind at <paramref name="at"/>.</summary>
    public static PickUpFood PickUp(GameFixture g, Vector3 at)
    {
        var pickUp = Template("PickUpFood", at).GetComponent<PickUpFood>()!;
        pickUp.Init(g.Game.FoodVisualsPool.Visuals[1]);
        return pickUp;
    }

    /// <summary>Moves a runner's object and body at once, so the next physics step starts there.</summary>
    public static void Place(Character runner, Vector3 at)
    {
        runner.Transform.Position = at;
        runner.Body.Position = at;
        runner.Body.Velocity = Vector3.Zero;
    }

    /// <summary>A frame too short for a physics step: only the frame's own work runs (the tilt check among it).</summary>
    public static void FrameWithoutPhysics(GameFixture g) => g.Framework.Frames(1, 0.001f);

    private static SceneObject Make(GameFixture g, string json, Vector3 at)
    {
        SceneObject made = SceneObject.Instantiate(TemplateReader.ReadTemplate("test fixture", json, g.Host.Resources));
        made.Transform.Position = at;
        return made;
    }
}
