/*
 * Sends animation clips, a controller and an override controller through bundles and checks that
 * they come back equal, shared and playable. Walk and Body build the sample assets, and Encode
 * turns an asset into bytes so that an original can be compared with its loaded copy. The second
 * half feeds broken payloads inside valid bundle files and expects null and a single error line.
 * Clips.Slide supplies simple clips that move the "Hips" node, which lets the playing clip be
 * recognised by position.
 */
using System.Numerics;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tests.Animation;
using Encore.Testing;

namespace Encore.Engine.Tests.Assets;

/// <summary>Clips, controllers and overrides go into bundles and refer to clips of their own or another bundle.</summary>
public class MotionBundleTests
{
    /// <summary>
    /// Upper limit on waiting for an asynchronous load.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private static readonly StageBundleTests.ByName Names = new();

    /// <summary>
    /// References are written as type and name through ByName, so the bytes do not depend on which
    /// bundle an asset lies in. The kind must be registered, or Find gives nothing to call.
    /// </summary>
    private static byte[] Encode(string kind, object asset) => AssetKinds.Find(kind)!.Encode(asset, Names);

    /// <summary>
    /// Has events with a string, no argument, an int and a float, plus position, rotation and scale
    /// keys, so each form passes through the encoder.
    /// </summary>
    private static AnimationClip Walk()
    {
        var walk = Clips.Slide("walk", 0, 2, 1f, WrapMode.Loop).AddEvent(0.25f, "Step", "left").AddEvent(0.5f, "Beat").AddEvent(0.75f, "Count", 3).AddEvent(0.8f, "Lean", 0.5f);
        var spine = walk.Curve("Hips/Spine");
        spine.Rotation.AddRange([new RotationKey(0, Quaternion.Identity), new RotationKey(1, Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0))]);
        spine.Scale.Add(new VectorKey(0.5f, new Vector3(1, 1.2f, 1)));
        return walk;
    }

    /// <summary>
    /// States are referred to by name: DefaultState and the first transition name "Walk" before
    /// that state is added. "Run" is added first, so the default state is not simply the first one.
    /// </summary>
    private static AnimatorController Body(AnimationClip walk, AnimationClip run)
    {
        var body = new AnimatorController { Name = "body", DefaultState = "Walk" };
        body.AddParameter("run", AnimatorParameterType.Bool).AddParameter("jump", AnimatorParameterType.Trigger);
        body.Parameters.Add(new AnimatorParameter { Name = "pace", Type = AnimatorParameterType.Float, DefaultFloat = 0.5f });
        body.Parameters.Add(new AnimatorParameter { Name = "beats", Type = AnimatorParameterType.Int, DefaultInt = 3 });
        body.AddState("Run", run, 1.5f).AddTransition("Walk", 0.1f).When("run", ConditionMode.IfNot);
        // This transition carries two conditions and an exit time, so a list of conditions is
        // stored as well as single ones.
        var toRun = body.AddState("Walk", walk).AddTransition("Run", 0.2f).When("run", ConditionMode.If).When("pace", ConditionMode.Greater, 0.75f);
        (toRun.HasExitTime, toRun.ExitTime) = (true, 0.8f);
        body.AddAnyStateTransition("Walk").When("jump", ConditionMode.If);
        return body;
    }

    [Fact]
    public async Task OverrideOfAControllerPlaysTheClipsItsBundlesReferTo()
    {
        var (walk, run, dance) = (Walk(), Clips.Slide("run", 0, 4), Clips.Slide("dance", 5, 7, 2f, WrapMode.Loop));
        var body = Body(walk, run);
        var danced = new AnimatorOverrideController { Name = "body_dance", Base = body };
        // The key is the name of the clip to replace, "walk", not the state name "Walk".
        danced["walk"] = dance;
        var dancer = new Node("Dancer");
        new Node("Hips").SetParent(dancer, false);
        var animator = dancer.AddComponent<Animator>();
        (animator.Controller, animator.Speed) = (danced, 2f);

        using var t = new TestRuntime();
        var packer = new BundlePacker();
        packer.Bundle("anim/clips").Add("walk", walk).Add("dance", dance);
        // The walk and dance clips lie in the other bundle and run in this one, so references both
        // across and within bundles are exercised.
        packer.Bundle("anim/body").Add("run", run).Add("body", body).Add("body_dance", danced).Add("Dancer", dancer);
        var manifest = packer.WriteTo(Path.Combine(t.DataDir, "bundles"));
        var res = AssetResources.Open(t.Runtime, Path.Combine(t.DataDir, "bundles"))!;
        var request = res.LoadAssetAsync<Node>("anim/Dancer");
        // The load is finished by stepping the runtime, so the test has to drive it before reading
        // Result.
        await t.StepUntilAsync(() => request.IsDone, Wait);

        var loaded = (AnimatorOverrideController)request.Result!.GetComponent<Animator>()!.Controller!;
        Assert.Equal(["anim/clips"], manifest.Entries.Single(e => e.FullName == "anim/body").Dependencies);
        Assert.Equal(Encode(AssetKinds.OverrideController, danced), Encode(AssetKinds.OverrideController, loaded));
        Assert.Equal(Encode(AssetKinds.AnimatorController, body), Encode(AssetKinds.AnimatorController, loaded.Base!));
        // The base controller must still hold the walk clip; the override stands beside it and
        // does not replace it there.
        Assert.Equal(Encode(AssetKinds.AnimationClip, walk), Encode(AssetKinds.AnimationClip, loaded.Base!.FindState("Walk")!.Clip!));
        // Equal bytes would not show a second copy, so these checks ask for the same instance that
        // a direct load returns.
        Assert.Same(res.LoadAsset<AnimatorController>("anim/body"), loaded.Base);
        Assert.Same(res.LoadAsset<AnimationClip>("anim/walk"), loaded.Base.FindState("Walk")!.Clip);
        Assert.Same(res.LoadAsset<AnimationClip>("anim/run"), loaded.Base.FindState("Run")!.Clip);
        Assert.Same(res.LoadAsset<AnimationClip>("anim/dance"), loaded["walk"]);

        var copy = Node.Instantiate(request.Result!);
        t.Step(10);
        var playing = copy.GetComponent<Animator>()!;
        Assert.Equal((2f, "Walk", "dance"), (playing.Speed, playing.CurrentStateName, playing.CurrentClipName));
        // The dance slide runs from 5 to 7, while walk stays within 0 to 2 and run within 0 to 4.
        // A value of at least 5.05 therefore shows that the override is playing and has moved on
        // from its start.
        Assert.InRange(Clips.HipsX(copy), 5.05f, 7f);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Starts from one valid triangle, so the change passed in is the only defect.
    /// </summary>
    private static byte[] Mesh(Action<Mesh> change)
    {
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        change(m);
        return Encode(AssetKinds.Mesh, m);
    }

    private static byte[] Cut(byte[] b, int end) => b[..end];

    /// <summary>
    /// Works on a clone, because the same material bytes feed several rows.
    /// </summary>
    private static byte[] Set(byte[] b, int at, byte value) { var c = (byte[])b.Clone(); c[at] = value; return c; }

    public static TheoryData<string, string, byte[]> Damaged()
    {
        var material = Encode(AssetKinds.Material, new Material(ShaderKind.Lit) { Name = "m" });
        var clip = Encode(AssetKinds.AnimationClip, Walk());
        var unordered = Clips.Slide("back", 0, 1);
        // Puts the later key first, which breaks the rising time order that the reader requires.
        unordered.Curves[0].Position.Reverse();
        var twice = Body(Walk(), Walk());
        // Renames the second state, "Walk", to the name of the first.
        twice.States[1].Name = "Run";
        // The mesh has three vertices, so valid indices are 0 to 2 and index 7 points past them.
        // For the material, the row names tell that byte 0 is the layout and byte 1 the shader.
        return new()
        {
            { "material cut short", AssetKinds.Material, Cut(material, material.Length - 3) },
            { "material with data after it", AssetKinds.Material, [.. material, 0] },
            { "material of an unknown shader", AssetKinds.Material, Set(material, 1, 9) },
            { "material of a later layout", AssetKinds.Material, Set(material, 0, 2) },
            { "mesh index past its vertices", AssetKinds.Mesh, Mesh(m => m.Triangles = [0, 1, 7]) },
            { "mesh bones without bind poses", AssetKinds.Mesh, Mesh(m => m.BoneIndices = [0, 0, 0]) },
            { "mesh count past the data", AssetKinds.Mesh, [1, 0xFF, 0xFF, 0xFF, 0x07, 0, 0, 0] },
            { "mesh cut short", AssetKinds.Mesh, Cut(Mesh(_ => { }), 30) },
            { "clip cut short", AssetKinds.AnimationClip, Cut(clip, clip.Length / 2) },
            { "clip keys out of order", AssetKinds.AnimationClip, Encode(AssetKinds.AnimationClip, unordered) },
            { "controller with two states of one name", AssetKinds.AnimatorController, Encode(AssetKinds.AnimatorController, twice) },
            { "sound that is no sound", AssetKinds.Audio, "RIFF....WAVEjunk"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedEntryLoadsAsNothingWithOneErrorLine(string what, string kind, byte[] data)
    {
        using var t = new TestRuntime();
        // The writer wraps the payload in a well-formed file, so opening succeeds and only the
        // decoding of the entry can fail.
        var bundle = Bundle.Open("test/damaged", "damaged.asset", BundleFile.Write([("broken", kind, data)]), t.Runtime.Log)!;

        // Asking for object leaves the kind open, which lets one test body serve the different
        // kinds.
        Assert.Null(bundle.LoadAsset("broken", typeof(object)));
        Assert.Single(t.Errors, e => e.Contains("'broken'") && e.Contains(kind));
        // The check above counts only matching lines; this one rules out extra errors and shows
        // the name of the failing row.
        Assert.True(t.Errors.Count() == 1, what);
    }
}
