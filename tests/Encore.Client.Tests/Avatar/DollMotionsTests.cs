/*
 * Builds a doll of each sex, triggers the dance and then the showtime move, and checks by state
 * name and upper-arm rotation that the move has its own pose and falls back to the dance with no
 * further trigger.
 */
using Encore.Content.Dolls;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Tests.Avatar;

/// <summary>The dolls' body controller as the battle drives it.</summary>
public sealed class DollMotionsTests : IDisposable
{
    private readonly TestRuntime _rt = new();

    public DollMotionsTests()
    {
        _rt.Runtime.MakeCurrent();
        _rt.Runtime.Scenes.Register("Stage", _ => { });
        _rt.Runtime.Scenes.LoadScene("Stage");
        _rt.Step();
    }

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ShowTimeStrikesItsOwnPoseOnceAndTheDanceGoesOn(int sex)
    {
        var doll = DollBody.Build(sex, new DollLook());
        doll.SetParent(Node.Create("Holder"), false);
        var body = doll.GetComponent<Animator>()!;
        body.Controller = DollMotions.Controller("Test", sex, DollMotions.Idle);
        body.SetTrigger("dance");
        _rt.Step(30);
        Assert.Equal(DollMotions.Dance, body.CurrentStateName);
        var arm = doll.FindDeep("Bip001 R UpperArm")!;
        var dancing = arm.LocalRotation;

        body.SetTrigger("showtime");
        // Thirty frames are half a second, inside the move; the 90 that follow bring the total to
        // 2 s, past its end.
        _rt.Step(30);

        Assert.Equal(DollMotions.ShowTime, body.CurrentStateName);
        // The arm differing from its dancing rotation shows that the state plays other motion, not
        // the dance under another name.
        Assert.NotEqual(dancing, arm.LocalRotation);
        _rt.Step(90);   // the move lasts 1.6 s
        Assert.Equal(DollMotions.Dance, body.CurrentStateName);
    }
}
