/*
 * Takes an ObjectManager through its life: ids, registration, pause and play, removal by key and
 * Destroy. The entities share one call list, so the test sees which were called and in what order.
 */
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.Core.Pools;

public sealed class ObjectManagerTests
{
    private sealed class Effect(Node node, List<string> calls) : IEntity
    {
        public Node? ObjEntity => node;
        public void Puase() => calls.Add("pause " + node.Name);
        public void Play() => calls.Add("play " + node.Name);
        public void Stop() => calls.Add("stop " + node.Name);
    }

    [Fact]
    public async Task EntitiesAreRegisteredPausedAndRemovedByKey()
    {
        using var t = new TestRuntime();
        var calls = new List<string>();
        var manager = new ObjectManager();
        Assert.True(await manager.Init());
        // Reading EntityIDIndex advances it, so three reads give three different ids.
        Assert.Equal([10001, 10002, 10003], new[] { manager.EntityIDIndex, manager.EntityIDIndex, manager.EntityIDIndex });

        var a = Node.Create("a");
        manager.AddObject(1, new Effect(a, calls));
        manager.AddObject(2, new Effect(Node.Create("b"), calls));
        // A key already in use throws, and the first entity stays registered under it.
        Assert.Throws<ArgumentException>(() => manager.AddObject(1, new Effect(Node.Create("c"), calls)));
        Assert.Same(a, manager.GetObject(1)!.ObjEntity);

        manager.Puase();
        manager.Play();
        Assert.Equal(["pause a", "pause b", "play a", "play b"], calls);

        manager.RemoveObject(1);
        // An unknown key is ignored. The node's destruction is checked only after a frame has been
        // stepped.
        manager.RemoveObject(99);
        t.Step();
        Assert.True(a.IsDestroyed);
        Assert.Null(manager.GetObject(1));
        manager.Destroy();
        Assert.Null(manager.ObjectDic);
    }
}
