/*
 * Tests the static ObjectPoolManager, which hands out copies of a template node and takes them
 * back, and the plain ListPool and ObjectPool. New fills a pool ahead of time, Spawn takes a copy
 * or makes one, and Unspawn switches it off and returns it, at once or after a delay. Copies are
 * matched to their pool by an ObjectID tag. Pools outlive a single call, so the fixture clears
 * them around each test.
 */
using System.Numerics;
using Encore.Client.Tests.Core.GameObject;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.Core.Pools;

public sealed class ObjectPoolManagerTests : IDisposable
{
    /// <summary>
    /// With 0.1 seconds a frame, the timed tests can count frames: half a second is 5 steps at time
    /// scale 1.
    /// </summary>
    private readonly TestRuntime _t = new(frameDelta: 0.1f);
    private readonly Node _template;

    public ObjectPoolManagerTests()
    {
        ObjectPoolManager.Init();
        ObjectPoolManager.ClearAll();
        // The cumulative flag is set for each test, so a New call without its own flag does not
        // depend on what ran earlier.
        ObjectPoolManager.SetCumulativeFlag(true);
        _template = Node.Create("Note");
    }

    public void Dispose()
    {
        ObjectPoolManager.ClearAll();
        _t.Dispose();
    }

    /// <summary>
    /// CheckIfObjectExist gives the pool's place in Pools, so a pool for the template must exist by
    /// now.
    /// </summary>
    private Pool PoolOf(Node template) => ObjectPoolManager.Pools[ObjectPoolManager.CheckIfObjectExist(template)];

    [Theory]
    [InlineData(true, 5, 10)]      // cumulative: five more
    [InlineData(false, 5, 5)]      // topped up to five: none more
    [InlineData(false, 8, 8)]      // topped up to eight: three more
    public void NewCountsCumulativelyOrTopsUp(bool flag, int second, int total)
    {
        ObjectPoolManager.New(_template, 5);
        // With the flag, the second count is added: 5 + 5 = 10. Without it, the count is a target,
        // so 8 adds only 3 to the 5 already there.
        ObjectPoolManager.New(_template, second, flag);
        var pool = PoolOf(_template);
        Assert.Equal(total, pool.totalObjCount);
        Assert.Equal(total, pool.available.Count);
        Assert.All(pool.allObject, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void SpawnMakesAPoolOnDemandAndCopiesBeyondIt()
    {
        var first = ObjectPoolManager.Spawn(_template, new Vector3(1, 2, 3), Quaternion.Identity);
        var second = ObjectPoolManager.Spawn(_template);
        var pool = PoolOf(_template);
        Assert.NotSame(first, second);
        Assert.Equal(2, pool.totalObjCount);
        // The first Spawn creates the pool with one copy. The second finds none available and
        // makes another, which raises totalObjCount to 2 but is not listed in allObject.
        Assert.Single(pool.allObject);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), first.Position);
        // The extra copy still carries the pool's tag, which is what Unspawn needs to find its way
        // back.
        Assert.Equal(pool.ID, second.GetComponent<ObjectID>()!.ID);
    }

    [Fact]
    public void CopiesComeBackFirstInFirstOutAndASecondReturnIsIgnored()
    {
        ObjectPoolManager.New(_template, 3);
        var a = ObjectPoolManager.Spawn(_template);
        var b = ObjectPoolManager.Spawn(_template);
        // Two of three copies are out, so the queue holds only the third. After these returns it
        // reads third, b, a, which is why b and a come out second and third below.
        ObjectPoolManager.Unspawn(b);
        ObjectPoolManager.Unspawn(a);
        ObjectPoolManager.Unspawn(b);          // already back: never handed out twice
        Assert.Equal(3, PoolOf(_template).available.Count);

        var next = new[] { ObjectPoolManager.Spawn(_template), ObjectPoolManager.Spawn(_template), ObjectPoolManager.Spawn(_template) };
        Assert.Same(b, next[1]);
        Assert.Same(a, next[2]);
        Assert.Equal(3, next.Distinct().Count());
        Assert.Equal(3, PoolOf(_template).totalObjCount);
    }

    [Fact]
    public void ACopyFromBeforeAClearingIsOnlySwitchedOff()
    {
        ObjectPoolManager.New(_template, 1);
        var stale = ObjectPoolManager.Spawn(_template);
        ObjectPoolManager.ClearAll();
        var other = Node.Create("Fruit");
        ObjectPoolManager.New(other, 2);          // a new pool in the first place

        // The stale copy still has the tag of its old pool, whose place the Fruit pool now holds.
        // Going by the tag alone would put a Note copy among the Fruit copies.
        ObjectPoolManager.Unspawn(stale);
        Assert.False(stale.ActiveSelf);
        Assert.Equal(2, PoolOf(other).available.Count);
        Assert.DoesNotContain(stale, PoolOf(other).available);
        Assert.Equal(1, ObjectPoolManager.CurrentIDCount);
    }

    [Fact]
    public void AnObjectWithoutAPoolIsOnlySwitchedOff()
    {
        var loose = Node.Create("Loose");
        ObjectPoolManager.Unspawn(loose);
        Assert.False(loose.ActiveSelf);
        // An untagged node gives -1.
        Assert.Equal(-1, ObjectPoolManager.CheckIfObjectIsTagged(loose));
    }

    [Fact]
    public void TimedReturnsWaitForGameTimeAndStandStillAtTimeScaleZero()
    {
        var copy = ObjectPoolManager.Spawn(_template);
        copy.AddComponent<Recycle_eff>();      // switched on already: it returns the copy after half a second
        _t.Runtime.Clock.TimeScale = 0f;
        // Ten frames would be a full second, twice the delay, if the time scale did not stop the
        // wait.
        _t.Step(10);
        Assert.True(copy.ActiveSelf);
        _t.Runtime.Clock.TimeScale = 1f;
        // Four frames make 0.4 seconds and two more make 0.6, so the test steps over the 0.5 mark
        // and does not depend on rounding at it.
        _t.Step(4);
        Assert.True(copy.ActiveSelf);
        _t.Step(2);
        Assert.False(copy.ActiveSelf);
        Assert.Contains(copy, PoolOf(_template).available);
    }

    [Fact]
    public void ACopyHandedOutAgainLosesItsPendingHandBack()
    {
        var copy = ObjectPoolManager.Spawn(_template);
        ObjectPoolManager.Unspawn(copy);
        ObjectPoolManager.Unspawn(copy, 0.3f);      // a late hand-back of a copy that is already back

        var again = ObjectPoolManager.Spawn(_template);
        // Six frames are 0.6 seconds, well past the 0.3 second hand-back. Had Spawn not dropped
        // it, the copy would be switched off while in use.
        _t.Step(6);

        Assert.Same(copy, again);
        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void PlainPoolsReuseTheLastReleasedObject()
    {
        var list = ListPool<string>.Get();
        list.Add("x");
        ListPool<string>.Release(list);
        var again = ListPool<string>.Get();
        Assert.Same(list, again);
        // The list held x when it was released, so the pool empties it before handing it out
        // again.
        Assert.Empty(again);

        var gets = 0;
        var pool = new ObjectPool<List<int>>(_ => gets++);
        var one = pool.Get();
        pool.Get();
        pool.Release(one);
        Assert.Same(one, pool.Get());
        // Three gets created only two objects, since the last one reused the released one. Both
        // are out, so none is inactive, while the callback ran on all three gets.
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Equal(3, gets);
    }
}
