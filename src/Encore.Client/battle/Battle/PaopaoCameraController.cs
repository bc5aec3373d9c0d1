using System.Numerics;
using Encore.Client.assets;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Client.Battle;

/// <summary>
/// The battle camera on the stage scene's main camera: the dance, ending and win shots through its animator, the
/// stage's camera switcher on and off around them, and the still shots of the results. One live instance per
/// runtime, published once its set-up has finished.
/// </summary>
/// <remarks>
/// Set-up: take the camera's animator, or add one with the controller "runAnimaControll/CameraMain"; take the
/// switcher, and when there is one the switcher drives the camera and the animator is switched off; publish
/// <see cref="Instance"/>. Its first frame switches the switcher on.
/// </remarks>
public sealed class PaopaoCameraController : Behaviour
{
    public const string CameraControllerPath = "runAnimaControll/CameraMain";

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    private sealed class Holder { public PaopaoCameraController? Value; }

    public static PaopaoCameraController? Instance
    {
        get => s_instance.Value!.Value is { } c && c ? c : null;
        private set => s_instance.Value!.Value = value;
    }

    public Animator? MainCameraAnimator { get; private set; }

    public CameraSwitcher? _CameraSwitcher { get; private set; }

    protected override void Awake() => _ = SetUp();

    private async Task SetUp()
    {
        MainCameraAnimator = Node.GetComponent<Animator>();
        if (MainCameraAnimator is null)
        {
            MainCameraAnimator = Node.AddComponent<Animator>();
            if (AssetLoadManager.Instance is { } loads
                && await loads.LoadAssetAsync<AnimatorControllerBase>(CameraControllerPath) is { } controller
                && MainCameraAnimator)
                MainCameraAnimator.Controller = controller;
        }
        if (!this) return;
        _CameraSwitcher = Node.GetComponent<CameraSwitcher>();
        if (_CameraSwitcher is not null && MainCameraAnimator) MainCameraAnimator.Enabled = false;
        Instance = this;
    }

    protected override void Start() => EnableSwitcher(true);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value!.Value, this)) Instance = null;
    }

    public void EnableSwitcher(bool on)
    {
        if (_CameraSwitcher is { } s && s) s.Enabled = on;
    }

    public void DanceStart()
    {
        EndWinnerShot();
        Trigger("dance");
    }

    public void DanceEnd() => Trigger("ending");

    public void DanceWin()
    {
        EndWinnerShot();
        if (MainCameraAnimator is { } a && a) a.Enabled = true;
        EnableSwitcher(false);
        Trigger("win");
    }

    public void ShowTime() { }

    public void Pause()
    {
        if (MainCameraAnimator is { } a && a) a.Speed = 0f;
        EnableSwitcher(false);
    }

    public void Play()
    {
        if (MainCameraAnimator is { } a && a) a.Speed = 1f;
        EnableSwitcher(true);
    }

    public void OnEnableCameras(bool on)
    {
        foreach (var c in Node.GetComponents<Camera>()) c.Enabled = on;
    }

    public void PlotBattleResult(Node doll) => LookAtDoll(doll, []);

    /// <summary>The winner's still shot; <paramref name="others"/> are the other dancers, whom the shot keeps out of its way.</summary>
    public void LobbyBattleResult(Node doll, IReadOnlyList<Node>? others = null) => LookAtDoll(doll, others ?? []);

    /// <summary>Where the winner's shot aims: the neck, so the head and shoulders sit in the middle of the picture.</summary>
    public const float WinnerShotAim = 1.45f;

    /// <summary>The neck lies this far under the head bone.</summary>
    public const float NeckUnderHead = 0.1f;

    /// <summary>The sideways steps the winner's shot may take, in the order it prefers them.</summary>
    public static readonly float[] WinnerShotSides = [-0.8f, 0.8f, 0f];

    // A still shot of the winner: from a little under 2 m in front of the doll, to one side and at eye height,
    // aimed at the neck so the whole head is in the picture. The doll turns to the camera first; then the shot is
    // taken from where its head is: a dance leaves the body away from the doll's own place (the hips carry the
    // steps), and a turn about that place swings it further, so a shot framed on the place cut the head off.
    // The side is the first one with no other dancer between the camera and the winner: a dancer standing on the
    // camera's side came out nearer and bigger than the winner, cut in half by the picture's edge.
    private void LookAtDoll(Node doll, IReadOnlyList<Node> others)
    {
        if (MainCameraAnimator is { } a && a) a.Enabled = false;
        EnableSwitcher(false);
        // The skeleton's head by its path, where the doll keeps it; by name in a tree that is not a whole doll.
        var head = HeadOf(doll);
        var facing = doll.Rotation;
        (Quaternion Turn, Vector3 Eye, Vector3 Aim, int InTheWay)? best = null;
        foreach (float side in WinnerShotSides)
        {
            doll.Rotation = facing;
            var (eye, aim) = WinnerShot(doll.Position, doll.Forward, null, side: side);
            doll.LookAt(new Vector3(eye.X, doll.Position.Y, eye.Z));
            (eye, aim) = WinnerShot(doll.Position, doll.Forward, head?.Position, eye - doll.Position);
            int inTheWay = InTheWay(eye, aim, others);
            if (best is null || inTheWay < best.Value.InTheWay) best = (doll.Rotation, eye, aim, inTheWay);
            if (inTheWay == 0) break;
        }
        var shot = best!.Value;
        doll.Rotation = shot.Turn;
        Node.Position = shot.Eye;
        Node.LookAt(shot.Aim);
        // The winner's celebration moves the body on; the shot keeps its framing around the head while it lasts.
        (_winnerHead, _shotOffset) = (head, shot.Eye - shot.Aim);
    }

    private static Node? HeadOf(Node doll) => doll.Find(ArtistDoll.HeadPath) ?? doll.FindDeep(Encore.DollEffectBipNodeNameDefine.头部);

    /// <summary>
    /// How many points of the other dancers (feet, hips and head) a shot from <paramref name="eye"/> aimed at
    /// <paramref name="aim"/> has in its picture, or just beyond its edges, nearer to the camera than the aim.
    /// </summary>
    private int InTheWay(Vector3 eye, Vector3 aim, IReadOnlyList<Node> others)
    {
        if (others.Count == 0 || Node.GetComponent<Camera>() is not { } lens) return 0;
        Node.Position = eye;
        Node.LookAt(aim);
        float winner = lens.WorldToViewportPoint(aim).Z;
        int count = 0;
        foreach (var other in others)
        {
            if (!other || !other.ActiveInHierarchy) continue;
            var place = other.Position;
            var hips = other.Find(ArtistDoll.PelvisPath)?.Position ?? place + new Vector3(0f, 0.9f, 0f);
            var top = HeadOf(other)?.Position ?? place + new Vector3(0f, WinnerShotAim + NeckUnderHead, 0f);
            foreach (var point in (ReadOnlySpan<Vector3>)[place, hips, top])
            {
                var at = lens.WorldToViewportPoint(point);
                if (at.Z > 0f && at.Z < winner && at.X is > -0.15f and < 1.15f && at.Y is > -0.15f and < 1.15f) count++;
            }
        }
        return count;
    }

    private Node? _winnerHead;
    private Vector3 _shotOffset;

    protected override void LateUpdate()
    {
        if (_winnerHead is not { } head) return;
        if (!head) { _winnerHead = null; return; }
        var aim = head.Position - new Vector3(0f, NeckUnderHead, 0f);
        Node.Position = aim + _shotOffset;
        Node.LookAt(aim);
    }

    /// <summary>The camera's own moves take over again: the winner's shot no longer follows the head.</summary>
    private void EndWinnerShot() => _winnerHead = null;

    /// <summary>
    /// The winner's shot for a doll standing at <paramref name="place"/> facing <paramref name="forward"/>: the camera's
    /// place and the point it aims at (the neck under <paramref name="head"/>, or the height of one when the doll has
    /// no head bone). <paramref name="offset"/>, when given, keeps the camera where it was relative to the place;
    /// otherwise the camera steps <paramref name="side"/> along x from in front of the doll.
    /// </summary>
    public static (Vector3 Eye, Vector3 Aim) WinnerShot(Vector3 place, Vector3 forward, Vector3? head, Vector3? offset = null, float side = -0.8f)
    {
        var standard = place + new Vector3(0f, WinnerShotAim, 0f);
        var aim = head is { } h ? h - new Vector3(0f, NeckUnderHead, 0f) : standard;
        var eye = place + (offset ?? forward * 1.8f + new Vector3(side, 1.6f, 0f));
        return (eye + (aim - standard), aim);
    }

    public void EnableCameraAnimation(bool on)
    {
        EndWinnerShot();
        if (MainCameraAnimator is { } a && a) a.Enabled = on;
        EnableSwitcher(on);
        if (on) return;
        Node.Position = new Vector3(0f, 1.2f, 4f);
        Node.EulerAngles = new Vector3(0f, 180f, 0f);
    }

    private void Trigger(string name)
    {
        if (MainCameraAnimator is { } a && a) a.SetTrigger(name);
    }
}
