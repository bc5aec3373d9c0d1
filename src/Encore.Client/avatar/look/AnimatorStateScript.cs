using Encore.Engine.Animation;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// A script that acts when the body animator on its node enters <see cref="StateName"/> (the engine's controller
/// states carry no scripts, so the script sits beside the animator and names its state).
/// </summary>
public abstract class AnimatorStateScript : Behaviour
{
    public string StateName = "";

    private Animator? _animator;

    protected override void OnEnable()
    {
        _animator = Node.GetComponent<Animator>();
        if (_animator is not null) _animator.StateEntered += Entered;
    }

    protected override void OnDisable()
    {
        if (_animator is not null) _animator.StateEntered -= Entered;
        _animator = null;
    }

    private void Entered(string state)
    {
        if (state == StateName && _animator is { } a) OnStateEnter(a);
    }

    protected abstract void OnStateEnter(Animator animator);
}

/// <summary>On entering its state, sets the integer "action" to a number from 1 up to, not including, <see cref="maxid"/>.</summary>
public sealed class animator_random_int : AnimatorStateScript
{
    public int maxid = 2;

    public Random Random { get; set; } = new();

    protected override void OnStateEnter(Animator animator) =>
        animator.SetInteger(AnimationParameterName.Action, maxid > 1 ? Random.Next(1, maxid) : 1);
}

/// <summary>
/// Fires the face animator's trigger <see cref="_FaceAnimationName"/> when the body enters its state playing a clip
/// other than the last one it relayed.
/// </summary>
public sealed class _GetAnimationState : AnimatorStateScript
{
    public const string FacePath = ArtistDoll.HeadPath + "/2_0001_face";

    public bool _NeedSend;
    public string _FaceAnimationName = "";
    public string _LastName = "";
    public string animString = "";
    public Animator? _BodyAnimator;
    public Animator? _FaceAnimator;

    protected override void OnStateEnter(Animator animator)
    {
        _BodyAnimator = animator;
        if (!_NeedSend) return;
        try
        {
            animString = animator.CurrentClipName ?? "";
            if (animString == _LastName) return;
            _FaceAnimator ??= animator.Node.Find(FacePath)?.GetComponent<Animator>();
            if (_FaceAnimator is null)
            {
                Engine.Log.Error("----脸部动画控制器没有获取到");
                return;
            }
            if (_FaceAnimationName.Length > 0) _FaceAnimator.SetTrigger(_FaceAnimationName);
            else Engine.Log.Error("----没有脸部动画名称");
            _LastName = animString;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Debug(e.Message);
        }
    }
}

/// <summary>Marks a state and does nothing.</summary>
public sealed class send_animator_state_name : AnimatorStateScript
{
    public string event_string = "";

    protected override void OnStateEnter(Animator animator) { }
}

/// <summary>Marks a doll's eyes and does nothing.</summary>
public sealed class DollEye : Behaviour { }
