using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Testing;
using Google.Protobuf;
using Message;

namespace Encore.Client.Tests.Rooms;

/// <summary>
/// The own room doll walked by the stick on fixed 0.125 s frames, its position sends read off a loopback server; the
/// floor kept under the feet; and another member's doll walking its queue of received points.
/// </summary>
public sealed class WaitRoomWalkTests : IDisposable
{
    private const float Frame = 0.125f;
    private readonly TestRuntime _rt = new(frameDelta: Frame);
    private readonly NetWorkManager _manager;
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);
    private Socket? _peer;
    private readonly Node _doll;

    public WaitRoomWalkTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        protocol.protocolMiniGame.SendCallback.IsPlayAction = false;
        UIWaitRoomPanel.IsOpenOtherPanel = false;
        UIWaitRoomPanel.IsLobbyFunction = true;
        Layers.Define(LobbyWaitRoomRoad.FloorLayer, LobbyWaitRoomRoad.FloorLayerName);
        var camera = Node.Create("camera");
        camera.Tag = CameraTag.LobbyWaitRoomCamera;
        camera.AddComponent<Camera>();
        _doll = Node.Create("doll");
        Node.Create(PersonCharacter.FootPoint, _doll);
        _doll.AddComponent<PersonCharacter>();
    }

    public void Dispose()
    {
        UIWaitRoomPanel.IsLobbyFunction = false;
        _peer?.Dispose();
        _server.Stop();
        _manager.Destroy();
        NetServices.Reset();
        _rt.Dispose();
    }

    private JoystickController Stick()
    {
        _server.Start();
        var accepting = _server.AcceptSocketAsync();
        _manager.StartConnect("127.0.0.1", ((IPEndPoint)_server.LocalEndpoint).Port);
        _rt.StepUntil(() => accepting.IsCompleted && _manager.IsConnected(), TimeSpan.FromSeconds(10), "the loopback connection");
        _peer = accepting.Result;
        var stick = _doll.AddComponent<JoystickController>();
        _rt.Step();
        stick.UpdateCamera();
        return stick;
    }

    /// <summary>The points sent so far ("z@yaw": z in thousandths of a metre, the yaw in whole degrees), read up to a heartbeat sent last as a marker.</summary>
    private List<string> Sent()
    {
        _manager.SendMsg2(MessageID.C2SHeartBeat, []);
        var sent = new List<string>();
        var head = new byte[8];
        while (true)
        {
            Read(head);
            ushort id = BitConverter.ToUInt16(head, 0);
            var rest = new byte[BitConverter.ToUInt16(head, 4) + BitConverter.ToUInt16(head, 6)];
            Read(rest);
            if (id == (ushort)MessageID.C2SHeartBeat) return sent;
            Assert.Equal(MessageID.C2SSyncPlayerPoint, (MessageID)id);
            var p = C2SSyncPlayerPoint.Parser.ParseFrom(rest.AsSpan(8)).Point;
            sent.Add($"{p.Z}@{Math.Round(p.F / 1000f)}");
        }
    }

    private void Read(byte[] into) => SocketReads.ReadExactly(_peer!, into);

    /// <summary>Frames of stick held straight ahead between start and end; the sends, with where the doll stood.</summary>
    public static TheoryData<int, string> Walks => new()
    {
        { 0, "0@0 0@0" },
        { 4, "0@0 500@0" },                      // 0.5 s since the start is not yet more than 0.5 s
        { 5, "0@0 625@0 625@0" },                // the first frame after 0.5 s sends
        { 9, "0@0 625@0 1125@0" },
        { 10, "0@0 625@0 1250@0 1250@0" },        // and the next 0.5 s after that send, not after the start
    };

    [Theory, MemberData(nameof(Walks))]
    public void AWalkSendsAtItsStartEveryHalfSecondAndAtItsEnd(int frames, string sends)
    {
        var stick = Stick();
        stick.MoveStart();
        for (int i = 0; i < frames; i++)
        {
            _rt.Step();
            stick.Move(new Vector2(0, 1));
        }
        stick.MoveEnd();
        Assert.Equal(sends, string.Join(" ", Sent()));
    }

    /// <summary>Yaws set one per frame; the sends the per-frame watch made.</summary>
    [Theory]
    [InlineData("10", "")]
    [InlineData("10.6", "0@11")]
    [InlineData("11.4 20.4", "0@11")]                 // 9.4 degrees from the last sent facing, remembered as 11
    [InlineData("11.4 22.4", "0@11 0@22")]
    [InlineData("359.4 0.4", "0@359 0@0")]            // no wrapping: 359 to 0 is a large turn
    [InlineData("359.4 349.6", "0@359")]
    public void TurnsOfMoreThanTenDegreesFromTheLastSentFacingSend(string yaws, string sends)
    {
        Stick();
        foreach (var yaw in yaws.Split(' '))
        {
            _doll.EulerAngles = new Vector3(0, float.Parse(yaw, System.Globalization.CultureInfo.InvariantCulture), 0);
            _rt.Step();
        }
        Assert.Equal(sends, string.Join(" ", Sent()));
    }

    [Fact]
    public void NothingIsSentWhileAnActionPlaysOrASideScreenIsOpen()
    {
        var stick = Stick();
        protocol.protocolMiniGame.SendCallback.IsPlayAction = true;
        stick.MoveStart();
        stick.MoveEnd();
        protocol.protocolMiniGame.SendCallback.IsPlayAction = false;
        UIWaitRoomPanel.IsOpenOtherPanel = true;
        stick.MoveStart();
        _doll.EulerAngles = new Vector3(0, 90, 0);
        _rt.Step();
        stick.MoveEnd();
        Assert.Empty(Sent());
    }

    /// <summary>The floor this far below the cast's start (half a metre over the foot); the doll's height a frame later.</summary>
    [Theory]
    [InlineData(0.40f, 0.01f)]    // foot sunk: up a centimetre a frame
    [InlineData(0.455f, 0.01f)]
    [InlineData(0.465f, 0f)]
    [InlineData(0.49f, 0f)]
    [InlineData(0.515f, 0f)]
    [InlineData(0.525f, -0.01f)]  // foot floating: down
    [InlineData(0.70f, -0.01f)]
    public void TheFeetAreKeptWithinTheFloorBand(float floorDistance, float rise)
    {
        var floor = Node.Create("floor");
        floor.Layer = LobbyWaitRoomRoad.FloorLayer;
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 0.2f, 10);
        floor.Position = new Vector3(0, 0.5f - floorDistance - 0.1f, 0);
        _rt.Step();
        Assert.Equal(rise, _doll.Position.Y, 0.001f);
    }

    /// <summary>A member's doll at the origin facing +z, points queued in metres; its place and queue after each frame.</summary>
    [Theory]
    [InlineData("0.15,0", 1, "0.00,0.00 left 0")]                    // within 0.2 m: dropped, no step
    [InlineData("0.2,0", 1, "0.00,0.00 left 0")]
    [InlineData("1,0", 1, "0.13,0.00 left 1")]                       // 1 m/s on 0.125 s frames
    [InlineData("1,0", 8, "0.88,0.00 left 0")]                       // stops once within 0.2 m
    [InlineData("0,0.1 0,-1", 2, "0.00,-0.13 left 1")]               // first point dropped, then walks to the next
    public void AnotherMembersDollWalksItsQueueAtOneMetreASecond(string points, int frames, string after)
    {
        var queue = new Queue<UIWaitRoomPanel.PlayerPos>();
        foreach (var p in points.Split(' ').Select(p => p.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()))
            queue.Enqueue(new UIWaitRoomPanel.PlayerPos(new Vector3(p[0], 0, p[1]), 0));
        var root = Node.Create("member");
        for (int i = 0; i < frames && queue.Count > 0; i++) UIWaitRoomPanel.WalkTowardsQueued(root, queue, Frame);
        FormattableString at = $"{root.Position.X:0.00},{root.Position.Z:0.00} left {queue.Count}";
        Assert.Equal(after, FormattableString.Invariant(at));
    }
}
