/*
 * Checks two ways of moving a node: CharacterController.Move, which a test calls with a
 * displacement, and NavAgent, which walks on its own while frames are stepped. Each test creates a
 * TestRuntime first, builds its scene with the static helpers, steps a frame, then moves the
 * walker or gives the agent a goal and reads the node's position back. The helpers place boxes by
 * centre and full size, so the expected positions follow from box faces and the walker's radius.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Testing;

namespace Encore.Engine.Tests.Physics;

public class MovementTests
{
    private static BoxCollider Box(string name, Vector3 center, Vector3 size)
    {
        var n = Node.Create(name);
        n.Position = center;
        var b = n.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    private static CharacterController Walker(Vector3 at)
    {
        var n = Node.Create("walker");
        n.Position = at;
        return n.AddComponent<CharacterController>();   // radius 0.4, 2 high, node at its feet
    }

    private static void Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    [Theory]
    [InlineData(5f, 0f, 1.1f, 0f)]      // straight into the wall: stops a radius short of its face (x = 1.5)
    [InlineData(5f, 5f, 1.1f, 5f)]      // at an angle: slides along it
    [InlineData(-3f, 2f, -3f, 2f)]      // away from it: unhindered
    public void ControllerStopsAtAWallAndSlidesAlongIt(float dx, float dz, float x, float z)
    {
        using var t = new TestRuntime();
        Floor();
        Box("wall", new Vector3(2, 1.5f, 0), new Vector3(1, 3, 40));
        var cc = Walker(Vector3.Zero);
        t.Step();

        // The small downward part keeps the walker in contact with the floor, so IsGrounded has
        // something to report after a sideways move.
        var flags = cc.Move(new Vector3(dx, -0.1f, dz));

        var p = cc.Node.Position;
        Assert.Equal(x, p.X, 1);
        Assert.Equal(z, p.Z, 1);
        Assert.Equal(0f, p.Y, 1);
        Assert.True(cc.IsGrounded);
        // Sides is expected for the two rows that run into the wall, sliding included, and not for
        // the one that walks away.
        Assert.Equal(dx > 0, flags.HasFlag(CollisionFlags.Sides));
    }

    [Theory]
    [InlineData(0.2f, true)]     // a stair: climbed
    [InlineData(0.6f, false)]    // a ledge above the step height: blocks
    public void ControllerClimbsOnlyLedgesUpToItsStepHeight(float ledge, bool climbed)
    {
        using var t = new TestRuntime();
        Floor();
        // Centring the box at half its height puts its bottom on the floor and its top at y =
        // ledge. It spans x from 2 to 4.
        Box("ledge", new Vector3(3, ledge / 2f, 0), new Vector3(2, ledge, 4));
        var cc = Walker(Vector3.Zero);
        t.Step();
        cc.Move(new Vector3(0, -0.1f, 0));   // settle on the floor

        // Thirty moves of 0.1 add up to x = 3, the middle of the ledge, if it is climbed. A
        // blocked walker stops at the face at x = 2 less its 0.4 radius, which is 1.6.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0.1f, -0.1f, 0));

        var p = cc.Node.Position;
        if (climbed)
        {
            Assert.Equal(3f, p.X, 1);
            Assert.Equal(ledge, p.Y, 1);
        }
        else Assert.Equal(1.6f, p.X, 1);
        Assert.True(cc.IsGrounded);
    }

    /// <summary>
    /// The arm's box reaches over the walker's own capsule on the side it moves towards. If the
    /// move counted colliders on child nodes as obstacles, the walker could not cover the full 2
    /// units.
    /// </summary>
    [Fact]
    public void ControllerIsNotBlockedByColliderOnItsOwnBody()
    {
        using var t = new TestRuntime();
        Floor();
        var cc = Walker(Vector3.Zero);
        var arm = new Node("arm");
        arm.SetParent(cc.Node, false);
        arm.LocalPosition = new Vector3(0.5f, 1, 0);
        arm.AddComponent<BoxCollider>();
        t.Step();
        cc.Move(new Vector3(2, -0.1f, 0));
        Assert.Equal(2f, cc.Node.Position.X, 2);
    }

    [Fact]
    public void ControllerFallsUntilItLands()
    {
        using var t = new TestRuntime();
        Floor();
        var cc = Walker(new Vector3(0, 3, 0));
        t.Step();
        cc.Move(new Vector3(0, -1, 0));
        Assert.False(cc.IsGrounded);
        // The first move ends in the air at y = 2. This one would reach -3, so landing at 0 shows
        // that the floor cuts a long move short.
        cc.Move(new Vector3(0, -5, 0));
        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, cc.Node.Position.Y, 2);
    }

    /// <summary>
    /// Builds the scene for the agent tests. The wall's footprint is x from -6 to 6 and z from -0.5
    /// to 0.5, so a route between the two halves must pass one of its ends.
    /// </summary>
    private static (NavArea area, NavAgent agent) Yard(Vector3 start)
    {
        var ground = Node.Create("ground");
        var area = ground.AddComponent<NavArea>();
        area.Size = new Vector2(20, 20);
        // A wall across the middle, open at its ends (x from -6 to 6, at z = 0).
        Box("wall", new Vector3(0, 1, 0), new Vector3(12, 2, 1));
        var walker = Node.Create("walker");
        walker.Position = start;
        var agent = walker.AddComponent<NavAgent>();
        agent.Speed = 4f;
        return (area, agent);
    }

    [Fact]
    public void AgentWalksAroundAnObstacleToItsDestination()
    {
        using var t = new TestRuntime(frameDelta: 0.05f);
        var (_, agent) = Yard(new Vector3(0, 0, -5));
        t.Step();

        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        Assert.True(agent.Path.Count >= 2);   // not the straight line through the wall
        // The straight line is 10 long. Around a wall corner it is about 7.5 + 1 + 7.5 = 16, so
        // anything above 12 means a detour.
        Assert.True(agent.RemainingDistance > 12f);
        // The condition runs again as frames pass, so it also serves as a check that the agent is
        // never seen inside the wall's footprint.
        int frames = t.StepUntil(() =>
        {
            var p = agent.Node.Position;
            Assert.False(MathF.Abs(p.X) < 6f && MathF.Abs(p.Z) < 0.5f, $"walked through the wall at {p}");
            return agent.HasArrived;
        }, 400, "arrival");

        Assert.Equal(0f, Vector3.Distance(agent.Node.Position, new Vector3(0, 0, 5)), 2);
        // Frames times 0.05 s times speed 4 gives the distance walked, 0.2 per frame; the 16 units
        // around the wall take about 80 frames.
        Assert.InRange(frames * 0.05f * agent.Speed, 12f, 20f);   // about the length of the path around
        Assert.False(agent.HasPath);
    }

    [Theory]
    [InlineData(0f, 0f, false)]     // inside the wall
    [InlineData(0f, 30f, false)]    // off the area
    [InlineData(8f, 5f, true)]
    public void AgentAnswersWhetherAGoalIsReachable(float x, float z, bool reachable)
    {
        using var t = new TestRuntime();
        var (_, agent) = Yard(new Vector3(0, 0, -5));
        t.Step();
        Assert.Equal(reachable, agent.CanReach(new Vector3(x, 0, z)));
        Assert.Equal(reachable, agent.SetDestination(new Vector3(x, 0, z)));
        // Gives the agent frames to walk in, so a refused goal that still set it moving would show
        // in its position.
        t.Step(3);
        if (!reachable) Assert.Equal(new Vector3(0, 0, -5), agent.Node.Position);
    }

    /// <summary>
    /// At x = -8 the way passes the wall's end, so the path is a straight 4 units and the agent
    /// should halt after 3.
    /// </summary>
    [Fact]
    public void AgentStopsShortByItsStoppingDistance()
    {
        using var t = new TestRuntime(frameDelta: 0.05f);
        var (_, agent) = Yard(new Vector3(-8, 0, -5));
        agent.StoppingDistance = 1f;
        t.Step();
        Assert.True(agent.SetDestination(new Vector3(-8, 0, -1)));
        t.StepUntil(() => agent.HasArrived, 200, "arrival");
        Assert.Equal(1f, Vector3.Distance(agent.Node.Position, new Vector3(-8, 0, -1)), 1);
    }
}
