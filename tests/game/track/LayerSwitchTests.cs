/*
 * Drops a small physics box through a trigger that carries ChangePhysicLayer and checks the box's
 * layer inside it and after leaving. SwitchWith fills the two layer numbers into the JSON, and
 * Piece builds the falling box with a child that must keep its own layer. The second test gives
 * one layer number outside 0 to 31 and expects one error, with the other number still applied.
 */
using System.Numerics;
using Hearth;

namespace Tests.Game.Track;

public sealed class LayerSwitchTests
{
    private const string Switch = """
        {
          "name": "Switch", "layer": "Trigger", "position": [0, 2, 0],
          "components": [
            { "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [3, 1, 3] } },
            { "type": "ChangePhysicLayer", "fields": { "_layerInner": INNER, "_layerOut": OUT } }
          ]
        }
        """;

    [Theory]
    [InlineData("Default")]
    [InlineData("Food")]
    [InlineData("Player")]
    public void PieceDroppingThroughTakesTheInnerLayerThenLeavesWithTheOuterOne(string before)
    {
        using var s = new TrackScene();
        int food = Layers.NameToLayer("Food");
        int inHole = Layers.NameToLayer("InHole");
        s.Place(SwitchWith(inHole, food));
        SceneObject piece = Piece(before, new Vector3(0, 4, 0));
        // No layer has the number -1, so a piece that is never sampled inside the trigger fails
        // the check.
        int inside = -1;
        for (int frame = 0; frame < 90; frame++)
        {
            s.Frames(1);
            float y = piece.Transform.Position.Y;
            // The trigger reaches from 1.5 to 2.5, so a piece between 1.8 and 2.2 is well inside
            // and has already entered.
            if (y is < 2.2f and > 1.8f)
            {
                inside = piece.Layer;
            }
        }

        Assert.True(piece.Transform.Position.Y < 0f, "the piece fell through");
        // For a piece that starts on Food this is the check that shows a change, as it also ends
        // on Food.
        Assert.Equal(inHole, inside);
        Assert.Equal(food, piece.Layer);

        // Only the object that carries the collider changes.
        Assert.Equal(Layers.NameToLayer(before), piece.Transform.GetChild(0).SceneObject.Layer);
    }

    /// <summary>
    /// Each case pairs one bad number with 11. The cast to uint turns -1 into 4294967295, so a
    /// single comparison with 31 finds bad numbers at both ends.
    /// </summary>
    [Theory]
    [InlineData(-1, 11)]
    [InlineData(32, 11)]
    [InlineData(11, 400)]
    public void LayerOutsideTheThirtyTwoLogsAnErrorAndChangesNothing(int inner, int outer)
    {
        using var s = new TrackScene();
        s.Place(SwitchWith(inner, outer));
        SceneObject piece = Piece("Player", new Vector3(0, 4, 0));
        s.Seconds(1.5f);

        // The bad one is refused (the piece keeps its layer then); the good one still applies.
        int bad = (uint)inner > 31 ? inner : outer;
        string error = Assert.Single(s.Log.Messages(LogLevel.Error));
        Assert.Contains("'Switch'", error);
        Assert.Contains($"layer {bad}", error);
        // Either the entry is refused and the exit sets 11, or the entry sets 11 and the refused
        // exit leaves it.
        Assert.Equal(11, piece.Layer);
    }

    /// <summary>
    /// The body and collider sit on the parent; the child has neither and starts on the same layer,
    /// so a change that spread down the hierarchy would show.
    /// </summary>
    private static SceneObject Piece(string layer, Vector3 at)
    {
        var piece = new SceneObject("Piece") { Layer = Layers.NameToLayer(layer) };
        piece.Transform.Position = at;
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.4f);
        piece.AddComponent<Rigidbody>();
        var look = new SceneObject("Look") { Layer = Layers.NameToLayer(layer) };
        look.Transform.SetParent(piece.Transform, worldPositionStays: false);
        return piece;
    }

    private static string SwitchWith(int inner, int outer) =>
        Switch.Replace("INNER", inner.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("OUT", outer.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
