using System.Numerics;
using Encore.Client.Battle;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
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

    /// <summary>Where the camera stands for the hops: in front of the dancers, a little left, right and above.</summary>
    public static readonly Vector3[] CameraPoints =
    [
        new(0f, 1.35f, 4.6f), new(-1.8f, 1.2f, 4.1f), new(1.8f, 1.2f, 4.1f), new(0f, 2.2f, 4.9f),
    ];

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
        camera.LookAt(new Vector3(0, 0.8f, -0.2f));
        camera.AddComponent<Camera>().FieldOfView = 42f;
        camera.GetComponent<Camera>()!.BackgroundColor = look.Sky;
        var switcher = camera.AddComponent<Encore.CameraSwitcher>();
        switcher.targetName = "StageCenter";
        switcher.points = nodes;
        switcher.interval = 4f;
        switcher.minDistance = 0.5f;
        camera.AddComponent<PaopaoCameraController>();
        var sun = Tree.Node("Sun");
        sun.LocalEulerAngles = new Vector3(40, 160, 0);
        sun.AddComponent<Light>().Intensity = 0.8f;
        var floor = Tree.Node("Floor").Add(
            Disc("Stage", new Vector3(look.Width, 0.04f, 5f), new Vector3(0, -0.04f, -0.4f), look.Floor),
            Disc("Rim", new Vector3(look.Width + 0.3f, 0.03f, 5.3f), new Vector3(0, -0.06f, -0.4f), look.Rim),
            Disc("Spot", new Vector3(2.2f, 0.02f, 1.4f), new Vector3(0, -0.015f, 0.2f), look.Spot));
        var lights = Tree.Node("Lights");
        for (int i = 0; i < 5; i++)
        {
            float x = (-2f + i) * look.Width / 4.6f;
            lights.Add(Primitives.CreateNode(PrimitiveType.Cube, "Light" + i).Scaled(1f).At(x, 1.3f, -2.6f));
            var column = lights.GetChild(i);
            column.LocalScale = new Vector3(0.12f, 2.6f, 0.12f);
            column.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Unlit) { Color = i % 2 == 0 ? look.Light1 : look.Light2 };
        }
        var centre = Tree.Node("StageCenter").At(0f, 0.9f, -0.1f);
        return Tree.Scene(look.Name, camera, points, sun, floor, lights, centre);
    }

    private static Node Disc(string name, Vector3 scale, Vector3 at, Color colour)
    {
        var disc = Primitives.CreateNode(PrimitiveType.Cylinder, name);
        disc.LocalScale = scale;
        disc.LocalPosition = at;
        disc.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit) { Color = colour };
        return disc;
    }
}
