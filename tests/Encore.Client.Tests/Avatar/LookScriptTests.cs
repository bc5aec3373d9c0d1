/*
 * Checks the scripts that work beside a doll's body animator: the eye glance, the random pose
 * number and the relay that passes a trigger on to the face. The constructor builds a full doll of
 * sex 2, and Enter moves its animator between states. The pose and face scripts act on entering
 * the state they are given by name, so the tests go through Idle before each new Pose.
 */
using Encore.Content.Dolls;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Tests.Avatar;

public sealed class LookScriptTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly Node _doll;
    private readonly Animator _body;

    public LookScriptTests()
    {
        _rt.Runtime.MakeCurrent();
        _rt.Runtime.Scenes.Register("Stage", _ => { });
        _rt.Runtime.Scenes.LoadScene("Stage");
        _rt.Step();
        _doll = DollBody.Build(2, new DollLook());
        _doll.SetParent(Node.Create("Holder"), false);
        _body = _doll.GetComponent<Animator>()!;
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Two frames are stepped so that the scripts get to see the new state before the test looks at
    /// the result.
    /// </summary>
    private void Enter(string state)
    {
        _body.Play(state);
        _rt.Step(2);
    }

    [Fact]
    public void TheDollsIrisesRideItsEyeBoneWhichGlancesOnceFiveSecondsHavePassed()
    {
        var follow = _doll.GetComponent<EyeFollow>()!;
        Assert.NotNull(_doll.GetComponent<DollEye>());
        var eyes = follow._EyeRoot!;
        Assert.Equal(DollSkeleton.Head, eyes.Parent!.Name);
        // A mesh follows the glance only if the eye bone is among its bones; the whites must stay
        // still, so theirs must lack it.
        foreach (string piece in new[] { "Irises", "EyeShine" })
            Assert.Contains(eyes, _doll.FindDeep(piece)!.GetComponent<Engine.Rendering.SkinnedMeshRenderer>()!.Bones);
        Assert.DoesNotContain(eyes, _doll.FindDeep("EyeWhites")!.GetComponent<Engine.Rendering.SkinnedMeshRenderer>()!.Bones);

        _rt.Step(312);   // 5.2 s of sixtieths
        Assert.Equal(1, follow.index);
        Assert.Equal(EyeFollow.GlanceAngles.Y, eyes.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void ARandomPoseWithMaxTwoIsAlwaysOne()
    {
        var script = _doll.AddComponent<animator_random_int>();
        script.StateName = DollMotions.Pose;
        _body.Controller = DollMotions.Controller("Test", 2, DollMotions.Idle);
        for (int i = 0; i < 5; i++)
        {
            // Zeroing the number first means that each 1 read below was written by this entry into
            // Pose.
            _body.SetInteger("action", 0);
            Enter(DollMotions.Idle);
            Enter(DollMotions.Pose);
            Assert.Equal(1, _body.GetInteger("action"));
        }
    }

    [Fact]
    public void TheFaceRelayFiresOncePerClipAndOnlyWhenAsked()
    {
        var relay = _doll.AddComponent<_GetAnimationState>();
        relay.StateName = DollMotions.Pose;
        _body.Controller = DollMotions.Controller("Test", 2, DollMotions.Idle);
        Enter(DollMotions.Pose);
        Assert.Same(_body, relay._BodyAnimator);
        // Until sending is asked for, the relay finds the body animator but remembers no clip.
        Assert.Equal("", relay._LastName);

        relay._NeedSend = true;
        relay._FaceAnimationName = "smile";
        Enter(DollMotions.Idle);
        Enter(DollMotions.Pose);
        // The doll has no face yet, so the relay logs one error saying that the face's animation
        // controller was not obtained. The same clip is tried again once a face exists.
        Assert.Equal(["----脸部动画控制器没有获取到"], _rt.Errors);

        var face = new Node("2_0001_face");
        // The relay looks for the face under the head, and its controller must declare a trigger
        // with the name being relayed, "smile".
        face.SetParent(_doll.Find(ArtistDoll.HeadPath), false);
        var faceAnimator = face.AddComponent<Animator>();
        var controller = new AnimatorController { Name = "Face" };
        controller.AddParameter("smile", AnimatorParameterType.Trigger);
        faceAnimator.Controller = controller;
        Enter(DollMotions.Idle);
        Enter(DollMotions.Pose);
        Assert.Equal("Pose_2", relay._LastName);
        Assert.Same(faceAnimator, relay._FaceAnimator);
        // The error from the faceless attempt is still in the log and would fail the last check.
        _rt.ClearLog();
        Enter(DollMotions.Idle);
        Enter(DollMotions.Pose);   // the same clip again: nothing more to relay
        Assert.Empty(_rt.Errors);
    }
}
