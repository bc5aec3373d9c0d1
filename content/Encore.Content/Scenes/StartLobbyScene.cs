/*
 * Builds the lobby as a node tree in code and packs it into one bundle. Add calls Build, which
 * sets up camera, stage and camera points, then loops over Dolls to make a controller, a doll, a
 * camera point and a spotlight apiece. One DollLook and one PrimitiveShapes are passed through the
 * whole build, so textures, materials and shapes come from common sources. RenderAssets must run
 * last: it walks the finished tree to gather what has to be packed beside the scene.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Content.Dolls;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;

namespace Encore.Content.Scenes;

/// <summary>
/// The character lobby "scene/startlobby": a stage with six dressed dolls, "boy1" to "girl3", each with its
/// collider on the layer "Player", an animator whose triggers "action" and "stopaction" start and end its dance,
/// and a gold ring shown while chosen; the camera points "cam_pos_overview" and "cam_pos_&lt;doll&gt;"; the
/// accompanying spotlights "&lt;doll&gt;-spot"; and the controller <see cref="UISceneStatrLobby"/> over them.
/// </summary>
public static class StartLobbyScene
{
    /// <summary>
    /// Serves both as the bundle's name and as the path the scene is added under; Name is the
    /// scene's key inside that bundle.
    /// </summary>
    public const string Bundle = "scene/startlobby";
    public const string Name = "startlobby";

    /// <summary>The dolls, left to right: name, sex, the (slot, model) pieces worn, the dance style.</summary>
    public static readonly (string Name, int Sex, (int Slot, int Model)[] Pieces, int Dance)[] Dolls =
    [
        ("boy1", 1, [(1, 1), (2, 1), (3, 1), (4, 1)], 1),
        ("boy2", 1, [(1, 3), (2, 6), (3, 5), (4, 3), (10, 1)], 2),
        ("boy3", 1, [(1, 2), (2, 2), (3, 2), (4, 2)], 3),
        ("girl1", 2, [(1, 1), (2, 1), (3, 1), (4, 1)], 1),
        ("girl2", 2, [(1, 4), (5, 3), (4, 6), (25, 2)], 2),
        ("girl3", 2, [(1, 2), (2, 2), (3, 2), (4, 2)], 3),
    ];

    /// <summary>
    /// Distance between neighbours. Six dolls centred on x = 0 stand at 2.625, 1.575, 0.525,
    /// -0.525, -1.575 and -2.625.
    /// </summary>
    private const float Spacing = 1.05f;
    /// <summary>
    /// Used for the lobby camera and for "cam_pos_overview", with the same target, so the camera
    /// starts exactly on the overview point.
    /// </summary>
    private static readonly Vector3 Overview = new(0, 1.45f, 6.6f);

    public static void Add(BundlePacker packer)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        var bundle = packer.Bundle(Bundle);
        var scene = Build(out var assets);
        // The names are already unique here, because RenderAssets numbers repeated ones.
        foreach (var (name, asset) in assets) bundle.Add(name, asset);
        bundle.Add(Name, scene, Bundle);
    }

    public static SceneAsset Build(out List<(string Name, object Asset)> assets)
    {
        var look = new DollLook();
        var shapes = new PrimitiveShapes("StartLobby");
        var root = Tree.Node("StartLobby");
        var lobby = root.AddComponent<UISceneStatrLobby>();
        var stage = Stage(root, shapes);
        var camera = Tree.Node("LobbyCamera").At(Overview.X, Overview.Y, Overview.Z);
        camera.SetParent(root, false);
        // Turned only after position and parent are set, since the angles depend on where the node
        // stands.
        camera.LookAt(new Vector3(0, 0.95f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.Depth = 2;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.FromRgb(0x1A1230);
        // Draws every layer except UI, so interface nodes do not show up in the 3D picture.
        cam.CullingMask = ~Layers.GetMask("UI");
        lobby.cameraModel = cam;

        var points = Tree.Node("CameraPoints");
        points.SetParent(root, false);
        // Added before the loop, so the overview precedes the dolls' points, which follow in the
        // order of Dolls; keep that order when adding points.
        lobby.cameraPos.Add(Point(points, "cam_pos_overview", Overview, new Vector3(0, 0.95f, 0)));
        var dolls = Tree.Node("Dolls");
        dolls.SetParent(root, false);
        var controllers = new List<AnimatorController>();
        // The z offset grows with the distance from the middle: doll 0 stands at z = -0.45 and
        // doll 2 at -0.09, so the row bends back at both ends.
        for (int i = 0; i < Dolls.Length; i++)
        {
            var (name, sex, pieces, dance) = Dolls[i];
            // The camera looks down -Z, so the first doll stands at +X, on the left of the picture.
            var at = new Vector3((2.5f - i) * Spacing, 0, -0.18f * MathF.Abs(i - 2.5f));
            var controller = Controller(name, sex, dance);
            controllers.Add(controller);
            Doll(dolls, name, sex, pieces, controller, at, look, shapes);
            // The point is 3.9 in front of the doll at the same x, and looks from height 1.05 to
            // 0.72, so the doll is seen straight on and slightly from above.
            lobby.cameraPos.Add(Point(points, $"cam_pos_{name}", at + new Vector3(0, 1.05f, 3.9f), at + new Vector3(0, 0.72f, 0)));
            // The spot hangs on the stage but uses the doll's position. That works because "Stage"
            // and "Dolls" both stay at the root's origin; moving one of them alone would part
            // dolls and spots.
            lobby.FollwPlayerbjs.Add(Spot(stage, name, at, sex, shapes));
        }
        // Needs the complete tree, so anything with a mesh or material has to be added above this
        // line.
        assets = RenderAssets(root, look, controllers);
        return Tree.Scene(Name, root);
    }

    /// <summary>A camera point: its local position and the angles that look at <paramref name="target"/>.</summary>
    private static Node Point(Node parent, string name, Vector3 position, Vector3 target)
    {
        var point = Tree.Node(name).At(position.X, position.Y, position.Z);
        point.SetParent(parent, false);
        point.LookAt(target);
        return point;
    }

    private static void Doll(Node parent, string name, int sex, (int Slot, int Model)[] pieces, AnimatorController controller, Vector3 at, DollLook look, PrimitiveShapes shapes)
    {
        var doll = Tree.Node(name).At(at.X, at.Y, at.Z).OnLayer(UISceneStatrLobby.PlayerLayer);
        doll.SetParent(parent, false);
        doll.AddComponent<SelectDollObject>();
        var box = doll.AddComponent<BoxCollider>();
        // The box reaches from y = -0.025 to 1.725. At 0.62 wide against a spacing of 1.05,
        // neighbouring boxes stay 0.43 apart and a ray cannot hit two dolls side by side at one
        // point.
        box.Center = new Vector3(0, 0.85f, 0);
        box.Size = new Vector3(0.62f, 1.75f, 0.5f);

        var model = DollBody.Build(sex, look);
        model.Name = "Model";
        model.SetParent(doll, false);
        // The model must carry a DollAvatar and an Animator on its top node; without them the
        // binding or the controller assignment below fails on null.
        var avatar = model.GetComponent<DollAvatar>()!;
        // A piece the wardrobe does not know for this sex is skipped without an error, so a wrong
        // number in Dolls shows only as a missing garment.
        foreach (var (slot, number) in pieces)
            if (DollWardrobe.Find(sex, slot, number) is { } part)
            {
                var worn = part.Template(look);
                worn.SetParent(model, false);
                avatar.Bind(worn);
            }
        model.GetComponent<Animator>()!.Controller = controller;

        // Shown only while the doll is chosen: a gold ring around its spotlight.
        var halo = shapes.Node(PrimitiveType.Cylinder, "Halo", doll, new Color(1f, 0.83f, 0.36f), unlit: true).Hidden();
        // Centred on the doll like its spot, but 1.12 wide against the spot's 0.95, so the gold
        // reaches past the spot's edge.
        halo.LocalPosition = new Vector3(0, 0.001f, 0);
        halo.LocalScale = new Vector3(1.12f, 0.002f, 1.12f);
    }

    /// <summary>Idle until "action" starts the dance; "stopaction" goes back to idle.</summary>
    private static AnimatorController Controller(string doll, int sex, int dance)
    {
        // The state names come from the same DollMotions constants for the default state, the
        // states and the transition targets; they have to agree.
        var c = new AnimatorController { Name = "StartLobby_" + doll, DefaultState = DollMotions.Idle };
        c.AddParameter("action", AnimatorParameterType.Trigger).AddParameter("stopaction", AnimatorParameterType.Trigger);
        // The doll's name is part of the clip name, which keeps the clips of the six dolls apart
        // when packed.
        c.AddState(DollMotions.Idle, DollMotions.IdleClip(sex, $"StartLobby_Idle_{doll}"));
        c.AddState(DollMotions.Dance, DollMotions.DanceClip(sex, $"StartLobby_Dance_{doll}", dance));
        // Both transitions leave from any state, so neither trigger depends on which clip is
        // playing.
        c.AddAnyStateTransition(DollMotions.Dance, 0.25f).When("action", ConditionMode.If);
        c.AddAnyStateTransition(DollMotions.Idle, 0.25f).When("stopaction", ConditionMode.If);
        return c;
    }

    private static Node Stage(Node root, PrimitiveShapes shapes)
    {
        var stage = Tree.Node("Stage");
        stage.SetParent(root, false);
        var sun = Tree.Node("Sun");
        sun.SetParent(stage, false);
        sun.LocalEulerAngles = new Vector3(38, 160, 0);
        sun.AddComponent<Light>().Intensity = 0.85f;
        var floor = shapes.Node(PrimitiveType.Cylinder, "Floor", stage, Color.FromRgb(0x3B2C6E));
        floor.LocalScale = new Vector3(9f, 0.04f, 5f);
        floor.LocalPosition = new Vector3(0, -0.04f, -0.6f);
        // Slightly larger than the floor and set 0.03 lower, so only a pink edge shows around it.
        var rim = shapes.Node(PrimitiveType.Cylinder, "FloorRim", stage, Color.FromRgb(0xFF5FA2), unlit: true);
        rim.LocalScale = new Vector3(9.2f, 0.02f, 5.1f);
        rim.LocalPosition = new Vector3(0, -0.07f, -0.6f);
        var wall = shapes.Node(PrimitiveType.Cube, "Backdrop", stage, Color.FromRgb(0x241A48));
        wall.LocalScale = new Vector3(14f, 6f, 0.2f);
        wall.LocalPosition = new Vector3(0, 2.6f, -3.4f);
        for (int i = 0; i < 7; i++)
        {
            // Light strips on the backdrop, alternating pink and violet.
            var strip = shapes.Node(PrimitiveType.Cube, $"Strip{i}", stage, i % 2 == 0 ? Color.FromRgb(0xFF5FA2) : Color.FromRgb(0x7B5CFF), unlit: true);
            strip.LocalScale = new Vector3(0.06f, 4.2f, 0.05f);
            // Seven strips run from x = -5.7 to 5.7. Their z puts them just in front of the
            // backdrop's face at -3.3, where they are not swallowed by the wall.
            strip.LocalPosition = new Vector3((i - 3) * 1.9f, 2.4f, -3.25f);
        }
        foreach (float x in new[] { -4.4f, 4.4f })
        {
            var speaker = shapes.Node(PrimitiveType.Cube, x < 0 ? "SpeakerL" : "SpeakerR", stage, Color.FromRgb(0x15102A));
            speaker.LocalScale = new Vector3(0.9f, 1.6f, 0.8f);
            speaker.LocalPosition = new Vector3(x, 0.8f, -1.6f);
            var cone = shapes.Node(PrimitiveType.Sphere, "Cone", speaker, Color.FromRgb(0x5CE1FF), unlit: true);
            // Scaled by the speaker as well: 0.5 × 0.9 = 0.45 wide and 0.3 × 1.6 = 0.48 high, so
            // the uneven numbers give a nearly round cone.
            cone.LocalScale = new Vector3(0.5f, 0.3f, 0.1f);
            cone.LocalPosition = new Vector3(0, 0.15f, 0.5f);
        }
        return stage;
    }

    /// <summary>A doll's spotlight on the floor, shown with its rising sparkles while the doll is chosen.</summary>
    private static Node Spot(Node stage, string doll, Vector3 at, int sex, PrimitiveShapes shapes)
    {
        var colour = sex == 2 ? Color.FromRgb(0xFF5FA2) : Color.FromRgb(0x5CE1FF);
        var spot = shapes.Node(PrimitiveType.Cylinder, $"{doll}-spot", stage, colour, unlit: true);
        spot.LocalPosition = at + new Vector3(0, -0.005f, 0);
        spot.LocalScale = new Vector3(0.95f, 0.01f, 0.95f);
        for (int k = 0; k < 4; k++)
        {
            // A quarter turn per sparkle, shifted by 0.4 radians. The heights climb from 0.6 to
            // 1.65, stored as 60 to 165 because the spot's y scale is 0.01.
            float a = k * MathF.PI / 2 + 0.4f;
            var sparkle = shapes.Node(PrimitiveType.Sphere, $"Sparkle{k}", spot, Color.FromRgb(0xFFD45C), unlit: true);
            // Local to the flattened spot, so the offsets are divided by its scale.
            sparkle.LocalPosition = new Vector3(MathF.Cos(a) * 0.42f, (0.6f + 0.35f * k) / 0.01f, MathF.Sin(a) * 0.42f);
            sparkle.LocalScale = new Vector3(0.05f, 0.05f / 0.01f, 0.05f);
        }
        // Hiding the spot hides its sparkles too, as they are its children.
        return spot.Hidden();
    }

    /// <summary>Every mesh, material, texture, controller and clip the scene refers to, each once.</summary>
    private static List<(string Name, object Asset)> RenderAssets(Node root, DollLook look, List<AnimatorController> controllers)
    {
        // Compares by reference, so two separate meshes with equal content or names are both kept,
        // while a shared material is kept once.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var assets = new List<(string, object)>();
        void Keep(Asset? asset)
        {
            if (asset is null || !seen.Add(asset)) return;
            // Each doll builds its own meshes under the same names: the later ones are numbered.
            string name = asset.Name;
            // Three meshes called "Body" become "Body", "Body_2" and "Body_3". Case is ignored, so
            // "body" would be numbered as well.
            for (int n = 2; !names.Add(name); n++) name = $"{asset.Name}_{n}";
            // Written back to the asset, so the object and its key in the bundle carry the same
            // name.
            asset.Name = name;
            assets.Add((name, asset));
        }
        foreach (var texture in look.Textures) Keep(texture);
        foreach (var material in look.Materials) Keep(material);
        // Inactive nodes must be included, since the halos and spots are stored hidden and their
        // meshes would otherwise be left out.
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(includeInactive: true)) Keep(filter.Mesh);
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            // A skinned renderer holds its mesh itself, so the MeshFilter pass above does not find
            // it.
            if (renderer is SkinnedMeshRenderer skin) Keep(skin.Mesh);
            Keep(renderer.Material);
            if (renderer.Material is { } m)
            {
                // The main texture may come up again among the properties; Keep drops nulls and
                // repeats.
                Keep(m.MainTexture);
                foreach (var t in m.TextureProperties.Values) Keep(t);
            }
        }
        foreach (var controller in controllers)
        {
            foreach (var clip in controller.Clips) Keep(clip);
            Keep(controller);
        }
        return assets;
    }
}
