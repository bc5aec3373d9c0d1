using System.Numerics;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// One named clip of the coffee shop's moves on its node: from one pose to another over <see cref="Length"/>
/// seconds, eased at both ends. A pose is the node's local position and rotation, or, for a screen rectangle, its
/// anchored position. Playing forward sets the time to 0 and the speed to 1; playing in reverse sets the time to the
/// length and the speed to −1; a play cross-fades from where the clip stands, so a reverse started midway goes back
/// from there.
/// </summary>
public sealed class CoffeeAnimation : Behaviour
{
    public string ClipName = "";
    public float Length = 1f;
    public Vector3 FromPosition, ToPosition, FromEuler, ToEuler;
    public bool Rect;

    /// <summary>The clip's time in seconds and its speed (1 forward, −1 in reverse, 0 stopped).</summary>
    public float ClipTime { get; private set; }
    public float Speed { get; private set; }

    public bool IsPlaying => Speed != 0;

    /// <summary>Makes a clip on <paramref name="node"/>, or returns the one of that name it has.</summary>
    public static CoffeeAnimation On(Node node, string clip, float length, Vector3 fromPosition, Vector3 toPosition, Vector3 fromEuler = default,
        Vector3 toEuler = default, bool rect = false)
    {
        var anim = node.GetComponents<CoffeeAnimation>().FirstOrDefault(a => a.ClipName == clip) ?? node.AddComponent<CoffeeAnimation>();
        (anim.ClipName, anim.Length, anim.FromPosition, anim.ToPosition, anim.FromEuler, anim.ToEuler, anim.Rect) =
            (clip, length, fromPosition, toPosition, fromEuler, toEuler, rect);
        return anim;
    }

    public void PlayForward()
    {
        ClipTime = 0;
        Speed = 1;
        Apply();
    }

    public void PlayReverse()
    {
        ClipTime = Length;
        Speed = -1;
        Apply();
    }

    /// <summary>Puts the node at the clip's start pose and stops it.</summary>
    public void Rewind()
    {
        ClipTime = 0;
        Speed = 0;
        Apply();
    }

    protected override void Update()
    {
        if (Speed == 0) return;
        ClipTime = Math.Clamp(ClipTime + Time.DeltaTime * Speed, 0, Length);
        Apply();
        if (ClipTime <= 0 || ClipTime >= Length) Speed = 0;
    }

    private void Apply()
    {
        float t = Length <= 0 ? 1 : ClipTime / Length;
        t = t * t * (3 - 2 * t);
        var position = Vector3.Lerp(FromPosition, ToPosition, t);
        if (Rect)
        {
            if (Node.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(position.X, position.Y);
            return;
        }
        Node.LocalPosition = position;
        Node.LocalEulerAngles = Vector3.Lerp(FromEuler, ToEuler, t);
    }
}
