/*
 * Compares two ways of turning one walk clip into world matrices for a crowd of dolls. The set-up
 * builds the dolls and the clip with BenchmarkDollAnimation's helpers, then prepares flat copies
 * for the baseline: keys, parent indices and root matrices. The engine side runs the animation
 * system and reads the matrices from the nodes, while the baseline computes its own into arrays
 * and leaves the nodes alone. Each side returns a sum over its matrices, so the results are used
 * and the work cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;

namespace Encore.Bench;

/// <summary>
/// Posing 12 dolls of 60 bones (a walk keyed on every bone) through their animators and reading every bone's world
/// matrix, as drawing does, beside a plain walk that samples the same keys from flat arrays and multiplies each
/// bone's local matrix by its parent's world into an array. Targets: a ratio of at most 1.5, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkDollPose
{
    private const int Dolls = 12, Bones = 60;
    private const float Length = 1f, Frame = 1f / 60f;
    private Runtime _runtime = null!;
    private AnimationSystem _system = null!;
    private string _dir = null!;
    private Node[][] _bones = null!;

    private WalkKeys _keys = null!;
    private int[] _parents = null!;
    private Matrix4x4[] _rootWorlds = null!;
    private Matrix4x4[][] _worlds = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        _runtime.MakeCurrent();
        var clip = BenchmarkDollAnimation.WalkCycle(Bones);
        var controller = new AnimatorController { Name = "doll" };
        controller.AddState("Walk", clip);
        _bones = new Node[Dolls][];
        _rootWorlds = new Matrix4x4[Dolls];
        for (int d = 0; d < Dolls; d++)
        {
            var doll = BenchmarkDollAnimation.BuildDoll("Doll" + d, Bones);
            doll.LocalPosition = new Vector3(d * 2, 0, 0);
            doll.AddComponent<Animator>().Controller = controller;
            _bones[d] = clip.Curves.Select(c => doll.Find(c.Path)!).ToArray();
            // Taken after the doll is placed, so doll 3 keeps a root at x = 6. The clip keys bones
            // and not the root, so the copy stays valid while the walk plays.
            _rootWorlds[d] = doll.WorldMatrix;
        }
        for (int i = 0; i < 3; i++) _runtime.Step();
        _system = AnimationSystem.For(_runtime);

        _keys = new WalkKeys(clip);
        // Mirrors BuildDoll's chains of five: bone 5 gets -1 and hangs from the root, bone 7 gets
        // 6. A change to the chains there must be made here too.
        _parents = Enumerable.Range(0, Bones).Select(b => b % 5 == 0 ? -1 : b - 1).ToArray();
        _worlds = Enumerable.Range(0, Dolls).Select(_ => new Matrix4x4[Bones]).ToArray();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _runtime.Shutdown();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public float PlainMatrixWalk()
    {
        _keys.Advance(Frame, Length);
        float sum = 0;
        for (int d = 0; d < Dolls; d++)
        {
            var worlds = _worlds[d];
            for (int b = 0; b < Bones; b++)
            {
                var position = _keys.Position(b);
                var rotation = Quaternion.Normalize(_keys.Rotation(b));
                var local = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
                int p = _parents[b];
                // System.Numerics multiplies row vectors, so the local matrix stands left of the
                // parent's. A parent's index is below its child's, so the ascending loop has
                // already filled worlds[p] for this frame.
                worlds[b] = local * (p < 0 ? _rootWorlds[d] : worlds[p]);
                sum += worlds[b].M41;
            }
        }
        return sum;
    }

    [Benchmark]
    public float Animators()
    {
        _system.Run(_runtime);
        float sum = 0;
        for (int d = 0; d < Dolls; d++)
        {
            var bones = _bones[d];
            // M41 is the x translation; reading it fetches the world matrix of each bone as part
            // of the measured time.
            for (int b = 0; b < bones.Length; b++) sum += bones[b].WorldMatrix.M41;
        }
        return sum;
    }
}
