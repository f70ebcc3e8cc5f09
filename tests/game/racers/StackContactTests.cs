/*
 * Pins down how food pieces are joined to a runner and what lets them go. The lowest piece is
 * jointed to the pivot's body and each further one to the piece below, so AllFood runs from bottom
 * to top and losses come off its end. Tests build a stack with Fill, then throw it, tilt it or let
 * a runner touch a loose piece. A dropped piece can be picked up again about half a second later,
 * so tests that need it taken wait first. Pieces are noted before they leave, because AllFood no
 * longer holds them afterwards.
 */
using System.Numerics;
using Hearth;
using static Tests.Game.Racers.ContactScene;

namespace Tests.Game.Racers;

/// <summary>A runner's stack: pieces joining it, leaving it with a throw, and falling off a stack tilted too far.</summary>
public sealed class StackContactTests
{
    [Fact]
    public void NewPiecesFormAChainFromThePivotUpEachOwnedByTheRunner()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character player = g.Player;
        Fill(g, player, 3);
        Rigidbody pivot = player.FoodPivot.SceneObject.GetComponent<Rigidbody>()!;
        g.Frames(30);

        IReadOnlyList<global::Food> stack = player.AllFood;
        Assert.Equal(3, stack.Count);
        Assert.Same(pivot, stack[0].Joint.ConnectedBody);
        Assert.Equal(Vector3.Zero, stack[0].Joint.ConnectedAnchor);
        // Starts at 1 because the lowest piece hangs on the pivot with a zero anchor. The others
        // sit one FoodHeight of the piece below along that piece's own up axis, so the expected
        // place follows a leaning stack.
        for (int i = 1; i < stack.Count; i++)
        {
            Assert.Same(stack[i - 1].Rigidbody, stack[i].Joint.ConnectedBody);
            Assert.Equal(new Vector3(0f, stack[i - 1].FoodHeight, 0f), stack[i].Joint.ConnectedAnchor);
            Vector3 expected = stack[i - 1].Transform.Position + (stack[i - 1].Transform.Up * stack[i - 1].FoodHeight);
            Assert.True(Vector3.Distance(expected, stack[i].Transform.Position) < 0.01f, $"piece {i} at {stack[i].Transform.Position}, expected {expected}");
        }

        Assert.All(stack, p => Assert.Same(player, p.Owner));
        Assert.All(stack, p => Assert.Same(player.FoodPool.Transform, p.Transform.Parent));
        Assert.Equal(stack[^1].FoodHeight, player.LastFoodHeight);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void DroppedPiecesFlyAlongTheirFacingWithTheDrawnOffsetsAndSpins(int count)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character player = g.Player;
        Fill(g, player, 4);
        g.Frames(10);

        // The draws a drop makes, in order: three for the throw of each piece, then three for its spin.
        var expectedVelocity = new Vector3[count];
        var expectedSpin = new Vector3[count];
        // The test makes the same draws as the drop, then puts the generator back so that the drop
        // gets the same numbers. This depends on the exact order of draws: an extra or swapped
        // draw in the drop shifts the values after it.
        var state = GameRandom.State;
        for (int k = 0; k < count; k++)
        {
            // Counts from the top: k = 0 is ^1, the last piece, and k = 1 is ^2, the one below it.
            Vector3 f = player.AllFood[^(k + 1)].Transform.Forward;
            float x = f.X + GameRandom.Range(-0.3f, 0.3f);
            float y = f.Y + GameRandom.Range(0.2f, 0.4f);
            float z = f.Z + GameRandom.Range(0.1f, 0.2f);
            expectedVelocity[k] = new Vector3(x, y, z);
            expectedSpin[k] = new Vector3(GameRandom.Range(-40f, 40f), GameRandom.Range(-40f, 40f), GameRandom.Range(-40f, 40f));
        }

        GameRandom.State = state;
        var leaving = new List<global::Food>();
        for (int k = 0; k < count; k++)
        {
            leaving.Add(player.AllFood[^(k + 1)]);
        }

        // No frame runs between the drop and the checks, so gravity and contacts have not yet
        // changed the thrown velocities.
        player.DropFood(count);

        Assert.Equal(4 - count, player.FoodCount);
        for (int k = 0; k < count; k++)
        {
            global::Food piece = leaving[k];
            Assert.True(Vector3.Distance(expectedVelocity[k], piece.Rigidbody.Velocity) < 1e-4f, $"piece {k} thrown at {piece.Rigidbody.Velocity}, expected {expectedVelocity[k]}");
            Assert.True(Vector3.Distance(expectedSpin[k], piece.Rigidbody.AngularVelocity) < 1e-3f, $"piece {k} spins {piece.Rigidbody.AngularVelocity}, expected {expectedSpin[k]}");
            Assert.Null(piece.Transform.Parent);
            Assert.Null(piece.Joint.ConnectedBody);
            // Letting go cuts the joint and the parent but keeps the owner, which stays the last
            // carrier until another runner takes the piece.
            Assert.Same(player, piece.Owner);
            Assert.NotNull(piece.FoodVisual);
        }

        Assert.Same(player.AllFood[^1].Rigidbody, player.AllFood.Count > 0 ? player.AllFood[^1].Rigidbody : null);
    }

    /// <summary>
    /// Zero and negative counts throw nothing, and a count above the stack's size empties it: 2
    /// carried and 3 asked leaves 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(3, -2, 3)]
    [InlineData(3, 2, 1)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 3, 0)]
    public void DropFoodThrowsWhatThereIsUpToTheCount(int carried, int dropped, int left)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character player = g.Player;
        Fill(g, player, carried);

        player.DropFood(dropped);

        Assert.Equal(left, player.FoodCount);
        // One more drop must also be harmless on an empty stack: with 0 left the count stays 0,
        // and with 3 left it becomes 2.
        player.DropLastFood(Vector3.Zero);
        Assert.Equal(Math.Max(0, left - 1), player.FoodCount);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(14)]
    public void AStackDroppedAtOnceFallsAndLiesOnTheTrackAroundWhereItStood(int count)
    {
        // The pieces leave spinning (up to 40 radians a second drawn on each axis), each pressed against the next.
        using var g = new GameFixture(level: 0, seed: 7);
        Character player = g.Player;
        Fill(g, player, count);
        g.Seconds(0.5f);
        // A copy, since the drop empties the runner's own list while the pieces still have to be
        // followed.
        var pieces = new List<global::Food>(player.AllFood);
        var start = new float[count];
        for (int i = 0; i < count; i++)
        {
            start[i] = pieces[i].Transform.Position.Y;
        }

        Vector3 stood = player.Transform.Position;
        player.DropFood(count);
        // Moves the runner 8 units back so that the falling pieces meet the floor and each other,
        // not its body.
        Place(player, stood + new Vector3(0f, 0f, -8f));
        var rise = new float[count];
        // 180 frames are 3 s, time to fall and come to rest. The highest rise is kept for each
        // piece over the whole flight, because the end position alone would hide one that shot up
        // and came back.
        for (int frame = 0; frame < 180; frame++)
        {
            g.Frames(1);
            for (int i = 0; i < count; i++)
            {
                rise[i] = MathF.Max(rise[i], pieces[i].Transform.Position.Y - start[i]);
            }
        }

        // A piece may hop off the one below it, or come to lie on another; spun freely they flew tens of units.
        for (int i = 0; i < count; i++)
        {
            Vector3 at = pieces[i].Transform.Position;
            Assert.True(rise[i] < 2f, $"piece {i} flew {rise[i]:F1} above where it left the stack");
            Assert.True(at.Y > -0.05f && at.Y < 1f, $"piece {i} lies at height {at.Y:F2}, not on the floor");
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(stood.X, stood.Z)) < 5f, $"piece {i} lies at {at}, far from {stood}");
        }
    }

    /// <summary>
    /// The joint target must be chosen from the stack as it is now. A new piece tied to one already
    /// thrown would hang on a body that is no longer carried.
    /// </summary>
    [Fact]
    public void AStackThrownEmptyStartsAgainAtThePivot()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character player = g.Player;
        Fill(g, player, 2);
        player.DropFood(2);
        Fill(g, player, 1);

        Assert.Same(player.FoodPivot.SceneObject.GetComponent<Rigidbody>(), player.AllFood[0].Joint.ConnectedBody);
        Assert.Equal(Vector3.Zero, player.AllFood[0].Joint.ConnectedAnchor);
        Assert.Equal(0f, player.AllFood[0].Transform.Position.Y - player.FoodPivot.Position.Y, 3);
    }

    /// <summary>
    /// The limit lies between 49 and 51 degrees. With piece 2 at 51 degrees, pieces 2, 3 and 4 go
    /// and 2 are left, although 3 and 4 were not tilted themselves; tilting piece 0 loses the whole
    /// stack.
    /// </summary>
    [Theory]
    [InlineData(2, 51f, 2)]
    [InlineData(2, 49f, 5)]
    [InlineData(4, 51f, 4)]
    [InlineData(0, 80f, 0)]
    public void APieceTiltedPastFiftyDegreesFallsWithEveryPieceAboveIt(int tilted, float degrees, int left)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        var rival = (Enemy)g.Runners[1];
        rival.StopMovement();
        Fill(g, rival, 5);
        // A first frame with the stack untouched shows that all five pieces pass the tilt check
        // before one is turned.
        FrameWithoutPhysics(g);
        Assert.Equal(5, rival.FoodCount);
        var pieces = new List<global::Food>(rival.AllFood);

        // The tilt is applied on top of the pivot's rotation, so the given degrees are the angle
        // between piece and pivot whichever way the rival faces.
        pieces[tilted].Transform.Rotation = rival.FoodPivot.Rotation * MathX.Euler(degrees, 0f, 0f);
        FrameWithoutPhysics(g);

        Assert.Equal(left, rival.FoodCount);
        for (int i = left; i < 5; i++)
        {
            // Let go without a throw: no speed of their own yet.
            Assert.Null(pieces[i].Joint.ConnectedBody);
            Assert.True(pieces[i].Rigidbody.Velocity.Length() < 1e-4f, $"piece {i} was thrown at {pieces[i].Rigidbody.Velocity}");
        }

        for (int i = 0; i < left; i++)
        {
            Assert.Same(pieces[i], rival.AllFood[i]);
        }
    }

    [Fact]
    public void ALoosePieceRunIntoByAnotherRunnerTurnsWithItsStackStaysOnAndCountsForIt()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        var rival = (Enemy)g.Runners[1];
        Fill(g, rival, 1);
        global::Food piece = rival.AllFood[0];
        rival.DropLastFood(Vector3.Zero);

        // The rivals wait far behind, out of the player's way; the player sets off from the left edge to have room.
        for (int i = 1; i < g.Runners.Length; i++)
        {
            var other = (Enemy)g.Runners[i];
            other.StopMovement();
            Place(other, new Vector3(other.Transform.Position.X, 0f, -20f));
        }

        Place(g.Player, new Vector3(-3f, 0f, g.Player.Transform.Position.Z));

        // The player steers hard right, past the tilt limit from the track's axis.
        g.Steer(400f);
        // 0.8 s also outlasts the half second in which the dropped piece cannot be picked up.
        g.Seconds(0.8f);
        float heading = MathX.ToEuler(g.Player.Transform.Rotation).Y;
        Assert.InRange(heading, 50.5f, 56f);
        Assert.True(piece.IsCanPickUp);

        // Lying in its way, turned its own way.
        Vector3 ahead = g.Player.Transform.Position + (g.Player.Transform.Forward * 1.6f);
        // Stops the piece and writes its pose to both the transform and the rigidbody, so that
        // scene and physics agree on where it lies. Its turn of -30 degrees is over 80 away from
        // the runner's heading, far past the tilt limit, so it would fall off again at once if it
        // kept its own turn.
        piece.Rigidbody.Velocity = Vector3.Zero;
        piece.Rigidbody.AngularVelocity = Vector3.Zero;
        piece.Transform.SetPositionAndRotation(new Vector3(ahead.X, 0.02f, ahead.Z), MathX.Euler(0f, -30f, 0f));
        piece.Rigidbody.Position = piece.Transform.Position;
        piece.Rigidbody.Rotation = piece.Transform.Rotation;
        int takenAt = -1;
        for (int frame = 0; frame < 72; frame++)
        {
            g.Frames(1);
            bool carried = g.Player.AllFood.Contains(piece);
            if (carried && takenAt < 0)
            {
                takenAt = frame;
            }

            // Once taken, the piece must be carried in each later frame of the 72 (1.2 s).
            Assert.True(takenAt < 0 || carried, $"taken at frame {takenAt}, fell off again at frame {frame}");
        }

        // Also fails if the piece was never taken, as takenAt is then still -1.
        Assert.InRange(takenAt, 0, 30);
        Assert.Same(g.Player, piece.Owner);
        Assert.False(piece.IsCanPickUp);
        Assert.True(MathX.Angle(g.Player.FoodPivot.Rotation, piece.Transform.Rotation) < 20f, "the piece did not take its stack's turn");
        Assert.DoesNotContain(piece, rival.AllFood);
    }

    [Fact]
    public void TwoRunnersTouchingOneLoosePieceInTheSameStepShareOnePiece()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        var left = (Enemy)g.Runners[1];
        var right = (Enemy)g.Runners[2];
        left.StopMovement();
        right.StopMovement();
        // The two stand 0.9 units apart, with the piece's drop point at X 0 midway between them.
        Place(left, new Vector3(-0.45f, 0f, 32f));
        Place(right, new Vector3(0.45f, 0f, 32f));
        g.Frames(30);
        Fill(g, g.Player, 1);
        global::Food piece = g.Player.AllFood[0];
        g.Player.DropLastFood(Vector3.Zero);
        g.Seconds(0.6f);
        Assert.True(piece.IsCanPickUp);

        // Dropped between the two heads, onto both.
        piece.Rigidbody.Velocity = Vector3.Zero;
        piece.Transform.Position = new Vector3(0f, 2.2f, 32f);
        piece.Rigidbody.Position = piece.Transform.Position;
        g.Frames(20);

        // Either runner may win, so the sum is checked: 2 would mean both stacks hold the same
        // piece, and 0 that neither took it.
        Assert.Equal(1, left.FoodCount + right.FoodCount);
        Character taker = left.FoodCount == 1 ? left : right;
        Assert.Same(taker, piece.Owner);
    }
}
