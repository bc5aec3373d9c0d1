using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Scenes;

/// <summary>
/// The ranking hall's stage "scene/rankingList": a round stage under spotlights, the "star" behind it, the camera rig
/// "CameraMain" with "CameraPpv", and "RankingModleManager" with the circle's parent, the pedestal template (with its
/// "_TypeName" text and "IconBG/_Icon"), the two empty-place templates and the eight kind icons.
/// </summary>
public static class RankingListScene
{
    public const string Bundle = UIRankingPanel.SceneBundle;
    public const string Name = UIRankingPanel.SceneName;

    // The camera looks down on the circle at about 50 degrees: a place behind another then shows above it, clear of
    // its figure and plate, whichever way the circle has turned. It aims a little above the stage and sees a little
    // wide, so the name over the figure at the back stays below the hall's top buttons.
    public static readonly Vector3 CameraAt = new(0, 8.0f, 6.95f);
    public static readonly Vector3 CameraLooksAt = new(0, 0.55f, 0.35f);
    public const float FieldOfView = 42f;

    public static void Add(BundlePacker packer, Theme theme)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        var bundle = packer.Bundle(Bundle.ToLowerInvariant());
        var shapes = new PrimitiveShapes("Ranking");
        var scene = Build(shapes, theme);
        foreach (var (name, asset) in shapes.Assets) bundle.Add(name, asset);
        bundle.Add(Name, scene, Bundle);
    }

    public static SceneAsset Build(PrimitiveShapes shapes, Theme theme)
    {
        var camera = Camera();
        var stage = Stage(shapes, theme);
        var star = Star(shapes, theme);
        var manager = Manager(shapes, theme, camera);
        var lights = Tree.Node("Lights");
        foreach (var (x, y, z, i) in new[] { (0f, 4f, 3f, 1.0f), (-3f, 3f, -1f, 0.6f), (3f, 3f, -1f, 0.6f) })
        {
            var light = Tree.Node("Light").At(x, y, z);
            light.SetParent(lights, false);
            light.LookAt(Vector3.Zero);
            var l = light.AddComponent<Light>();
            (l.Intensity, l.Color) = (i, Color.FromRgb(0xFFF1FA));
        }
        return Tree.Scene(Name, camera, stage, star, manager, lights);
    }

    private static Node Camera()
    {
        var rig = Tree.Node("CameraMain").At(CameraAt.X, CameraAt.Y, CameraAt.Z);
        rig.LookAt(CameraLooksAt);
        var node = Tree.Node("CameraPpv");
        node.SetParent(rig, false);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.Depth = 1;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromRgb(0x1A1030);
        camera.CullingMask = ~Layers.GetMask("UI");
        return rig;
    }

    private static Node Stage(PrimitiveShapes shapes, Theme theme)
    {
        var root = Tree.Node("Stage");
        var floor = shapes.Node(PrimitiveType.Plane, "Floor", root, Color.FromRgb(0x24173F));
        floor.LocalScale = new Vector3(3, 1, 3);
        floor.LocalPosition = new Vector3(0, -0.5f, 0);
        var disc = shapes.Node(PrimitiveType.Cylinder, "Disc", root, Color.FromRgb(0x3B2C6E));
        disc.LocalScale = new Vector3(6.2f, 0.05f, 6.2f);
        disc.LocalPosition = new Vector3(0, -0.47f, 0);
        var ring = shapes.Node(PrimitiveType.Cylinder, "Ring", root, theme.Accent, unlit: true);
        ring.LocalScale = new Vector3(6.4f, 0.03f, 6.4f);
        ring.LocalPosition = new Vector3(0, -0.49f, 0);
        var back = shapes.Node(PrimitiveType.Quad, "Backdrop", root, Color.FromRgb(0x2A1850), unlit: true);
        back.LocalScale = new Vector3(24, 10, 1);
        back.LocalPosition = new Vector3(0, 3, -8);
        back.LocalRotation = Rotations.FromEuler(0, 180, 0);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            var lamp = shapes.Node(PrimitiveType.Sphere, "Lamp" + i, root, i % 2 == 0 ? theme.Gold : theme.Cyan, unlit: true);
            lamp.LocalScale = new Vector3(0.12f);
            lamp.LocalPosition = new Vector3(MathF.Cos(a) * 3.15f, -0.42f, MathF.Sin(a) * 3.15f);
        }
        return root;
    }

    private static Node Star(PrimitiveShapes shapes, Theme theme)
    {
        var star = Tree.Node("star").At(-0.32f, 1.1f, -4.7f);
        star.LocalRotation = Rotations.FromEuler(-90, 0, 0);
        var core = shapes.Node(PrimitiveType.Sphere, "Core", star, theme.Gold, unlit: true);
        core.LocalScale = new Vector3(0.55f);
        for (int i = 0; i < 5; i++)
        {
            var ray = shapes.Node(PrimitiveType.Cube, "Ray" + i, star, theme.Gold.WithAlpha(0.8f), unlit: true);
            ray.LocalRotation = Rotations.FromEuler(0, i * 72, 0);
            ray.LocalScale = new Vector3(0.1f, 0.1f, 1.3f);
        }
        return star;
    }

    private static Node Manager(PrimitiveShapes shapes, Theme theme, Node camera)
    {
        var root = Tree.Node("RankingModleManager");
        var places = Tree.Node("Places");
        places.SetParent(root, false);
        var manager = root.AddComponent<RankingModleManager>();
        manager.target = places;
        manager.targetCam = camera;
        manager.platform = Pedestal(root, shapes, theme);
        manager.vacancy = [Vacancy(root, shapes, theme, "Vacancy_CN", "虚位以待"), Vacancy(root, shapes, theme, "Vacancy_EN", "Vacant")];
        manager.sprites = Enumerable.Range(1, 8).Select(k => (Sprite?)theme.Kit.Sprite(ArtKit.RankKind(k))).ToArray();
        return root;
    }

    /// <summary>The pedestal: made upright by the stage's quarter turn about x, so its parts are laid out for that turn.</summary>
    private static Node Pedestal(Node parent, PrimitiveShapes shapes, Theme theme)
    {
        var pedestal = Tree.Node("platform");
        pedestal.SetParent(parent, false);
        var upright = Rotations.FromEuler(90, 0, 0);
        // Its local z is the world's up once turned: the body rises from the stage to the doll's feet.
        var body = shapes.Node(PrimitiveType.Cylinder, "Body", pedestal, theme.PanelLight);
        (body.LocalRotation, body.LocalScale, body.LocalPosition) = (upright, new Vector3(0.8f, 0.2f, 0.8f), new Vector3(0, 0, 0.2f));
        var top = shapes.Node(PrimitiveType.Cylinder, "Top", pedestal, theme.Accent, unlit: true);
        (top.LocalRotation, top.LocalScale, top.LocalPosition) = (upright, new Vector3(0.84f, 0.015f, 0.84f), new Vector3(0, 0, 0.4f));
        // The kind's name and icon on the pedestal's front, facing the camera.
        var label = Tree.Node("_TypeName");
        label.SetParent(pedestal, false);
        (label.LocalPosition, label.LocalRotation) = (new Vector3(0.06f, -0.42f, 0.2f), Rotations.FromEuler(-90, 180, 0));
        var text = label.AddComponent<TextMesh>();
        (text.Text, text.FontSize, text.Color, text.CharacterSize, text.Area) = ("", 44, theme.Text, 0.1f, new Vector2(360, 80));
        var iconBg = Tree.Node("IconBG");
        iconBg.SetParent(pedestal, false);
        iconBg.LocalPosition = new Vector3(-0.26f, -0.42f, 0.2f);
        iconBg.LocalRotation = Rotations.FromEuler(-90, 180, 0);
        var icon = Tree.Node("_Icon");
        icon.SetParent(iconBg, false);
        icon.LocalScale = new Vector3(0.22f);
        icon.AddComponent<SpriteRenderer>();
        pedestal.Hidden();
        return pedestal;
    }

    /// <summary>An empty place: a glass figure with its word ("虚位以待", or "Vacant" in English).</summary>
    private static Node Vacancy(Node parent, PrimitiveShapes shapes, Theme theme, string name, string word)
    {
        var place = Tree.Node(name);
        place.SetParent(parent, false);
        // Nearly solid: a figure seen through another would read as two.
        var ghost = theme.PanelEdge.WithAlpha(0.92f);
        var body = shapes.Node(PrimitiveType.Capsule, "Body", place, ghost, unlit: true);
        (body.LocalScale, body.LocalPosition) = (new Vector3(0.36f, 0.42f, 0.24f), new Vector3(0, 0.48f, 0));
        var head = shapes.Node(PrimitiveType.Sphere, "Head", place, ghost, unlit: true);
        (head.LocalScale, head.LocalPosition) = (new Vector3(0.3f), new Vector3(0, 1.12f, 0));
        var mark = Tree.Node("Word").At(0, 1.42f, 0);
        mark.SetParent(place, false);
        mark.LocalRotation = Rotations.FromEuler(0, 180, 0);
        var text = mark.AddComponent<TextMesh>();
        (text.Text, text.FontSize, text.Color, text.CharacterSize, text.Area) = (word, 36, theme.TextMuted, 0.0045f, new Vector2(400, 70));
        place.Hidden();
        return place;
    }
}
