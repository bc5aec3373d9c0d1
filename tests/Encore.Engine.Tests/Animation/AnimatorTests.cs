/*
 * Drives an Animator through hand-stepped frames and checks which state plays, how pose, time and
 * hooks behave, and what is logged for bad input. The usual path is IdleAndJump for the
 * controller, Animated to put it on a doll, TestRuntime.Step to advance time, then a read of the
 * animator or of the hips' X. Clips.Slide holds the hips at, or moves them between, known X
 * values, so the pose itself tells which clip plays and with what weight. Each test creates its
 * TestRuntime before any node or component.
 */
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Idle is added first and no default state is named, so playing starts there, and States[0]
    /// means Idle in the tests below. Run has no transition leading to it: a test reaches it
    /// through Play, CrossFade or a transition of its own.
    /// </summary>
    private static AnimatorController IdleAndJump()
    {
        var c = new AnimatorController { Name = "body" };
        c.AddParameter("jump", AnimatorParameterType.Trigger).AddParameter("speed", AnimatorParameterType.Float);
        c.AddState("Idle", Clips.Slide("idle", 0, 0, 1f, WrapMode.Loop)).AddTransition("Jump").When("jump", ConditionMode.If);
        // This transition carries no condition, so Jump falls back to Idle by its exit time alone.
        c.AddState("Jump", Clips.Slide("jump", 0, 2, 0.5f)).AddTransition("Idle").HasExitTime = true;
        c.AddState("Run", Clips.Slide("run", 3, 3, 1f, WrapMode.Loop));
        return c;
    }

    private static (Node doll, Animator animator) Animated(AnimatorControllerBase controller)
    {
        var doll = Clips.Doll();
        var animator = doll.AddComponent<Animator>();
        // Assigning the controller does not enter a state yet: HooksReportStatesEnteredAndLeft
        // subscribes after this point and still hears Idle being entered in its first step.
        animator.Controller = controller;
        return (doll, animator);
    }

    [Fact]
    public void TriggerTransitionIsTakenOnceAndConsumed()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var (_, a) = Animated(IdleAndJump());
        t.Step();
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetTrigger("jump");
        t.Step();
        Assert.Equal("Jump", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("jump"));

        t.StepUntil(() => a.CurrentStateName == "Idle", 20, "back to idle after the jump's exit time");
        // These ten frames cover a full second; a trigger that was still set would satisfy the
        // condition on Idle again and send it back to Jump.
        t.Step(10);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void CrossFadeBlendsThePoseByWeightOverItsDuration()
    {
        using var t = new TestRuntime(frameDelta: 0.25f);
        var (doll, a) = Animated(IdleAndJump());   // Idle holds the hips at 0, Run at 3
        t.Step();

        // The fade begins inside the call, before any step. From here CurrentStateWeight is the
        // share of Run, the state being faded in.
        a.CrossFade("Run", 1f);
        Assert.True(a.IsInTransition);
        var seen = new List<(float weight, float x)>();
        for (int i = 0; i < 4; i++)
        {
            t.Step();
            seen.Add((a.CurrentStateWeight, Clips.HipsX(doll)));
        }

        // A 1 s fade in frames of 0.25 s adds 0.25 to the weight per step, and X is 0 × (1 −
        // weight) + 3 × weight, so weight 0.5 gives 1.5. These values are exact in binary, so the
        // comparison needs no tolerance.
        Assert.Equal([(0.25f, 0.75f), (0.5f, 1.5f), (0.75f, 2.25f), (1f, 3f)], seen);
        Assert.False(a.IsInTransition);
        Assert.Equal("Run", a.CurrentStateName);
    }

    [Fact]
    public void OverrideSwapsAClipByNameAndKeepsTheStates()
    {
        using var t = new TestRuntime();
        var basis = IdleAndJump();
        var swap = new AnimatorOverrideController { Name = "girl", Base = basis };
        // The key is the name of the base's clip, run, and not of the state Run, which keeps its
        // name while its clip changes.
        swap["run"] = Clips.Slide("girl_run", 7, 7, 1f, WrapMode.Loop);
        var (doll, a) = Animated(swap);

        a.Play("Run");
        t.Step();

        Assert.Equal("Run", a.CurrentStateName);
        Assert.Equal("girl_run", a.CurrentClipName);
        Assert.Equal(7f, Clips.HipsX(doll));
        a.Play("Jump");
        Assert.Equal("jump", a.CurrentClipName);   // clips not swapped play as in the base

        // Swaps changed while it plays are followed: edited in place, set anew, removed, the list replaced.
        swap.Overrides[0].Replacement = Clips.Slide("girl_run2", 3, 3, 1f, WrapMode.Loop);
        a.Play("Run");
        Assert.Equal("girl_run2", a.CurrentClipName);
        swap["jump"] = Clips.Slide("girl_jump", 1, 1, 1f);
        a.Play("Jump");
        Assert.Equal("girl_jump", a.CurrentClipName);
        swap["jump"] = null;
        // No Play or step comes between: setting null drops the swap, and the state already
        // playing reports the base's clip at once.
        Assert.Equal("jump", a.CurrentClipName);
        swap.Overrides = [];
        a.Play("Run");
        Assert.Equal("run", a.CurrentClipName);
    }

    [Fact]
    public void AnyStateTransitionLeavesWhateverPlays()
    {
        using var t = new TestRuntime();
        var c = IdleAndJump();
        c.AddParameter("fall", AnimatorParameterType.Bool);
        c.AddAnyStateTransition("Jump").When("fall", ConditionMode.If);
        var (_, a) = Animated(c);
        a.Play("Run");
        t.Step();

        // Unlike a trigger, a bool stays true, so the condition still holds in each later frame.
        // Restarting Jump every time would keep its normalized time near zero.
        a.SetBool("fall", true);
        t.Step();
        Assert.Equal("Jump", a.CurrentStateName);
        t.Step(3);
        Assert.Equal("Jump", a.CurrentStateName);   // never restarts the state it leads to
        Assert.True(a.NormalizedTime > 0.05f);
    }

    /// <summary>
    /// The comparisons are strict: 0.5 is not greater than a threshold of 0.5, so the second row
    /// stays in Idle.
    /// </summary>
    [Theory]
    [InlineData("speed", ConditionMode.Greater, 0.5f, 1f, true)]
    [InlineData("speed", ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData("speed", ConditionMode.Less, 0.5f, 0.2f, true)]
    [InlineData("level", ConditionMode.Equals, 2f, 2f, true)]
    [InlineData("level", ConditionMode.NotEqual, 2f, 2f, false)]
    public void ConditionsCompareParameters(string parameter, ConditionMode mode, float threshold, float value, bool taken)
    {
        using var t = new TestRuntime();
        var c = IdleAndJump();
        c.AddParameter("level", AnimatorParameterType.Int);
        // The earlier transition from Idle to Jump cannot compete with this one, because the jump
        // trigger is never set here.
        c.States[0].AddTransition("Run").When(parameter, mode, threshold);
        var (_, a) = Animated(c);
        if (parameter == "level") a.SetInteger(parameter, (int)value); else a.SetFloat(parameter, value);

        t.Step(2);

        Assert.Equal(taken ? "Run" : "Idle", a.CurrentStateName);
    }

    [Fact]
    public void SpeedZeroPausesAndSpeedScalesTime()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var (_, a) = Animated(IdleAndJump());
        t.Step(2);
        float before = a.NormalizedTime;
        a.Speed = 0f;
        t.Step(5);
        Assert.Equal(before, a.NormalizedTime);
        a.Speed = 2f;
        t.Step();
        // Idle's clip lasts 1 s, so normalized time equals seconds played: one 0.1 s frame at
        // speed 2 adds 0.2. The five paused frames must leave nothing to catch up.
        Assert.Equal(before + 0.2f, a.NormalizedTime, 4);
    }

    [Fact]
    public void HooksReportStatesEnteredAndLeft()
    {
        using var t = new TestRuntime(frameDelta: 0.25f);
        var (_, a) = Animated(IdleAndJump());
        var hooks = new List<string>();
        a.StateEntered += s => hooks.Add("enter " + s);
        a.StateExited += s => hooks.Add("exit " + s);
        t.Step();
        // The two steps of 0.25 s complete this 0.5 s fade. A fade reports the new state entered
        // before the old one is left, while Play reports the leaving first.
        a.CrossFade("Run", 0.5f);
        t.Step(2);
        a.Play("Idle");

        Assert.Equal(["enter Idle", "enter Run", "exit Idle", "exit Run", "enter Idle"], hooks);
    }

    [Fact]
    public void BadNamesLogOnceAndLeaveTheAnimatorAsItIs()
    {
        using var t = new TestRuntime();
        var c = IdleAndJump();
        c.States[0].AddTransition("Nowhere");
        var swap = new AnimatorOverrideController { Name = "swap", Base = c };
        swap["no_such_clip"] = Clips.Slide("x", 0, 0);
        var (_, a) = Animated(swap);
        t.Step();

        for (int i = 0; i < 3; i++)
        {
            a.Play("Flying");
            a.CrossFade("Flying", 0.2f);
            a.SetFloat("altitude", 3f);
            a.SetBool("speed", true);   // a float set as a bool
            t.Step();
        }

        Assert.Equal("Idle", a.CurrentStateName);
        // Five mistakes give five warnings although the loop runs three times: the state Flying,
        // shared by Play and CrossFade, the parameter altitude, the type mismatch on speed, the
        // transition target and the clip name.
        Assert.Equal(5, t.Warnings.Count());
        Assert.Single(t.Warnings, w => w.Contains("Flying"));
        Assert.Single(t.Warnings, w => w.Contains("altitude"));
        Assert.Single(t.Warnings, w => w.Contains("Nowhere"));
        Assert.Single(t.Warnings, w => w.Contains("no_such_clip"));
    }

    [Theory]
    [InlineData("twin")]
    [InlineData("default")]
    public void DamagedControllerPlaysNothingWithOneLine(string fault)
    {
        using var t = new TestRuntime();
        var c = IdleAndJump();
        // Either a repeated state name or a default state that does not exist makes the whole
        // controller unusable, even though its other states are sound.
        if (fault == "twin") c.AddState("Idle", null); else c.DefaultState = "Sleep";
        var (doll, a) = Animated(c);
        t.Step(3);
        Assert.Null(a.Controller);
        Assert.Null(a.CurrentStateName);
        // The controller is gone by now, so asking for a state it used to have must not add a
        // second warning.
        a.Play("Idle");
        Assert.Single(t.Warnings);
    }

    [Fact]
    public void PoseIsWrittenAfterUpdateAndBeforeLateUpdate()
    {
        using var t = new TestRuntime(frameDelta: 0.25f);
        var c = new AnimatorController();
        c.AddState("Slide", Clips.Slide("slide", 0, 4, 1f));
        var (doll, _) = Animated(c);
        var probe = doll.AddComponent<PoseProbe>();
        t.Step(2);

        // Update still sees the previous frame's pose; LateUpdate sees this frame's (0.25 s per frame, 4 units per s).
        Assert.Equal([(0f, 1f), (1f, 2f)], probe.Seen);
    }

    /// <summary>
    /// Carries the X seen in Update over to LateUpdate, so each pair belongs to one frame and shows
    /// on which side of the two calls the pose was written.
    /// </summary>
    public sealed class PoseProbe : Behaviour
    {
        public readonly List<(float update, float late)> Seen = new();
        private float _update;
        protected override void Update() => _update = Clips.HipsX(Node);
        protected override void LateUpdate() => Seen.Add((_update, Clips.HipsX(Node)));
    }

    [Fact]
    public void ClonedDollAnimatesItsOwnBones()
    {
        using var t = new TestRuntime();
        var c = new AnimatorController();
        c.AddState("Hold", Clips.Slide("hold", 5, 5));
        var (doll, _) = Animated(c);
        t.Step();

        var copy = Node.Instantiate(doll);
        // Moves the copy's hips away from the cloned pose, so the 5 read below can come only from
        // a new write to the copy's own bone.
        copy.Find("Hips")!.LocalPosition = default;
        t.Step();

        Assert.Equal(5f, Clips.HipsX(copy));
        Assert.Equal("Hold", copy.GetComponent<Animator>()!.CurrentStateName);
    }
}
