using System.Numerics;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;

namespace Encore.Engine.Tests.Animation;

/// <summary>Small clips and a two-bone doll shared by the animation tests.</summary>
internal static class Clips
{
    /// <summary>Moves "Hips" along X from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Slide(string name, float from, float to, float length = 1f, WrapMode wrap = WrapMode.Clamp)
    {
        var clip = new AnimationClip { Name = name, Length = length, WrapMode = wrap };
        var hips = clip.Curve("Hips");
        hips.Position.Add(new VectorKey(0f, new Vector3(from, 0, 0)));
        hips.Position.Add(new VectorKey(length, new Vector3(to, 0, 0)));
        return clip;
    }

    public static Node Doll(string name = "Doll")
    {
        var root = Node.Create(name);
        var hips = new Node("Hips"); hips.SetParent(root, false);
        new Node("Spine").SetParent(hips, false);
        return root;
    }

    public static float HipsX(Node doll) => doll.Find("Hips")!.LocalPosition.X;
}

/// <summary>Records the animation events it receives.</summary>
public sealed class EventSink : Behaviour
{
    public readonly List<string> Received = new();

    public void Step(string foot) => Received.Add(foot);

    public void Beat() => Received.Add("beat");
}
