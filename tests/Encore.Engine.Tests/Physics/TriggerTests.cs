using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Testing;

namespace Encore.Engine.Tests.Physics;

public class TriggerTests
{
    public sealed class Contacts : Behaviour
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
        walker.Position = new Vector3(0.8f, 0, 0);
        t.Step(2);
        walker.Position = new Vector3(5, 0, 0);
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
        wall.Position = new Vector3(0.9f, 0, 0);
        wall.AddComponent<BoxCollider>();
        var wallSeen = wall.AddComponent<Contacts>();

        t.Step();
        rockCollider.Enabled = false;
        t.Step();

        Assert.Equal(["enter rock", "enter wall", "stay wall", "exit rock"], seen.Seen);
        Assert.Equal(["enter zone", "touch rock", "stay zone"], wallSeen.Seen);   // the rock is gone in the second step
    }
}
