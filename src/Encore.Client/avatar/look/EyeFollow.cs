using System.Collections;
using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore;

public enum EyeAnimation { Left = 0, Right = 1, Up = 2, Down = 3 }

/// <summary>
/// Gives a doll's eyes a glance: five seconds after it starts, and every five seconds after that, it turns the
/// eyes' root to a slight fixed angle from the head. Only <see cref="_EyeRoot"/> is used; the other settings are kept for the
/// model authors.
/// </summary>
public sealed class EyeFollow : Behaviour
{
    public const float GlanceInterval = 5f;

    // A wait holds only its length and is read when it is yielded, so one serves every glance of every runtime
    // (as WaitForEndOfFrame.Instance does): it is a constant, not per-runtime state.
    private static readonly WaitForSeconds Glance = new(GlanceInterval);
    public static readonly Vector3 GlanceAngles = new(0f, 2f, 0f);

    public Node? _EyeRoot;
    public float Speed = 0.5f;
    public Node? _HeadBone;
    public Node? _Target;
    public Vector3 ang;
    public EyeAnimation _EyeAnimation;
    public float _t = 2f;

    /// <summary>The glances made so far.</summary>
    public int index;

    protected override void Awake()
    {
        if (_EyeRoot is not null) ang = _EyeRoot.EulerAngles;
    }

    protected override void Start() => StartCoroutine(EyeAniamtion());

    private IEnumerator EyeAniamtion()
    {
        var glance = Glance;
        yield return glance;
        while (true)
        {
            // A model without an eye root still counts its glances, so the rhythm stays the same once one is set.
            // Against the head, not the world: a doll turned to face the viewer glances as slightly as one that is not.
            if (_EyeRoot is not null) _EyeRoot.LocalEulerAngles = GlanceAngles;
            index++;
            yield return glance;
        }
    }
}
