/*
 * Starts couple actions directly on the wait room panel, through SetActionObj for the own pair and
 * SetOtherActionObj for another one, then steps frames and reads the dolls' position, yaw and
 * "walk" value. The constructor resets the static action state before it builds and shows the
 * screen. Dispose clears that state again, because Games outlives the runtime and IsSelfAction is
 * set by two of the tests.
 */
using System.Numerics;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore.Client.Tests.Rooms;

/// <summary>
/// The walks of couple actions on the wait room screen from its template, on frames of 50 ms, under a room camera
/// turned to 30°: the own pair from 5 m (a jump) and from 2 m (a walk of about 4 s), another pair 0.15 m away (no walk).
/// </summary>
public sealed class CoupleWalkTests : IDisposable
{
    private readonly TestRuntime _t = new(frameDelta: 0.05f);
    private readonly UIWaitRoomPanel _room;

    public CoupleWalkTests()
    {
        _t.Runtime.MakeCurrent();
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        Games.IsPlayAction = false;
        Games.LstActionInformation.Clear();
        UIWaitRoomPanel? room = null;
        _t.Runtime.Scenes.Register("Room", _ =>
        {
            var eye = Node.Create("RoomCamera");
            // The reference for the yaws below: a doll at 30° looks the same way as the camera,
            // and one at 30 + 180 = 210° looks back towards it.
            eye.EulerAngles = new Vector3(0, 30, 0);
            eye.Tag = CameraTag.LobbyWaitRoomCamera;
            eye.AddComponent<Camera>();
            var canvas = Node.Create("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var screen = LobbyWaitRoomPanelTemplate.Build(Theme.Default);
            screen.SetParent(canvas, false);
            room = screen.GetComponent<UIWaitRoomPanel>();
        });
        _t.Runtime.Scenes.LoadScene("Room");
        _t.Step(2);
        _room = room!;
        _room.Show();
        _t.Step(4);
    }

    public void Dispose()
    {
        Games.IsPlayAction = Games.IsSelfAction = false;
        Games.LstActionInformation.Clear();
        _t.Dispose();
    }

    private static Node Doll(string name, Vector3 at)
    {
        var node = Node.Create(name);
        node.Position = at;
        // The walk tests read the "walk" parameter, so each doll needs an animator with the room
        // controller.
        node.AddComponent<Animator>().Controller = Encore.Content.Dolls.DollMotions.RoomController("Lobby", 1);
        return node;
    }

    /// <summary>
    /// Brings an angle into 0 to 360, as % keeps the sign in C#: -150 becomes -150 + 360 = 210.
    /// </summary>
    private static float Yaw(Node n) => ((n.EulerAngles.Y % 360) + 360) % 360;

    [Fact]
    public void FromFiveMetresTheApplicantJumpsFacingTheCameraThenBothTurnToIt()
    {
        Games.IsSelfAction = true;
        var apply = Doll("apply", new Vector3(0, 0, -5));
        var invited = Doll("invited", new Vector3(0.6f, 0, 0));
        _room.SetActionObj(apply, invited, Vector3.Zero);
        _t.Step();
        // A single frame covers the 5 m, so this is a jump and not a fast walk.
        Assert.Equal(Vector3.Zero, apply.Position);
        Assert.Equal(30, Yaw(apply), 1);
        Assert.Equal(30, Yaw(invited), 1);
        // 14 frames of 50 ms give the turn 0.7 s to finish.
        _t.Step(14);
        Assert.Equal(210, Yaw(apply), 1);
        Assert.Equal(210, Yaw(invited), 1);
    }

    [Fact]
    public void FromTwoMetresTheApplicantWalksForAboutFourSeconds()
    {
        Games.IsSelfAction = true;
        var apply = Doll("apply", new Vector3(0, 0, -2));
        var invited = Doll("invited", new Vector3(0.6f, 0, 0));
        _room.SetActionObj(apply, invited, Vector3.Zero);
        // StepUntil returns the number of frames taken, so the range below allows 72 to 82 frames.
        // Arrival counts from OwnArrival away, which is why "walk" is still 1 at this moment.
        int frames = _t.StepUntil(() => Vector3.Distance(apply.Position, Vector3.Zero) <= UIWaitRoomPanel.OwnArrival, 200, "the arrival");
        Assert.InRange(frames * 0.05f, 3.6f, 4.1f);
        Assert.Equal(1f, apply.GetComponent<Animator>()!.GetFloat("walk"));
        // Another 0.8 s covers the rest: the doll ends exactly on the point, turns to 210° and
        // stops its walk animation.
        _t.Step(16);
        Assert.Equal(Vector3.Zero, apply.Position);
        Assert.Equal(210, Yaw(apply), 1);
        Assert.Equal(0f, apply.GetComponent<Animator>()!.GetFloat("walk"));
    }

    [Fact]
    public void AnotherPairFifteenCentimetresFromItsPointArrivesWithoutAStep()
    {
        var apply = Doll("他", new Vector3(0.15f, 0, 0));
        var invited = Doll("她", new Vector3(1, 0, 0));
        // Carries the names of the two doll nodes and the same target point as the call below, and
        // has to be listed before that call.
        var entry = new ActionInformation(5, "他", "她", 11, Vector3.Zero);
        Games.LstActionInformation.Add(entry);
        _room.SetOtherActionObj(apply, invited, Vector3.Zero);
        _t.Step();
        Assert.Equal(Vector3.Zero, apply.Position);
        Assert.False(entry.isRotate);
        Assert.Equal(0f, apply.GetComponent<Animator>()!.GetFloat("walk"));
    }
}
