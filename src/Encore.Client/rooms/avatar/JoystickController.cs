using System.Numerics;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;
using protocol;

namespace Encore;

/// <summary>
/// Walks the own room doll by the on-screen stick, relative to the room camera, and tells the server where it is: at
/// the move's start, at most every 0.5 s while walking, at its end, and whenever the facing moved more than 10 degrees
/// from the last facing so reported. Nothing goes out during an action or while a side screen covers the room.
/// </summary>
public sealed class JoystickController : Behaviour
{
    public const float SyncSeconds = 0.5f;
    public const float TurnDegrees = 10f;
    public const float RestAlpha = 0.2f;

    private sealed class Holder { public JoystickController? Value; }

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    public static JoystickController? Instance => s_instance.Value!.Value;

    private Joystick? mJoystick;
    private PersonCharacter? mPerson;
    private Camera? m_Camera;
    private float __SynTime = -1f;
    private int __lastAngle;
    private readonly C2SSyncPlayerPoint req = new();

    public Joystick? Joystick => mJoystick;

    /// <summary>The walking component of the doll; looked up again while missing, as the doll may get it after this.</summary>
    public PersonCharacter? Person => mPerson ??= Node.GetComponent<PersonCharacter>();

    protected override void Awake()
    {
        s_instance.Value!.Value = this;
        mJoystick = Runtime.Current.Scenes.FindFirst<Joystick>();
    }

    protected override void Start()
    {
        mPerson = Node.GetComponent<PersonCharacter>();
        Bind(mJoystick);
        VisibleJoy(false);
        req.Point = new PlayerPoint();
    }

    /// <summary>Takes the stick of the room scene when this one has none yet (the scene came after the doll).</summary>
    public void Bind(Joystick? joystick)
    {
        if (joystick is null) return;
        if (mJoystick is not null && !ReferenceEquals(mJoystick, joystick)) Unbind();
        mJoystick = joystick;
        joystick.OnMoveStart -= MoveStart;
        joystick.OnMove -= Move;
        joystick.OnMoveEnd -= MoveEnd;
        joystick.OnMoveStart += MoveStart;
        joystick.OnMove += Move;
        joystick.OnMoveEnd += MoveEnd;
    }

    private void Unbind()
    {
        if (mJoystick is not { } j) return;
        j.OnMoveStart -= MoveStart;
        j.OnMove -= Move;
        j.OnMoveEnd -= MoveEnd;
    }

    protected override void OnDestroy() => Unbind();

    public void UpdateCamera()
    {
        if (Runtime.Current.Scenes.FindWithTag(CameraTag.LobbyWaitRoomCamera)?.GetComponent<Camera>() is { } camera) m_Camera = camera;
        if (mJoystick is null || mJoystick.Node.Scene is null) Bind(Runtime.Current.Scenes.FindFirst<Joystick>());
    }

    /// <summary>The stick's look: full while walking, faint at rest.</summary>
    public void VisibleJoy(bool value)
    {
        if (mJoystick is null) return;
        mJoystick.ActiveAlpha = 1f;
        mJoystick.IdleAlpha = RestAlpha;
        mJoystick.FadeSeconds = 0.1f;
    }

    public void MoveStart()
    {
        VisibleJoy(true);
        __SynTime = -1f;
        SynTranformInfo();
    }

    public void Move(Vector2 value)
    {
        if (protocolMiniGame.SendCallback.IsPlayAction) return;
        if (m_Camera is null)
        {
            UpdateCamera();
            return;
        }
        if (value == Vector2.Zero) return;
        var direction = m_Camera.Node.TransformDirection(new Vector3(value.X, 0, value.Y));
        direction.Y = 0;
        Person?.Move(direction);
        if (Time.TimeSinceStart - __SynTime > SyncSeconds) SynTranformInfo();
    }

    public void MoveEnd()
    {
        Person?.MoveEnd();
        VisibleJoy(false);
        SynTranformInfo();
    }

    /// <summary>One position send, unless an action plays or a side screen is open.</summary>
    public void SynTranformInfo()
    {
        if (protocolMiniGame.SendCallback.IsPlayAction || UIWaitRoomPanel.IsOpenOtherPanel) return;
        var p = Node.Position;
        var point = req.Point ??= new PlayerPoint();
        point.X = (int)(p.X * 1000f);
        point.Y = (int)(p.Y * 1000f);
        point.Z = (int)(p.Z * 1000f);
        point.F = (int)(Yaw * 1000f);
        ProtoclLobbyWaitRoom.ReceiveRequest.C2S_SyncPlayerPoint(req);
        __SynTime = Time.TimeSinceStart;
    }

    /// <summary>The doll's facing, 0 to 360 degrees.</summary>
    public float Yaw
    {
        get
        {
            float y = Node.EulerAngles.Y % 360f;
            return y < 0 ? y + 360f : y;
        }
    }

    /// <summary>A turn of more than 10 degrees from the last reported facing sends; 359 to 0 counts as a large turn.</summary>
    public void SynPlayerAngle()
    {
        float yaw = Yaw;
        if (MathF.Abs(yaw - __lastAngle) <= TurnDegrees) return;
        SynTranformInfo();
        __lastAngle = (int)yaw;
    }

    protected override void Update() => SynPlayerAngle();
}
