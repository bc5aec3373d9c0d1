/*
 * Checks the contact events of 3D colliders, and that PhysicsWorld finds touching pairs without
 * needless work. Nodes carry small behaviours that write down or count what they hear; a test
 * moves or changes a collider between steps and compares the lists. Frames last 0.02 s, one fixed
 * step each, so the lists can be predicted event by event. A trigger pair reports enter first and
 * stay from the next step on, while a solid pair reports both in its first step.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Testing;

namespace Encore.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Hears trigger events and the stay of solid contacts, which it writes as "touch", so one list
    /// shows both kinds in order.
    /// </summary>
    public sealed class Contacts : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionStayHandler
    {
        public readonly List<string> Seen = new();
        public void OnTriggerEnter(Collider other) => Seen.Add("enter " + other.Node.Name);
        public void OnTriggerStay(Collider other) => Seen.Add("stay " + other.Node.Name);
        public void OnTriggerExit(Collider other) => Seen.Add("exit " + other.Node.Name);
        public void OnCollisionStay(Collider other) => Seen.Add("touch " + other.Node.Name);
    }

    [Fact]
    public void TriggerReportsEnterStayAndExitOnFixedSteps()
    {
        using var t = new TestRuntime(frameDelta: 0.02f);   // one fixed step per frame
        var zone = Node.Create("zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var zoneSeen = zone.AddComponent<Contacts>();
        var walker = Node.Create("walker");
        walker.Position = new Vector3(5, 0, 0);
        walker.AddComponent<BoxCollider>();
        var walkerSeen = walker.AddComponent<Contacts>();

        t.Step();
        // The unit box now begins at x = 0.3, inside the zone's radius of 0.5. The first step with
        // overlap gives enter, the second stay.
        walker.Position = new Vector3(0.8f, 0, 0);
        t.Step(2);
        walker.Position = new Vector3(5, 0, 0);
        // The first step apart gives exit; the second must add nothing.
        t.Step(2);

        Assert.Equal(["enter walker", "stay walker", "exit walker"], zoneSeen.Seen);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], walkerSeen.Seen);
    }

    [Fact]
    public void DisablingAColliderInsideATriggerEndsTheContactAndSolidsReportTouching()
    {
        using var t = new TestRuntime(frameDelta: 0.02f);
        var zone = Node.Create("zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var seen = zone.AddComponent<Contacts>();
        var rock = Node.Create("rock");
        var rockCollider = rock.AddComponent<SphereCollider>();
        var wall = Node.Create("wall");
        // The wall begins at x = 0.4, so it overlaps both the zone and the rock, which each reach
        // 0.5.
        wall.Position = new Vector3(0.9f, 0, 0);
        wall.AddComponent<BoxCollider>();
        var wallSeen = wall.AddComponent<Contacts>();

        t.Step();
        rockCollider.Enabled = false;
        t.Step();

        // In the second step the stay of the lasting pair comes before the exit of the ended one.
        // The order is part of the check.
        Assert.Equal(["enter rock", "enter wall", "stay wall", "exit rock"], seen.Seen);
        Assert.Equal(["enter zone", "touch rock", "stay zone"], wallSeen.Seen);   // the rock is gone in the second step
    }

    /// <summary>Has an overload beside its handler and throws on every enter, as careless game code might.</summary>
    public sealed class Throwing : Behaviour, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
        public void OnTriggerEnter(int unused) { }
    }

    public sealed class Touches : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public readonly List<string> Seen = new();
        public void OnCollisionEnter(Collider other) => Seen.Add("enter " + other.Node.Name);
        public void OnCollisionStay(Collider other) => Seen.Add("stay " + other.Node.Name);
        public void OnCollisionExit(Collider other) => Seen.Add("exit " + other.Node.Name);
    }

    /// <summary>
    /// Only counts, because building strings and growing a list, as Contacts does, would allocate
    /// and spoil the allocation test.
    /// </summary>
    public sealed class Counting : Behaviour, ITriggerStayHandler
    {
        public int Stays;
        public void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndOtherPairsKeepTheirContacts()
    {
        using var t = new TestRuntime(frameDelta: 0.02f);
        var zone = Node.Create("zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        zone.AddComponent<Throwing>();
        // Being later on the node, this listener hears the event only if the exception from the
        // one before it is caught for each handler.
        var seen = zone.AddComponent<Contacts>();   // after the throwing one on the same node
        var a = Node.Create("a");
        a.AddComponent<SphereCollider>();
        var aSeen = a.AddComponent<Contacts>();

        t.Step(2);
        a.Position = new Vector3(5, 0, 0);
        t.Step();

        Assert.Equal(["enter a", "stay a", "exit a"], seen.Seen);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], aSeen.Seen);
        // The exception must not leave Step, but it must show up among the runtime's errors.
        Assert.Contains(t.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void SolidsReportCollisionEnterStayAndExit()
    {
        using var t = new TestRuntime(frameDelta: 0.02f);
        var rock = Node.Create("rock");
        rock.AddComponent<SphereCollider>();
        var seen = rock.AddComponent<Touches>();
        var wall = Node.Create("wall");
        wall.Position = new Vector3(0.9f, 0, 0);
        wall.AddComponent<BoxCollider>();

        t.Step(2);
        wall.Position = new Vector3(5, 0, 0);
        t.Step(2);

        // The first step gives enter and stay together, the second another stay, and the first
        // step after the move gives exit.
        Assert.Equal(["enter wall", "stay wall", "stay wall", "exit wall"], seen.Seen);
    }

    /// <summary>
    /// The guest reaches x = 0.5 and the zone begins at 2.5, so they start apart. Each change makes
    /// them overlap: radius 3 reaches 3, a centre at 2.8 reaches back to 2.3, a box 6 wide begins
    /// at 0, and the moved parent brings the zone to 0.2.
    /// </summary>
    [Theory]
    [InlineData("the sphere grows")]
    [InlineData("the sphere's centre shifts")]
    [InlineData("the box grows")]
    [InlineData("the zone's parent moves")]
    public void AShapeChangedWhileEverythingStandsStillIsSeenByTheNextStep(string change)
    {
        using var t = new TestRuntime(frameDelta: 0.02f);
        var room = Node.Create("room");
        var zone = Node.Create("zone", room);
        zone.Position = new Vector3(3, 0, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var seen = zone.AddComponent<Contacts>();
        var guest = Node.Create("guest");
        var sphere = guest.AddComponent<SphereCollider>();
        t.Step(3);
        var world = PhysicsWorld.For(t.Runtime);
        int searches = world.PairSearches;
        t.Step(3);
        // While nothing changes, the world may reuse its pairs without a new search. This makes
        // sure the reuse is in effect, so that the change below has to end it.
        Assert.Equal(searches, world.PairSearches);   // nothing moved: last step's pairs stand

        // The texts must match the InlineData rows; one without a case would change nothing and
        // fail the last check.
        switch (change)
        {
            case "the sphere grows": sphere.Radius = 3f; break;
            case "the sphere's centre shifts": sphere.Center = new Vector3(2.8f, 0, 0); break;
            case "the box grows": box.Size = new Vector3(6, 1, 1); break;
            case "the zone's parent moves": room.Position = new Vector3(-2.8f, 0, 0); break;
        }
        t.Step(2);
        Assert.Equal(["enter guest", "stay guest"], seen.Seen);
    }

    /// <summary>
    /// The contact began before the listener existed, so it gets stays but no late enter. Listeners
    /// therefore cannot be fixed once, when a pair first touches.
    /// </summary>
    [Fact]
    public void AListenerAddedToAStillPairHearsItsStays()
    {
        using var t = new TestRuntime(frameDelta: 0.02f);
        var zone = Node.Create("zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        Node.Create("guest").AddComponent<SphereCollider>();
        t.Step(3);
        var seen = zone.AddComponent<Contacts>();
        t.Step(2);
        Assert.Equal(["stay guest", "stay guest"], seen.Seen);
    }

    /// <summary>
    /// There are 42 colliders, giving 42 * 41 / 2 = 861 possible pairs, but only the zone and the
    /// guest touch. The others are 1 unit wide and 2 apart.
    /// </summary>
    [Fact]
    public void TheBroadPhaseLooksOnlyAtNeighboursAndATouchingPairAllocatesNothing()
    {
        using var t = new TestRuntime(frameDelta: 0.02f);
        var zone = Node.Create("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var counter = zone.AddComponent<Counting>();
        Node.Create("guest").AddComponent<SphereCollider>();
        for (int i = 1; i <= 40; i++)   // a row of furniture and walkers, two units apart
        {
            var n = Node.Create("thing" + i);
            n.Position = new Vector3(i * 2f, 0, 0);
            n.AddComponent<SphereCollider>().IsTrigger = true;
        }
        // These steps also let one-time setup allocate before the measurement starts.
        t.Step(5);
        var world = PhysicsWorld.For(t.Runtime);
        Assert.True(world.PairsExamined < 45, $"{world.PairsExamined} pairs examined");   // every pair would be 861

        int stays = counter.Stays;
        // Read right before the steps, because the message string above allocates too. The counter
        // covers only this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One stay per step shows that the contact was really reported during the steps that
        // allocated nothing.
        Assert.Equal(stays + 30, counter.Stays);
    }
}
