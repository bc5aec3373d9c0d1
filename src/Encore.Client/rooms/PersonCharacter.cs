using System.Numerics;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Scenes;

namespace Encore;

/// <summary>
/// The walking controller a doll gets in the rooms: a character controller on the doll's root, the walk speed and
/// turn rate, the body animator's "walk", the feet kept on the room floor, and the handlers the action animations
/// call by name when they end.
/// </summary>
public sealed class PersonCharacter : Behaviour, ICollisionStayHandler
{
    public const string FloorLayer = "WaitRoomClollider";
    public const string FootPoint = "foot_point";

    /// <summary>The foot is on the floor while the floor lies this far (± <see cref="FloorTolerance"/>) below the cast's start.</summary>
    public const float FloorDistance = 0.49f;
    public const float FloorTolerance = 0.03f;
    public const float FloorStep = 0.01f;

    private Node? foodPoint;
    private int _floorLayer;
    private bool _loggedNoFoot;

    public float Speed { get; set; } = 1f;

    /// <summary>Degrees per second the doll turns towards where it walks.</summary>
    public float DeltaAngle { get; set; } = 10f;

    public Animator? BodyAnimator { get; private set; }

    public Animator? Animator { get => BodyAnimator; set => BodyAnimator = value; }

    public CharacterController? Controller => Node.GetComponent<CharacterController>();

    /// <summary>The room floor's layer mask, once the room scene is there; 0 until then.</summary>
    public int FloorMask => _floorLayer;

    public void SetCharacterControllerProperty(float slopeLimit, float stepOffset, float radius, float height, Vector3 center)
    {
        var c = Controller ?? Node.AddComponent<CharacterController>();
        c.SlopeLimit = slopeLimit;
        c.StepOffset = stepOffset;
        c.Radius = radius;
        c.Height = height;
        c.Center = center;
    }

    public void EnableCharacterController(bool value) { if (Controller is { } c) c.Enabled = value; }

    /// <summary>The shoes change the stride's sound; nothing to do while the rooms play no steps.</summary>
    public void UpdateShoes() { }

    public void SetAnimator(Animator? animator) => BodyAnimator = animator;

    protected override void Start()
    {
        Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
        ComputeFloorMask();
    }

    protected override void OnDestroy()
    {
        if (Runtime.CurrentOrNull is { } runtime) runtime.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (_floorLayer == 0 && scene.Name == UIWaitRoomPanel.RoomSceneName) ComputeFloorMask();
    }

    private void ComputeFloorMask()
    {
        int layer = Layers.NameToLayer(FloorLayer);
        if (layer >= 0) _floorLayer = 1 << (layer % 32);
    }

    /// <summary>
    /// One walking step towards <paramref name="direction"/> (world, y 0): turned at <see cref="DeltaAngle"/> per
    /// second, moved by the smoothed frame time at <see cref="Speed"/> whatever the stick's push, "walk" ten times the push.
    /// </summary>
    public void Move(Vector3 direction)
    {
        float push = direction.Length();
        if (push <= 0f) return;
        var unit = direction / push;
        var target = Rotations.LookRotation(unit, Vector3.UnitY);
        float angle = Rotations.Angle(Node.Rotation, target);
        if (angle > 0f && DeltaAngle > 0f)
        {
            float t = Math.Min(1f, DeltaAngle * Time.DeltaTime / angle);
            Node.Rotation = Quaternion.Slerp(Node.Rotation, target, t);
        }
        var delta = unit * Time.SmoothDeltaTime * Speed;
        if (Controller is { Enabled: true } controller) controller.Move(delta);
        else Node.Position += delta;
        BodyAnimator?.SetFloat(AnimationParameterName.Walk, push * 10f);
    }

    public void MoveEnd() => BodyAnimator?.SetFloat(AnimationParameterName.Walk, 0f);

    protected override void Update() => CheckPersonYOffset();

    /// <summary>Keeps the sole on the floor: a cast down from half a metre above the foot; a gap closes by 0.01 a frame.</summary>
    public void CheckPersonYOffset()
    {
        // Only a room has the floor to keep to; dolls made walkable elsewhere (previews, stages) are left alone.
        if (UIWaitRoomPanel.IsOpenOtherPanel || !UIWaitRoomPanel.IsLobbyFunction) return;
        foodPoint ??= Node.FindDeep(FootPoint);
        if (foodPoint is null)
        {
            if (!_loggedNoFoot) Log.Error($"{Node.Name}: no {FootPoint}; the doll is not kept on the floor");
            _loggedNoFoot = true;
            return;
        }
        if (_floorLayer == 0) ComputeFloorMask();
        if (_floorLayer == 0) return;
        var p = Node.Position;
        var from = new Vector3(p.X, foodPoint.Position.Y + 0.5f, p.Z);
        if (!Physics3D.Linecast(from, new Vector3(p.X, -1f, p.Z), out var hit, _floorLayer)) return;
        if (MathF.Abs(hit.Distance - FloorDistance) <= FloorTolerance) return;
        Node.Position = p + new Vector3(0, hit.Distance < FloorDistance ? FloorStep : -FloorStep, 0);
    }

    /// <summary>A touching collider pushes the doll aside a little each physics step; the floor it stands on does not.</summary>
    public void OnCollisionStay(Collider other)
    {
        if (_floorLayer != 0 && (_floorLayer & (1 << other.Node.Layer)) != 0) return;
        Node.Position += new Vector3(0.01f, 0, 0);
    }

    // The action clips call these on every doll that plays them, in every member's room; only the player's own doll
    // speaks for the player's screen, so another member's wave ending does not lift this player's mask.
    private bool IsOwnDoll => Node.Name == protocol.ProtoclLobbyWaitRoom.SendCallback.LobbyDollName;

    /// <summary>Called when a couple action's pose is reached: the mask goes below the cancel button.</summary>
    public void SetBackButtonEnable()
    {
        if (IsOwnDoll) Client.Rooms.Casual.CasualMiniGameMenu.instance?.SetMaskLayer(false);
    }

    /// <summary>Called at the end of a couple action: the couple state is reset and the doll may walk again.</summary>
    public void ActionEnd()
    {
        if (!IsOwnDoll) return;
        Client.Rooms.Casual.CasualMiniGameMenu.instance?.GameStateReset(false);
        protocol.protocolMiniGame.SendCallback.IsPlayAction = false;
    }

    /// <summary>Called at the end of a single action: the mask lifts.</summary>
    public void SingleActionEnd()
    {
        if (IsOwnDoll && Client.Rooms.Casual.CasualMiniGameMenu.instance is { } menu) _ = menu.SetMask(false);
    }
}
