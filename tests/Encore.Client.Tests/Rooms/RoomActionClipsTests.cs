/*
 * Plays the body controllers from DollMotions.RoomController and checks them against the rows of
 * RoomActions. Doll puts an Animator and a call recorder on one node; a test then sets an integer
 * that picks the action, sets a trigger, steps frames, and compares the state name and the
 * recorded calls. The theory data is drawn from RoomActions.Interacts, so a new row there becomes
 * a new case for both sexes.
 */
using Encore.Content.Dolls;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.Rooms;

/// <summary>
/// The rooms' body controllers of both sexes played on a bare animated node, on frames of 50 ms: every action row has
/// its clip, and the single and couple actions run from their triggers to their end calls and back to standing.
/// </summary>
public sealed class RoomActionClipsTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, Step(60) plays three seconds of animation.
    /// </summary>
    private readonly TestRuntime _t = new(frameDelta: 0.05f);

    /// <summary>Records the calls the clips make, as the walking controller receives them.</summary>
    private sealed class Calls : Behaviour
    {
        /// <summary>
        /// Keeps order and repeats, so comparing the whole list also catches a call made twice or
        /// too early.
        /// </summary>
        public readonly List<string> Said = new();
        public void SingleActionEnd() => Said.Add("SingleActionEnd");
        public void SetBackButtonEnable() => Said.Add("SetBackButtonEnable");
        public void ActionEnd() => Said.Add("ActionEnd");
    }

    /// <summary>
    /// Node.Create takes no runtime argument, so this one has to be current before Doll makes a
    /// node.
    /// </summary>
    public RoomActionClipsTests() => _t.Runtime.MakeCurrent();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The recorder sits on the animator's own node, where the clips' calls arrive. One frame runs
    /// with the controller in place before a test sets its first trigger.
    /// </summary>
    private (Animator Animator, Calls Calls) Doll(int sex)
    {
        var node = Node.Create("doll");
        var calls = node.AddComponent<Calls>();
        var animator = node.AddComponent<Animator>();
        animator.Controller = DollMotions.RoomController(sex == 2 ? "LobbyGirl" : "LobbyBoy", sex);
        _t.Step();
        return (animator, calls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryActionRowHasItsClipAndEachCoupleActionAClosingClip(int sex)
    {
        var clips = DollMotions.RoomController("Lobby", sex).Clips.Select(c => c.Name).ToHashSet();
        foreach (var row in RoomActions.Actions)
            Assert.Contains(row.ClipFor(sex), clips);
        // Type 2 marks the couple rows. Their Actions hold ids of action rows, and Single throws
        // if an id is missing or doubled. The closing clip has the part's clip name with "b"
        // added.
        foreach (var couple in RoomActions.Interacts.Where(i => i.Type == 2))
            foreach (int part in couple.Actions)
                Assert.Contains(RoomActions.Actions.Single(a => a.Id == part).ClipFor(sex) + "b", clips);
        // Null and an empty string both mean no problem; any other text fails the test and appears
        // in its message.
        Assert.Empty(DollMotions.RoomController("Lobby", sex).Problem() ?? "");
    }

    public static TheoryData<int, int> Singles()
    {
        var data = new TheoryData<int, int>();
        foreach (int sex in new[] { 1, 2 })
            foreach (var row in RoomActions.Interacts.Where(i => i.Type == 1))
                data.Add(sex, row.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Singles))]
    public void ASingleActionPlaysOnceTellsItsEndAndStandsAgain(int sex, int id)
    {
        var (animator, calls) = Doll(sex);
        animator.SetInteger("SingleActionID", id);
        animator.SetTrigger("SingleAction");
        // The integer was set before the trigger, so the transition already knows which action to
        // enter; two frames are enough to be in its state.
        _t.Step(2);
        Assert.Equal("Single_" + id, animator.CurrentStateName);
        _t.StepUntil(() => animator.CurrentStateName == DollMotions.Idle, 200, "standing again");
        // A list of exactly one entry: the end is told once, and neither of the couple calls is
        // made.
        Assert.Equal(["SingleActionEnd"], calls.Said);
    }

    public static TheoryData<int, int, string> CoupleParts()
    {
        var data = new TheoryData<int, int, string>();
        foreach (int sex in new[] { 1, 2 })
            foreach (var row in RoomActions.Interacts.Where(i => i.Type == 2))
            {
                // The first action belongs to the one who applies and the second to the one
                // invited. Each part is tried on both sexes, so a couple row gives four cases.
                data.Add(sex, row.Actions[0], "CoupleActionApply");
                data.Add(sex, row.Actions[1], "CoupleActionInvited");
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(CoupleParts))]
    public void ACouplePartReachesItsPoseHoldsItInTheClosingClipAndLetsGoOnTheEnd(int sex, int actionId, string trigger)
    {
        var (animator, calls) = Doll(sex);
        animator.SetInteger("CoupleActionID", actionId);
        animator.SetTrigger(trigger);
        _t.Step(2);
        Assert.Equal("Couple_" + actionId, animator.CurrentStateName);
        Assert.False(animator.CurrentClipName!.EndsWith('b'));
        // Waiting for the transition to finish as well makes sure the clip name read next is the
        // closing clip's and not the one being blended out.
        _t.StepUntil(() => animator.CurrentStateName == "Couple_" + actionId + "b" && !animator.IsInTransition, 200, "the pose held");
        Assert.EndsWith("b", animator.CurrentClipName);
        Assert.Equal(["SetBackButtonEnable"], calls.Said);
        // Three more seconds without an end trigger: the pose must hold by itself until
        // CoupleActionEnd.
        _t.Step(60);
        Assert.Equal("Couple_" + actionId + "b", animator.CurrentStateName);
        animator.SetTrigger("CoupleActionEnd");
        _t.Step(2);
        Assert.Equal(RoomActions.Release, animator.CurrentStateName);
        _t.StepUntil(() => animator.CurrentStateName == DollMotions.Idle, 200, "standing again");
        Assert.Equal(["SetBackButtonEnable", "ActionEnd"], calls.Said);
    }

    /// <summary>
    /// Here CoupleActionID carries the id of the interactive row, not of a part, so the trigger
    /// alone decides which of the two parts each doll plays.
    /// </summary>
    [Fact]
    public void AFarJumpStartsTheCouplePartsByTheInteractiveIdAndAResetStandsAtOnce()
    {
        var couple = RoomActions.Interacts.First(i => i.Type == 2);
        var (lead, leadCalls) = Doll(1);
        var (join, _) = Doll(2);
        lead.SetInteger("CoupleActionID", couple.Id);
        lead.SetTrigger("CoupleActionApply");
        join.SetInteger("CoupleActionID", couple.Id);
        join.SetTrigger("CoupleActionInvited");
        _t.Step(2);
        Assert.Equal(("Couple_" + couple.Actions[0], "Couple_" + couple.Actions[1]), (lead.CurrentStateName, join.CurrentStateName));
        lead.SetTrigger("Reset");
        // Eight frames are 0.4 s. The empty list below shows that a reset cuts the action off
        // without SetBackButtonEnable or ActionEnd being called.
        _t.Step(8);
        Assert.Equal(DollMotions.Idle, lead.CurrentStateName);
        Assert.Empty(leadCalls.Said);
    }

    [Theory]
    [InlineData("win", RoomActions.Win)]
    [InlineData("lose", RoomActions.Lose)]
    public void TheHandGamesEndingsPlayAndStandAgain(string trigger, string state)
    {
        var (animator, _) = Doll(2);
        animator.SetTrigger(trigger);
        _t.Step(2);
        Assert.Equal(state, animator.CurrentStateName);
        _t.StepUntil(() => animator.CurrentStateName == DollMotions.Idle, 200, "standing again");
    }
}
