/*
 * Pins down which lifecycle callbacks run, in what order and in which frame, and how messages find
 * methods by name. Recorder components append "node:callback" strings to a list, which several
 * recorders can share so that order across nodes becomes visible. Trees built with new Node stay
 * silent until AddRoot puts them in a scene, while Node.Create makes nodes that take part in the
 * running loop. Two tests also require that repeated work allocates nothing, and do the same work
 * once or more before they start measuring.
 */
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Engine.Tests.Nodes;

public class LifecycleTests
{
    /// <summary>
    /// Builds A/B/C as a chain outside any scene. The three recorders share one list, so the result
    /// shows order between nodes as well as within one.
    /// </summary>
    private static (Node root, List<string> calls) NestedTree(bool childActive = true)
    {
        var calls = new List<string>();
        var root = new Node("A");
        var b = new Node("B"); b.SetParent(root, false);
        var c = new Node("C"); c.SetParent(b, false);
        c.SetActive(childActive);
        // The list can be swapped in after AddComponent without losing entries, because a
        // standalone tree has not run Awake yet.
        foreach (var n in new[] { root, b, c }) n.AddComponent<Recorder>().Calls = calls;
        return (root, calls);
    }

    [Fact]
    public void ActivationWakesParentsBeforeChildrenInsideTheActivatingCall()
    {
        using var t = new TestRuntime();
        var (root, calls) = NestedTree();
        Assert.Empty(calls); // a standalone tree runs nothing

        t.Runtime.Scenes.ActiveScene.AddRoot(root);

        // No Step is taken: the callbacks run inside AddRoot, and a node finishes both Awake and
        // OnEnable before its child begins.
        Assert.Equal(["A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable", "C:Awake", "C:OnEnable"], calls);
    }

    [Fact]
    public void InactiveChildWakesOnlyWhenActivated()
    {
        using var t = new TestRuntime();
        var (root, calls) = NestedTree(childActive: false);
        t.Runtime.Scenes.ActiveScene.AddRoot(root);
        Assert.DoesNotContain("C:Awake", calls);

        calls.Clear();
        root.Find("B/C")!.SetActive(true);
        Assert.Equal(["C:Awake", "C:OnEnable"], calls);

        calls.Clear();
        root.Find("B")!.SetActive(false);
        // C gets OnDisable although its own active flag is untouched, since an inactive parent
        // makes it inactive in the hierarchy.
        Assert.Equal(["B:OnDisable", "C:OnDisable"], calls);
    }

    [Fact]
    public void SwitchingASubtreeOnAndOffAllocatesNothing()
    {
        using var t = new TestRuntime();
        var root = Node.Create("Effect");
        for (int i = 0; i < 3; i++)
        {
            var child = Node.Create("Part" + i, root);
            Node.Create("Picture", child).AddComponent<Counter>();
        }
        // Frames between, as a pooled effect is given back and spawned again.
        for (int i = 0; i < 2; i++) { root.SetActive(false); t.Step(); root.SetActive(true); t.Step(); }
        // The two rounds above have already paid for first-time allocations, so the ten below must
        // cost nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            root.SetActive(false);
            t.Step();
            root.SetActive(true);
            t.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(root.Find("Part2/Picture")!.ActiveInHierarchy);
        // One enable at creation, two in the warm-up rounds and ten in the measured ones make 13.
        Assert.Equal(13, root.Find("Part2/Picture")!.GetComponent<Counter>()!.Enables);
    }

    /// <summary>
    /// An int is enough here; recording names in a list could allocate and spoil the measurement.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateAndLateUpdateFollows()
    {
        using var t = new TestRuntime();
        var node = Node.Create("N");
        var r = node.AddComponent<Recorder>();
        t.Step(2);
        // FixedUpdate is filtered out because its count depends on the clock and not on the number
        // of frames.
        Assert.Equal(["N:Awake", "N:OnEnable", "N:Start", "N:Update", "N:LateUpdate", "N:Update", "N:LateUpdate"],
            r.Calls.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void DisabledBehaviourAwakesButDoesNotEnableOrUpdate()
    {
        using var t = new TestRuntime();
        var node = new Node("N");
        var r = node.AddComponent<Recorder>();
        r.Enabled = false;
        t.Runtime.Scenes.ActiveScene.AddRoot(node);
        t.Step();
        Assert.Equal(["N:Awake"], r.Calls);

        r.Enabled = true;
        t.Step();
        // Awake is not repeated on enabling. OnEnable and Start had been held back until now, and
        // Start still precedes the first Update.
        Assert.Equal(["N:Awake", "N:OnEnable", "N:Start"], r.Calls.Take(3));
        Assert.Contains("N:Update", r.Calls);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndThenReadsAsGone()
    {
        using var t = new TestRuntime();
        var parent = Node.Create("P");
        var child = Node.Create("Kid", parent);
        var r = child.AddComponent<Recorder>();
        bool seenInFrame = false;
        r.OnUpdate = self =>
        {
            Node.Destroy(self.Node);
            // Evaluated after Destroy but within the same Update, so the node must still be found
            // and still compare as not null.
            seenInFrame = parent.Find("Kid") is not null && self.Node != null;
        };
        t.Step();

        Assert.True(seenInFrame);
        Assert.True(child.IsDestroyed);
        // The variable still holds a reference; Node's own equality and its conversion to bool
        // report a destroyed node as gone.
        Assert.True(child == null);
        Assert.False(child);
        Assert.Null(parent.Find("Kid"));
        Assert.Equal(["Kid:OnDisable", "Kid:OnDestroy"], r.Calls.TakeLast(2));
        // The colon in ":Update" keeps LateUpdate and FixedUpdate out of the count.
        Assert.Equal(1, r.Calls.Count(c => c.EndsWith(":Update")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AddsAndRemovesDuringAnUpdatePassTakeEffectAsTheLifecyclePromises(bool deactivate)
    {
        using var t = new TestRuntime();
        var calls = new List<string>();
        Recorder Make(string name) { var r = Node.Create(name).AddComponent<Recorder>(); r.Calls = calls; return r; }
        var before = Make("Before");
        var adder = Make("Adder");
        var after = Make("After");
        t.Step();
        var added = new List<Recorder>();
        adder.OnUpdate = _ =>
        {
            // enough adds to outgrow the pass's list, then removals on both sides of the running one
            for (int i = 0; i < 200; i++) added.Add(Make("New" + i));
            foreach (var r in new[] { before, after })
                if (deactivate) r.Node.SetActive(false); else r.Enabled = false;
            // Clearing the callback keeps the next frame from adding another 200 nodes.
            adder.OnUpdate = null;
        };
        calls.Clear();

        t.Step();
        // Before had already run when Adder switched it off, After lost its turn, and the new
        // nodes wait for the next frame.
        Assert.Equal(["Before:Update", "Adder:Update"], calls.Where(c => c.EndsWith(":Update")));
        Assert.DoesNotContain("New0:Start", calls);

        calls.Clear();
        t.Step();
        // Adder and the 200 new recorders make 201.
        Assert.Equal(201, calls.Count(c => c.EndsWith(":Update")));
        Assert.DoesNotContain("Before:Update", calls);
        Assert.DoesNotContain("After:Update", calls);
        Assert.Contains("New199:Start", calls);
    }

    [Fact]
    public void OneThrowingBehaviourDoesNotStopTheOthers()
    {
        using var t = new TestRuntime();
        var calls = new List<string>();
        var bad = Node.Create("Bad").AddComponent<Recorder>();
        bad.Calls = calls;
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = Node.Create("Good").AddComponent<Recorder>();
        good.Calls = calls;

        t.Step(3);

        // Bad was created first and throws in each of the three frames, yet Good is still updated,
        // and Bad itself is not switched off for throwing.
        Assert.Equal(3, calls.Count(c => c == "Good:Update"));
        Assert.Equal(3, calls.Count(c => c == "Bad:Update"));
        Assert.Equal(3, t.Errors.Count(e => e.Contains("Bad") && e.Contains("boom")));
    }

    [Fact]
    public void QuitCallsOnApplicationQuitOnLiveBehaviours()
    {
        // There is no using here because Dispose is the quit being tested, and the assertion has
        // to come after it.
        var t = new TestRuntime();
        var r = Node.Create("N").AddComponent<Recorder>();
        t.Step();
        t.Dispose();
        Assert.Equal("N:OnApplicationQuit", r.Calls.Last());
    }

    [Fact]
    public void FixedUpdateRunsAsOftenAsGameTimeRequires()
    {
        using var t = new TestRuntime(frameDelta: 0.05f);
        var r = Node.Create("N").AddComponent<Recorder>();
        t.Runtime.Clock.FixedDeltaTime = 0.02f;
        t.Step(4); // 0.2 s of game time
        // A 0.05 s frame holds two and a half fixed steps, so the remainder must carry over: 0.2 /
        // 0.02 is 10, whereas dropping it would give 2 per frame and 8 in all.
        Assert.Equal(10, r.Calls.Count(c => c == "N:FixedUpdate"));
    }

    public class Messenger : Behaviour
    {
        public readonly List<object?> Got = new();
        public void Ping() => Got.Add("ping");
        public void Echo(string s) => Got.Add(s);
    }

    [Fact]
    public void MessagesReachMethodsByName()
    {
        using var t = new TestRuntime();
        var root = Node.Create("R");
        var m1 = root.AddComponent<Messenger>();
        var m2 = Node.Create("C", root).AddComponent<Messenger>();

        Assert.True(root.SendMessage("Ping"));
        Assert.True(root.BroadcastMessage("Echo", "hi"));
        Assert.False(root.SendMessage("Nothing"));

        // SendMessage stays on the node it is called on, so the child has no "ping";
        // BroadcastMessage reaches the node and its child.
        Assert.Equal(["ping", "hi"], m1.Got);
        Assert.Equal(["hi"], m2.Got);
    }

    public class Overloaded : Behaviour
    {
        public readonly List<string> Got = new();
        public int Total;
        public void Hit() => Got.Add("none");
        public void Hit(object o) => Got.Add("object");
        public void Hit(string s) => Got.Add("string " + s);
        public void Hit(int n) => Got.Add("int " + n);
        /// <summary>
        /// Private on purpose of the test: messages must reach non-public methods too. Adding to an
        /// int allocates nothing.
        /// </summary>
        private void Tally(int n) => Total += n;
    }

    [Fact]
    public void AMessageTakesTheOverloadWhoseParameterFitsAndAllocatesNothing()
    {
        using var t = new TestRuntime();
        var node = Node.Create("N");
        var o = node.AddComponent<Overloaded>();

        node.SendMessage("Hit", "x");
        node.SendMessage("Hit", 3);
        node.SendMessage("Hit", 2.5);
        node.SendMessage("Hit");
        // 2.5 is a double, which fits neither string nor int, so it lands on the object overload.
        Assert.Equal(["string x", "int 3", "object", "none"], o.Got);

        // Boxed once up front, so that boxing an int per call is not counted against SendMessage.
        object two = 2;
        node.SendMessage("Tally", two);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) node.SendMessage("Tally", two);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up call and 100 measured ones, adding 2 each time, give 202.
        Assert.Equal(202, o.Total);
    }
}
