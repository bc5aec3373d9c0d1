using System.Numerics;
using Encore.Client.Battle;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Content.Scenes;

/// <summary>
/// The dance stages ("scene/" + the scene row's name): a lit floor with the four dancers' spots, light columns, and
/// the main camera with the battle camera and the stage's camera switcher, which hops between the points under
/// "CameraPoints" and eases its gaze onto "StageCenter". Stage01 is a round club stage in violet and pink,
/// Stage02 a wide hall in cyan and gold, Stage03 a sea terrace in teal and green.
/// </summary>
public static class StageScenes
{
    public sealed record Look(string Name, Color Floor, Color Rim, Color Spot, Color Light1, Color Light2, Color Sky, float Width);

    public static readonly Look[] All =
    [
        new("Stage01", Color.FromRgb(0x3A2F6B), Color.FromRgb(0xFF5FA2), Color.FromRgb(0x8E7CFF), Color.FromRgb(0x5CE1FF), Color.FromRgb(0xFF8A5C), Color.FromRgb(0x1A1436), 7f),
        new("Stage02", Color.FromRgb(0x1F3A5A), Color.FromRgb(0x5CE1FF), Color.FromRgb(0xFFD45C), Color.FromRgb(0xFFD45C), Color.FromRgb(0x7B5CFF), Color.FromRgb(0x0E1A2C), 9f),
        new("Stage03", Color.FromRgb(0x1C4A52), Color.FromRgb(0x5FD37A), Color.FromRgb(0x5CE1FF), Color.FromRgb(0xFFD45C), Color.FromRgb(0xFF8A5C), Color.FromRgb(0x0C2230), 8f),
    ];

    /// <summary>The stage camera's draw order: above the background camera, below the coffee, model and UI cameras.</summary>
    public const float StageCameraDepth = 2f;

    /// <summary>Where the camera stands for the hops: in front of the dancers, a little left, right and above.</summary>
    public static readonly Vector3[] CameraPoints =
    [
        new(0f, 1.7f, 6.2f), new(-2.4f, 1.5f, 5.6f), new(2.4f, 1.5f, 5.6f), new(0f, 2.8f, 6.8f),
    ];

    /// <summary>What the camera looks at: the dancers' chests, between the front and the back pair.</summary>
    public static readonly Vector3 Centre = new(0f, 0.85f, -0.15f);

    /// <summary>Each stage in a bundle of its own, at "scene/" + its name, as the battle manager loads it.</summary>
    public static void Add(BundlePacker packer)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        foreach (var look in All)
        {
            var bundle = packer.Bundle("scene/" + look.Name.ToLowerInvariant());
            var scene = Build(look);
            // The primitives' meshes and the stage's materials travel in the stage's own bundle.
            var added = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
            int n = 0;
            foreach (var root in scene.Roots)
                foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                {
                    if (renderer.Node.GetComponent<MeshFilter>()?.Mesh is { } mesh && added.Add(mesh))
                        bundle.Add(mesh.Name = $"{look.Name}_mesh_{n++}", mesh);
                    if (renderer.Material is { } material && added.Add(material))
                        bundle.Add(material.Name = $"{look.Name}_material_{n++}", material);
                }
            bundle.Add(look.Name, scene, "scene/" + look.Name);
        }
    }

    /// <summary>The four dancers' places of a stage, as its scene row gives them ("x$y$z"); the spots lie under them.</summary>
    public static Vector3[] Places(Look look) => look.Name switch
    {
        "Stage02" => [new(-0.65f, 0, 0.2f), new(0.65f, 0, 0.2f), new(-1.9f, 0, -0.5f), new(1.9f, 0, -0.5f)],
        "Stage03" => [new(-0.6f, 0, 0.2f), new(0.6f, 0, 0.2f), new(-1.75f, 0, -0.5f), new(1.75f, 0, -0.5f)],
        _ => [new(-0.55f, 0, 0.2f), new(0.55f, 0, 0.2f), new(-1.6f, 0, -0.5f), new(1.6f, 0, -0.5f)],
    };

    public static SceneAsset Build(Look look)
    {
        var points = Tree.Node("CameraPoints");
        var nodes = new Node[CameraPoints.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = Tree.Node("Point" + (i + 1)).At(CameraPoints[i].X, CameraPoints[i].Y, CameraPoints[i].Z);
            points.Add(nodes[i]);
        }
        var camera = Tree.Node("MainCamera").At(CameraPoints[0].X, CameraPoints[0].Y, CameraPoints[0].Z);
        camera.Tag = "MainCamera";
        camera.LookAt(Centre);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 42f;
        lens.BackgroundColor = look.Sky;
        lens.CullingMask = ~Layers.GetMask("UI");
        // After the background camera (depth 1), which would otherwise clear the stage away.
        lens.Depth = StageCameraDepth;
        var switcher = camera.AddComponent<Encore.CameraSwitcher>();
        switcher.targetName = "StageCenter";
        switcher.points = nodes;
        switcher.interval = 4f;
        switcher.minDistance = 0.5f;
        camera.AddComponent<PaopaoCameraController>();
        // From above and behind the cameras, so the dancers' faces and fronts are in the light.
        var sun = Tree.Node("Sun");
        sun.LocalEulerAngles = new Vector3(38, 165, 0);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var floor = Tree.Node("Floor").Add(
            Disc("Stage", new Vector3(look.Width, 0.04f, 5f), new Vector3(0, -0.04f, -0.4f), Lift(look.Floor, 1.25f)),
            Disc("Rim", new Vector3(look.Width + 0.3f, 0.03f, 5.3f), new Vector3(0, -0.06f, -0.4f), look.Rim, ShaderKind.Unlit),
            Disc("Ring", new Vector3(look.Width * 0.62f, 0.012f, 3.2f), new Vector3(0, -0.02f, -0.2f), Lift(look.Floor, 1.7f)));
        // The hall's floor around the stage, up to the backdrop.
        var ground = Primitives.CreateNode(PrimitiveType.Plane, "Ground").At(0, -0.09f, 1.5f);
        ground.LocalScale = new Vector3(3f, 1f, 1f);
        ground.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit) { Color = Lift(look.Sky, 1.5f) };
        floor.Add(ground);
        var places = Places(look);
        for (int i = 0; i < places.Length; i++)
            floor.Add(Disc("Spot" + (i + 1), new Vector3(0.9f, 0.014f, 0.9f), places[i] + new Vector3(0, -0.008f, 0), i % 2 == 0 ? look.Spot : look.Rim, ShaderKind.Unlit));

        var lights = Tree.Node("Lights");
        for (int i = 0; i < 5; i++)
        {
            float x = (-2f + i) * look.Width / 4.6f;
            var column = Primitives.CreateNode(PrimitiveType.Cube, "Light" + i).At(x, 1.3f, -2.6f);
            column.LocalScale = new Vector3(0.12f, 2.6f, 0.12f);
            column.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Unlit) { Color = i % 2 == 0 ? look.Light1 : look.Light2 };
            Answers(column, BeatKind.Kick, Color.White, 0.2f);
            lights.Add(column);
        }
        // Beams from the rig above the stage, crossing over the dancers, drawn see-through over the backdrop.
        for (int i = 0; i < 4; i++)
        {
            float side = i < 2 ? -1f : 1f;
            var beam = Primitives.CreateNode(PrimitiveType.Cylinder, "Beam" + i).At(side * (0.8f + (i % 2) * 1.4f), 2.2f, -1.6f);
            beam.LocalScale = new Vector3(0.22f, 1.9f, 0.22f);
            beam.LocalEulerAngles = new Vector3(8f, 0, side * (22f + (i % 2) * 10f));
            beam.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.UnlitTransparent) { Color = WithAlpha(i % 2 == 0 ? look.Light1 : look.Light2, 0.22f) };
            Answers(beam, BeatKind.Snare, WithAlpha(Lift(i % 2 == 0 ? look.Light1 : look.Light2, 1.6f), 0.6f), 0.1f);
            lights.Add(beam);
        }

        var backdrop = Tree.Node("Backdrop");
        var wall = Primitives.CreateNode(PrimitiveType.Cube, "Wall").At(0, 2.9f, -3.4f);
        wall.LocalScale = new Vector3(30f, 6f, 0.2f);
        wall.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit) { Color = Lift(look.Sky, 1.9f) };
        backdrop.Add(wall);
        // A glowing arch framing the dancers: two posts and a bar.
        (string Name, Vector3 At, Vector3 Size)[] arch =
        [
            ("ArchLeft", new(-look.Width * 0.5f, 1.7f, -3.2f), new(0.14f, 3.4f, 0.1f)),
            ("ArchRight", new(look.Width * 0.5f, 1.7f, -3.2f), new(0.14f, 3.4f, 0.1f)),
            ("ArchTop", new(0, 3.4f, -3.2f), new(look.Width + 0.14f, 0.14f, 0.1f)),
        ];
        foreach (var (name, at, size) in arch)
        {
            var bar = Primitives.CreateNode(PrimitiveType.Cube, name).At(at.X, at.Y, at.Z);
            bar.LocalScale = size;
            bar.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Unlit) { Color = look.Rim };
            backdrop.Add(bar);
        }
        // A row of round lamps along the bar.
        for (int i = 0; i < 9; i++)
        {
            var lamp = Primitives.CreateNode(PrimitiveType.Sphere, "Lamp" + i).At((i - 4) * look.Width / 9f, 3.15f, -3.15f);
            lamp.LocalScale = new Vector3(0.22f, 0.22f, 0.22f);
            lamp.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Unlit) { Color = i % 2 == 0 ? look.Light1 : look.Spot };
            Answers(lamp, BeatKind.HiHat, Color.White, 0.35f, fade: 0.12f);
            backdrop.Add(lamp);
        }

        // The floor's ring flashes with the music's energy; the relay hands the battle's beats to every effect.
        if (floor.Find("Ring") is { } ring) Answers(ring, BeatKind.Energy, Lift(look.Spot, 1.4f), 0f, fade: 0.3f);
        var relay = Tree.Node("BeatRelay");
        relay.AddComponent<BeatEventRelay>();

        var centre = Tree.Node("StageCenter").At(Centre.X, Centre.Y, Centre.Z);
        return Tree.Scene(look.Name, camera, points, sun, floor, lights, backdrop, relay, centre);
    }

    private static void Answers(Node node, BeatKind kind, Color flash, float swell, float fade = 0.25f)
    {
        var effect = node.AddComponent<StageBeatEffect>();
        effect.Listen = kind;
        effect.Flash = flash;
        effect.Swell = swell;
        effect.Fade = fade;
    }

    private static Color Lift(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    private static Node Disc(string name, Vector3 scale, Vector3 at, Color colour, ShaderKind shader = ShaderKind.Lit)
    {
        var disc = Primitives.CreateNode(PrimitiveType.Cylinder, name);
        disc.LocalScale = scale;
        disc.LocalPosition = at;
        disc.GetComponent<MeshRenderer>()!.Material = new Material(shader) { Color = colour };
        return disc;
    }
}
