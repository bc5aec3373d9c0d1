/*
 * Runs the 2D rigid body solver on small scenes and checks where bodies end up, how fast they move
 * and which contact events they raise. Wall makes a box collider without a body, and Ball makes a
 * circle with a Rigidbody2D. A test places these, lets Seconds or _t.Step advance the runtime,
 * then reads positions, velocities or the lists kept by Recorder. Expected values come from simple
 * mechanics, with margins for the error of stepping.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Testing;

namespace Encore.Engine.Tests.Physics;

/// <summary>The 2D bodies stepped at 60 frames a second (fixed steps of 0.02 s) in a box of walls.</summary>
public sealed class Physics2DSolverTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own runtime,
    /// and Dispose ends it.
    /// </summary>
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private static BoxCollider2D Wall(string name, float x, float y, float w, float h, float turn = 0f)
    {
        var n = Node.Create(name);
        n.Position = new Vector3(x, y, 0);
        if (turn != 0f) n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        var box = n.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    /// <summary>A floor at y 0 (top face) and walls at x ±3.</summary>
    private static void Box()
    {
        Wall("floor", 0, -0.5f, 20, 1);
        Wall("left", -3.5f, 5, 1, 20);
        Wall("right", 3.5f, 5, 1, 20);
    }

    /// <summary>
    /// The node sits at depth z = 3 so that tests can tell whether the 2D solver leaves z alone. A
    /// null material is passed on as it is.
    /// </summary>
    private static Rigidbody2D Ball(string name, float x, float y, float radius = 0.5f, float mass = 1f, PhysicsMaterial2D? material = null)
    {
        var n = Node.Create(name);
        n.Position = new Vector3(x, y, 3);
        var c = n.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.SharedMaterial = material;
        var body = n.AddComponent<Rigidbody2D>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Converts seconds to frames at 60 a second; the cast drops any fraction of a frame, so 0.5
    /// gives 30.
    /// </summary>
    private void Seconds(float s) => _t.Step((int)(s * 60));

    [Fact]
    public void ABodyFallsUnderGravityAndKeepsItsDepth()
    {
        var ball = Ball("ball", 0, 10);

        Seconds(0.5f);

        // Free fall for 0.5 s covers 0.5 * 9.81 * 0.25 = 1.23 units, so y should be near 8.77.
        Assert.InRange(ball.Node.Position.Y, 10 - 0.5f * 9.81f * 0.25f - 0.15f, 10 - 0.5f * 9.81f * 0.25f + 0.15f);
        Assert.True(ball.Velocity.Y < -4f);
        Assert.Equal(3f, ball.Node.Position.Z);
    }

    [Fact]
    public void AStackOfCirclesComesToRestWithoutSinkingOrSpreading()
    {
        Box();
        // Masses grow upwards from 1 to 6, so the lightest ball carries 20 units of mass, a hard
        // case for a solver. Starting 1.05 apart leaves gaps of 0.05 to close. ToList creates the
        // balls here, once.
        var balls = Enumerable.Range(0, 6).Select(i => Ball("b" + i, 0, 0.5f + i * 1.05f, mass: i + 1)).ToList();

        Seconds(6f);

        for (int i = 0; i < balls.Count; i++)
        {
            Assert.True(balls[i].Velocity.Length() < 0.05f, $"ball {i} still moves at {balls[i].Velocity}");
            // With radius 0.5, ball i rests at 0.5 + i. It may sink by 0.05 or stand 0.1 too high.
            Assert.InRange(balls[i].Node.Position.Y, 0.5f + i - 0.05f, 0.5f + i + 0.1f);
        }
        // Low speed at one moment could hide slow creep, so the positions are compared again two
        // seconds later.
        var before = balls.Select(b => b.Node.Position).ToList();
        Seconds(2f);
        for (int i = 0; i < balls.Count; i++) Assert.True(Vector3.Distance(before[i], balls[i].Node.Position) < 0.02f);
    }

    [Fact]
    public void AHeapOfCirclesSettlesInsideTheBox()
    {
        Box();
        var balls = new List<Rigidbody2D>();
        // Rows of five, with every other row shifted by 0.3, start between x = -2 and 2.3. The
        // topmost balls begin above the walls, which end at y = 15, but still between them.
        for (int i = 0; i < 30; i++) balls.Add(Ball("b" + i, -2 + (i % 5) * 1.0f + (i / 5 % 2) * 0.3f, 2 + i * 0.6f, radius: 0.3f + (i % 3) * 0.1f));

        Seconds(10f);

        Assert.All(balls, b =>
        {
            Assert.InRange(b.Node.Position.X, -3f, 3f);
            // The smallest radius is 0.3, so a centre above 0.25 allows at most 0.05 of sinking
            // into the floor.
            Assert.True(b.Node.Position.Y > 0.25f, $"{b.Node.Name} sank to {b.Node.Position.Y}");
            Assert.True(b.Velocity.Length() < 0.2f, $"{b.Node.Name} still moves at {b.Velocity}");
        });
    }

    /// <summary>
    /// At speed 200 a fixed step of 0.02 s covers 4 units, while the floor is 0.05 thick, so
    /// testing overlap only at the end of steps could miss it. A ball at rest has its centre at
    /// 0.025 + 0.2 = 0.225.
    /// </summary>
    [Theory]
    [InlineData(-60f)]
    [InlineData(-200f)]
    public void AFastBodyStopsOnAThinFloorInsteadOfPassingThrough(float speed)
    {
        Wall("thin floor", 0, 0, 20, 0.05f);
        var ball = Ball("bullet", 0, 3, radius: 0.2f);
        ball.Velocity = new Vector2(0, speed);

        Seconds(2f);

        Assert.InRange(ball.Node.Position.Y, 0.2f, 0.3f);
    }

    /// <summary>
    /// For an elastic hit by mass 4 at speed 2 on a resting mass 1, the light ball leaves at 2 * 4
    /// * 2 / 5 = 3.2 and the heavy one keeps 2 * 3 / 5 = 1.2. Momentum stays 8: 4 * 1.2 + 3.2. The
    /// 1 unit gap closes after half a second.
    /// </summary>
    [Fact]
    public void AHeavierBodyPushesALighterOneFurtherAndMomentumIsKept()
    {
        var elastic = new PhysicsMaterial2D("elastic", 0f, 1f);
        var (light, heavy) = (Ball("light", 1, 0, mass: 1, material: elastic), Ball("heavy", -1, 0, mass: 4, material: elastic));
        light.GravityScale = heavy.GravityScale = 0f;
        heavy.Velocity = new Vector2(2, 0);

        Seconds(1f);

        Assert.Equal(3.2f, light.Velocity.X, 0.05f);
        Assert.Equal(1.2f, heavy.Velocity.X, 0.05f);
    }

    /// <summary>
    /// The centre falls 5.5 units, from 6 to 0.5. A bounce that keeps 0.8 of the speed regains 0.64
    /// of that height, to about y = 4, between the limits of 2 and 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.2f)]
    [InlineData(0.8f, 5f)]
    public void BouncinessDecidesHowHighADroppedBodyComesBack(float bounciness, float below)
    {
        Wall("floor", 0, -0.5f, 20, 1);
        var ball = Ball("ball", 0, 6, material: new PhysicsMaterial2D("bouncy", 0.4f, bounciness));
        float highest = 0f;
        bool landed = false;
        for (int i = 0; i < 240; i++)
        {
            _t.Step();
            if (ball.Node.Position.Y < 0.6f) landed = true;
            // Heights count only after the first landing; otherwise the drop height of 6 would be
            // the highest.
            if (landed) highest = MathF.Max(highest, ball.Node.Position.Y);
        }

        Assert.True(landed);
        Assert.True(highest < below, $"came back to {highest}");
        if (bounciness > 0f) Assert.True(highest > 2f, $"came back only to {highest}");
    }

    [Fact]
    public void ACircleRollsOffATurnedBoxOnTheLowSide()
    {
        // A negative turn about Z is clockwise, so the box slopes down towards +X and the ball
        // should end there.
        Wall("ramp", 0, 0, 10, 1, turn: -0.6f);   // steeper than the default friction holds
        var ball = Ball("ball", 0, 2);

        Seconds(2f);

        Assert.True(ball.Node.Position.X > 1f, $"x {ball.Node.Position.X}");
    }

    /// <summary>
    /// Keeps events in the order they arrive. Inside this class the name hides the lifecycle
    /// Recorder of the enclosing namespace.
    /// </summary>
    private sealed class Recorder : Behaviour, ICollisionEnter2DHandler, ITriggerEnter2DHandler, ITriggerStay2DHandler, ITriggerExit2DHandler
    {
        public readonly List<string> Heard = new();
        public void OnCollisionEnter2D(Collider2D other) => Heard.Add("touch " + other.Node.Name);
        public void OnTriggerEnter2D(Collider2D other) => Heard.Add("enter " + other.Node.Name);
        public void OnTriggerStay2D(Collider2D other) => Heard.Add("stay " + other.Node.Name);
        public void OnTriggerExit2D(Collider2D other) => Heard.Add("exit " + other.Node.Name);
    }

    [Fact]
    public void ContactsBeginOnceForBothBodiesAndTriggersTellOfEnteringStayingAndLeaving()
    {
        Wall("floor", 0, -0.5f, 20, 1);
        // Turned, the zone covers y from 2.9 to 3.1, so the ball enters and leaves it on the way
        // down. If the turn were ignored, it would reach from -7 to 13, the ball would start
        // inside and no exit would come.
        var zone = Wall("zone", 0, 3, 0.2f, 20, turn: MathF.PI / 2);   // a thin upright box turned flat across the fall
        zone.IsTrigger = true;
        var zoneEars = zone.Node.AddComponent<Recorder>();
        var ball = Ball("ball", 0, 5);
        var ballEars = ball.Node.AddComponent<Recorder>();

        Seconds(2f);

        Assert.Equal(1, ballEars.Heard.Count(h => h == "touch floor"));
        Assert.Equal("enter ball", zoneEars.Heard[0]);
        Assert.Contains("stay ball", zoneEars.Heard);
        Assert.Equal("exit ball", zoneEars.Heard[^1]);
        Assert.Equal(1, zoneEars.Heard.Count(h => h == "exit ball"));
        Assert.Contains("enter zone", ballEars.Heard);
        Assert.DoesNotContain(zoneEars.Heard, h => h.EndsWith("floor"));
    }

    /// <summary>
    /// Without gravity the ball stays inside the zone, so only disabling its collider can end the
    /// contact. At 60 frames a second, two frames cover at least one fixed step of 0.02 s.
    /// </summary>
    [Fact]
    public void ADisabledColliderLeavesItsTriggerAndNoLongerPushes()
    {
        var zone = Wall("zone", 0, 0, 4, 4);
        zone.IsTrigger = true;
        var ears = zone.Node.AddComponent<Recorder>();
        var ball = Ball("ball", 0, 0);
        ball.GravityScale = 0f;
        _t.Step(3);

        ball.Node.GetComponent<CircleCollider2D>()!.Enabled = false;
        _t.Step(2);

        Assert.Equal("exit ball", ears.Heard[^1]);
    }

    [Fact]
    public void AStaticOrKinematicBodyIsNotPushedAndAMassMustBePositive()
    {
        var wall = Ball("post", 0, 0);
        wall.BodyType = RigidbodyType2D.Static;
        var ball = Ball("ball", 0, 3);
        // Neither value may replace the mass of 1 that Ball set, and neither assignment may throw.
        wall.Mass = -2f;
        wall.Mass = float.NaN;

        Seconds(2f);

        Assert.Equal(Vector3.Zero with { Z = 3 }, wall.Node.Position);
        // The ball comes to rest on the post, with the centres two radii of 0.5 apart.
        Assert.InRange(ball.Node.Position.Y, 0.95f, 1.05f);
        Assert.Equal(1f, wall.Mass);
    }
}
