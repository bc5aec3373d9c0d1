/*
 * Packs whole node trees with their meshes, materials, textures and sounds, loads them back and
 * checks fields, shared references and behaviour. The tests build a tree in memory, write it with
 * BundlePacker, open the folder with AssetResources, step the runtime until the load is done and
 * instantiate the result. The loaded template is compared with the source by encoding both, while
 * the instantiated copy is used to check live parts such as the camera, physics and the doll's
 * bones. A reflection test guards the list of stored component fields.
 */
using System.Numerics;
using System.Reflection;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Tests.Audio;
using Encore.Testing;
using AudioClip = Encore.Engine.Audio.AudioClip;

namespace Encore.Engine.Tests.Assets;

/// <summary>Stages and dolls go into bundles with their meshes, materials and sounds, and come back whole.</summary>
public class StageBundleTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>Writes assets by kind and name, so a tree and its loaded copy encode to the same bytes when every stored field came back.</summary>
    internal sealed class ByName : IAssetLocator
    {
        /// <summary>
        /// Needs no knowledge of bundles, so assets that were never packed can be located too. Two
        /// assets of one type and name would look the same, so test assets need distinct names.
        /// </summary>
        public (string Bundle, string Name) Locate(Asset asset) => (asset.GetType().Name, asset.Name);
    }

    /// <summary>
    /// When adding a setting here, give it a value that a fresh component does not have; otherwise
    /// the comparison cannot tell a restored value from one that was lost.
    /// </summary>
    private static Node Stage(Texture2D texture, Material floor, Mesh mesh, AudioClip music)
    {
        var stage = new Node("Club");
        // Attaches to the root without keeping the world position, so LocalPosition stays exactly
        // as given.
        Node Child(string name, Vector3 at) { var n = new Node(name) { LocalPosition = at }; n.SetParent(stage, false); return n; }

        var eye = Child("Eye", new Vector3(0, 2, -8));
        // The tag is what lets Camera.Main find this camera later in the test.
        eye.Tag = "MainCamera";
        var camera = eye.AddComponent<Camera>();
        (camera.FieldOfView, camera.Depth, camera.CullingMask, camera.ClearFlags) = (40f, 2f, 0b1011, CameraClearFlags.Depth);
        (camera.BackgroundColor, camera.Rect, camera.NearClipPlane) = (new Color(0.1f, 0.2f, 0.3f), new ViewportRect(0.1f, 0, 0.8f, 1f), 0.5f);
        var blur = eye.AddComponent<BackgroundBlur>();
        (blur.Downsample, blur.Iterations, blur.ShowResult, blur.Tint) = (1, 5, false, new Color(1, 0.5f, 0.5f));
        eye.AddComponent<ReflectionProbe>().Resolution = 64;

        var sun = Child("Sun", Vector3.Zero);
        sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0);
        var light = sun.AddComponent<Light>();
        (light.Color, light.Intensity) = (new Color(1, 0.9f, 0.8f), 0.7f);

        var ground = Child("Floor", new Vector3(0, -0.5f, 0));
        ground.Layer = 8;
        ground.AddComponent<MeshFilter>().Mesh = mesh;
        // The floor material is used here and by the beam, so one asset is referenced from two
        // components.
        ground.AddComponent<MeshRenderer>().Material = floor;
        // The box reaches from -0.9 to 0.1 in height: the node is at -0.5, the centre adds 0.1 and
        // half the size is 0.5. The downward ray in the test depends on it.
        var box = ground.AddComponent<BoxCollider>();
        (box.Size, box.Center) = (new Vector3(20, 1, 20), new Vector3(0, 0.1f, 0));

        var beam = Child("Beam", Vector3.One).AddComponent<LineRenderer>();
        beam.SetPositions([Vector3.Zero, new Vector3(0, 3, 0), new Vector3(1, 3, 2)]);
        (beam.StartWidth, beam.EndColor, beam.UseWorldSpace, beam.Loop, beam.Material) = (0.3f, new Color(1, 0, 0, 0.5f), false, true, floor);

        var sparks = Child("Sparks", new Vector3(0, 4, 0)).AddComponent<ParticleEmitter>();
        (sparks.RateOverTime, sparks.Shape, sparks.ConeAngle, sparks.Seed, sparks.GravityModifier) = (3f, EmitterShape.Sphere, 10f, 42, 0.5f);
        sparks.Bursts.Add(new ParticleBurst(0.5f, 12));
        sparks.ColorOverLifetime.AddRange([new ColorKey(0, Color.White), new ColorKey(1, new Color(1, 1, 1, 0))]);

        // Two colliders and a NavArea share this node, which checks that several components on one
        // node are kept apart. The trigger starts at x = 3, clear of the test ray at x = 0.
        var zone = Child("Zone", new Vector3(5, 0, 0));
        var trigger = zone.AddComponent<SphereCollider>();
        (trigger.IsTrigger, trigger.Radius) = (true, 2f);
        var pillar = zone.AddComponent<CapsuleCollider>();
        (pillar.Height, pillar.Direction) = (4f, 2);
        var area = zone.AddComponent<NavArea>();
        (area.Size, area.CellSize, area.ObstacleMask) = (new Vector2(8, 6), 0.5f, 0b110);

        var dancer = Child("Dancer", new Vector3(-3, 0, 0));
        var body = dancer.AddComponent<CharacterController>();
        (body.StepOffset, body.CollisionMask, body.Radius) = (0.5f, 0b1, 0.35f);
        var walker = dancer.AddComponent<NavAgent>();
        (walker.Speed, walker.StoppingDistance, walker.UpdateRotation) = (2f, 0.25f, false);

        var speaker = Child("Speaker", Vector3.Zero).AddComponent<AudioSource>();
        (speaker.Clip, speaker.Volume, speaker.Pitch, speaker.Loop) = (music, 0.4f, 1.25f, true);
        // Set so that a component that is switched off also takes part in the round trip.
        speaker.Enabled = false;
        return stage;
    }

    [Fact]
    public async Task StageComesBackWithItsFieldsAndReferences()
    {
        // Two by two pixels at four bytes each need 16 bytes; the largest value is 15 * 15 = 225,
        // which still fits in a byte.
        var texture = Texture2D.FromPixels("floor_tex", 2, 2, Enumerable.Range(0, 16).Select(i => (byte)(i * 15)).ToArray());
        var floor = new Material(ShaderKind.Lit) { Name = "floor", Color = new Color(0.5f, 0.6f, 0.7f), MainTexture = texture, MainTextureOffset = new Vector2(0.25f, 0), MainTextureScale = new Vector2(2, 3), RenderQueue = 2600 };
        // The mask uses the same texture as MainTexture, so the load can be checked for sharing,
        // and "_Unset" covers a slot holding null.
        floor.SetTexture("_Mask", texture);
        floor.SetTexture("_Unset", null);
        floor.SetFloat("_DownSampleValue", 1.5f);
        floor.SetColor("_Rim", new Color(0, 1, 0));
        floor.SetTextureOffset("_Mask", new Vector2(0.5f, 0.5f));
        var mesh = Primitives.Create(PrimitiveType.Cube);
        mesh.Name = "floor_mesh";
        var music = AudioClip.Load("beat", Sounds.Silence(0.5f))!;
        var stage = Stage(texture, floor, mesh, music);

        using var t = new TestRuntime();
        var packer = new BundlePacker();
        // The sound goes into a bundle of its own, so the stage has to reach it through a
        // dependency.
        packer.Bundle("sound/music").Add("beat", music);
        // Assets are packed under the names they carry, and each asset the stage refers to is in
        // one of the two bundles, so its references can be resolved.
        packer.Bundle("stage/club").Add("floor_tex", texture).Add("floor", floor).Add("floor_mesh", mesh).Add("Club", stage);
        var manifest = packer.WriteTo(Path.Combine(t.DataDir, "bundles"));
        var res = AssetResources.Open(t.Runtime, Path.Combine(t.DataDir, "bundles"))!;

        var request = res.LoadAssetAsync<Node>("stage/Club");
        await t.StepUntilAsync(() => request.IsDone, Wait);
        var template = request.Result!;
        // The template is kept for comparing bytes; the checks on camera, physics and hierarchy
        // use this copy.
        var copy = Node.Instantiate(template);
        // Lets the copy run before its camera and collider are queried.
        t.Step(2);

        // Shows that reading restores what writing stored. A field the writer leaves out would be
        // missing from both sides, which is why EverySettingOfAComponentIsStored checks the field
        // list separately.
        Assert.Equal(NodeTreeWriter.Write(stage, new ByName()), NodeTreeWriter.Write(template, new ByName()));
        Assert.Equal(["sound/music"], manifest.Entries.Single(e => e.FullName == "stage/club").Dependencies);
        var loadedFloor = copy.Find("Floor")!.GetComponent<MeshRenderer>()!.Material!;
        var loadedTexture = res.LoadAsset<Texture2D>("stage/floor_tex");
        // Both slots must hold the one cached texture, not two decoded copies.
        Assert.Same(loadedTexture, loadedFloor.MainTexture);
        Assert.Same(loadedTexture, loadedFloor.GetTexture("_Mask"));
        Assert.Equal(floor.Shader, loadedFloor.Shader);
        Assert.Equal(AssetKinds.Find(AssetKinds.Material)!.Encode(floor, new ByName()), AssetKinds.Find(AssetKinds.Material)!.Encode(loadedFloor, new ByName()));
        Assert.Equal(mesh.Triangles, copy.Find("Floor")!.GetComponent<MeshFilter>()!.Mesh!.Triangles);
        Assert.Same(res.LoadAsset<AudioClip>("sound/beat"), copy.Find("Speaker")!.GetComponent<AudioSource>()!.Clip);
        // The camera must belong to the copy, not to the source stage or the template, which hold
        // tagged cameras as well.
        Assert.Same(copy.Find("Eye")!.GetComponent<Camera>(), Camera.Main);
        // Starts at height 5 above the origin and meets the floor box at 0.1, so the collider's
        // stored size and centre are in use.
        Assert.True(Physics3D.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(copy.Find("Floor"), hit.Node);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public async Task DressedDollKeepsItsBonesAsNodesOfItsOwnTree()
    {
        var doll = TestDolls.Doll();
        var avatar = doll.GetComponent<DollAvatar>()!;
        // Set by hand so that a reference from a component to a node of its own tree is stored and
        // can be checked on the copy.
        avatar.RootBone = doll.Find("Bip001/Bip001 Pelvis");
        // The sleeve is built from two bones, so the order of its bone list matters; the chest
        // uses one.
        var coat = avatar.Attach(TestDolls.Part("Coat", new Color(0.2f, 0.3f, 0.8f),
            ("chest", [new TestDolls.Shape("Bip001 Spine1", PrimitiveType.Cube, Vector3.One, Vector3.Zero)]),
            ("sleeve", [new TestDolls.Shape("Bip001 L UpperArm", PrimitiveType.Capsule, Vector3.One, Vector3.Zero), new TestDolls.Shape("Bip001 L Forearm", PrimitiveType.Capsule, Vector3.One, Vector3.Zero)])));
        // The chest comes first and the sleeve second, as they were listed; skins[1] below means
        // the sleeve.
        var skins = coat.GetComponentsInChildren<SkinnedMeshRenderer>();

        using var t = new TestRuntime();
        var packer = new BundlePacker();
        var parts = packer.Bundle("doll/coat").Add("Coat", skins[0].Material!);
        // Each mesh is packed under its own name in the coat bundle, while the doll in the other
        // bundle refers to it.
        foreach (var skin in skins) parts.Add(skin.Mesh!.Name, skin.Mesh);
        packer.Bundle("doll/body").Add("Doll", doll);
        packer.WriteTo(Path.Combine(t.DataDir, "bundles"));
        var res = AssetResources.Open(t.Runtime, Path.Combine(t.DataDir, "bundles"))!;
        var request = res.LoadAssetAsync<Node>("doll/Doll");
        await t.StepUntilAsync(() => request.IsDone, Wait);

        var copy = Node.Instantiate(request.Result!);
        var sleeve = copy.Find("Coat(Clone)/sleeve")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(NodeTreeWriter.Write(doll, new ByName()), NodeTreeWriter.Write(request.Result!, new ByName()));
        // The bones must be nodes of this copy; bones still pointing at the template would leave
        // the sleeve behind when the copy moves. The order is checked too, because the mesh's bone
        // indices count into this list.
        Assert.Equal([copy.Find("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 L UpperArm"), copy.Find("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 L UpperArm/Bip001 L Forearm")], sleeve.Bones);
        Assert.Same(copy.Find("Bip001/Bip001 Pelvis"), sleeve.RootBone);
        Assert.Equal(skins[1].Mesh!.BoneIndices, sleeve.Mesh!.BoneIndices);
        // Bind poses pair with bones by position, so they have to come back in the same order.
        Assert.Equal(skins[1].Mesh!.BindPoses, sleeve.Mesh.BindPoses);
        var loadedAvatar = copy.GetComponent<DollAvatar>()!;
        Assert.Same(copy.Find("Bip001/Bip001 Pelvis"), loadedAvatar.RootBone);
        // Detaching works only if the loaded avatar still knows the coat as an attached part, so
        // this checks its stored record as well as the node tree.
        Assert.True(loadedAvatar.Detach(copy.Find("Coat(Clone)")!));
        Assert.Null(copy.Find("Coat(Clone)"));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void MaterialWhoseTextureIsGoneLoadsWithoutItAndOneErrorLine()
    {
        var texture = Texture2D.FromPixels("gone", 1, 1, new byte[4]);
        var packer = new BundlePacker();
        packer.Bundle("tex/gone").Add("gone", texture);
        packer.Bundle("mat/shiny").Add("shiny", new Material(ShaderKind.Lit) { Name = "shiny", MainTexture = texture });
        using var t = new TestRuntime();
        // Index 1 is "mat/shiny", since bundles come back in the order they were added. It is
        // opened alone, so the reference into "tex/gone" has nothing to resolve to.
        var bundle = Bundle.Open("mat/shiny", "shiny.asset", packer.Build()[1].File, t.Runtime.Log)!;

        var shiny = bundle.LoadAsset<Material>("shiny")!;

        // A missing reference costs only the texture; the material and its shader still load.
        Assert.Equal((ShaderKind.Lit, (Texture2D?)null), (shiny.Shader, shiny.MainTexture));
        Assert.Single(t.Errors, e => e.Contains("'gone' in 'tex/gone'"));
    }

    /// <summary>
    /// Pairs each component type with the settable properties that are run-time state and so need
    /// not be stored. A new component type has to be added here to be checked.
    /// </summary>
    public static TheoryData<Type, string[]> StoredTypes => new()
    {
        { typeof(Camera), ["TargetTexture"] },
        { typeof(MeshFilter), [] },
        { typeof(MeshRenderer), [] },
        { typeof(SpriteRenderer), ["Material"] },
        { typeof(SkinnedMeshRenderer), [] },
        { typeof(Light), [] },
        { typeof(LineRenderer), ["PositionCount"] },
        { typeof(BackgroundBlur), [] },
        { typeof(ReflectionProbe), [] },
        { typeof(DollAvatar), [] },
        { typeof(Animator), [] },
        { typeof(ParticleEmitter), [] },
        { typeof(BoxCollider), [] },
        { typeof(SphereCollider), [] },
        { typeof(CapsuleCollider), [] },
        { typeof(CircleCollider2D), ["SharedMaterial"] },
        { typeof(BoxCollider2D), ["SharedMaterial"] },
        { typeof(Rigidbody2D), ["Velocity"] },
        { typeof(CharacterController), [] },
        { typeof(NavAgent), ["IsStopped"] },
        { typeof(NavArea), [] },
        { typeof(AudioSource), ["Time"] },
    };

    /// <summary>A setting added to a component later must be stored too (or listed here as run-time state).</summary>
    [Theory]
    [MemberData(nameof(StoredTypes))]
    public void EverySettingOfAComponentIsStored(Type type, string[] runtimeState)
    {
        var kind = ComponentKinds.Find(type);
        Assert.NotNull(kind);
        // The stored id equals the type name, so renaming a component class breaks this check.
        Assert.Equal(type.Name, kind.Id);
        var settings = new List<string>();
        // Climbs from the type to its bases and stops before Behaviour or Component. With
        // DeclaredOnly each level gives just its own properties, so inherited settings are still
        // collected. Properties without a public setter are passed over, and "FieldOfView" becomes
        // "fieldOfView" to match the stored field names.
        for (var t = type; t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType!)
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true } && !runtimeState.Contains(p.Name)) settings.Add(char.ToLowerInvariant(p.Name[0]) + p.Name[1..]);
        // Works in one direction: a setting without a stored field fails, but a stored field
        // without a matching property does not.
        Assert.Empty(settings.Except(kind.FieldNames));
    }
}
