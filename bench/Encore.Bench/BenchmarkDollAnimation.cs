using System.Numerics;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;

namespace Encore.Bench;

/// <summary>
/// One animation pass over 8 dolls of 30 bones each (a walk cycle keyed on every bone), beside the same
/// sampling written as a plain loop over pre-found bones and key arrays. Targets: ratio at most 1.3, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkDollAnimation
{
    private const int Dolls = 8, Bones = 30, Keys = 24;
    private const float Length = 1f, Frame = 1f / 60f;
    private Runtime _runtime = null!;
    private AnimationSystem _system = null!;
    private string _dir = null!;
    private Node[][] _plainBones = null!;
    private WalkKeys _keys = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        var clip = WalkCycle(Bones);
        var controller = new AnimatorController { Name = "doll" };
        controller.AddState("Walk", clip);
        for (int d = 0; d < Dolls; d++)
        {
            var doll = BuildDoll("Doll" + d, Bones);
            doll.AddComponent<Animator>().Controller = controller;
        }
        for (int i = 0; i < 3; i++) _runtime.Step();
        _system = AnimationSystem.For(_runtime);

        // The baseline: the same curves as flat arrays and the same bones, found once.
        _keys = new WalkKeys(clip);
        _plainBones = Enumerable.Range(0, Dolls).Select(d =>
        {
            var doll = BuildDoll("Plain" + d, Bones);
            return clip.Curves.Select(c => doll.Find(c.Path)!).ToArray();
        }).ToArray();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _runtime.Shutdown();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        _keys.Advance(Frame, Length);
        for (int d = 0; d < _plainBones.Length; d++)
        {
            var bones = _plainBones[d];
            for (int b = 0; b < bones.Length; b++)
            {
                bones[b].LocalPosition = _keys.Position(b);
                bones[b].LocalRotation = _keys.Rotation(b);
            }
        }
    }

    [Benchmark]
    public void Animators() => _system.Run(_runtime);

    /// <summary>A root with chains of five bones below it, like a spine and limbs.</summary>
    internal static Node BuildDoll(string name, int bones)
    {
        var root = Node.Create(name);
        var parent = root;
        for (int b = 0; b < bones; b++)
        {
            // Chains of five, like a spine and limbs.
            var bone = new Node("Bone" + b);
            bone.SetParent(b % 5 == 0 ? root : parent, false);
            parent = bone;
        }
        return root;
    }

    /// <summary>A looping one-second walk keyed on every bone of <see cref="BuildDoll"/>'s doll.</summary>
    internal static AnimationClip WalkCycle(int bones)
    {
        var clip = new AnimationClip { Name = "walk", Length = Length, WrapMode = WrapMode.Loop };
        for (int b = 0; b < bones; b++)
        {
            string path = string.Join("/", Enumerable.Range(b - b % 5, b % 5 + 1).Select(i => "Bone" + i));
            var curve = clip.Curve(path);
            for (int k = 0; k < Keys; k++)
            {
                float time = Length * k / (Keys - 1);
                float phase = MathF.Tau * k / (Keys - 1) + b;
                curve.Position.Add(new VectorKey(time, new Vector3(0, 0.1f + 0.01f * MathF.Sin(phase), 0)));
                curve.Rotation.Add(new RotationKey(time, Quaternion.CreateFromYawPitchRoll(0.2f * MathF.Sin(phase), 0.3f * MathF.Cos(phase), 0)));
            }
        }
        return clip;
    }
}
