/*
 * Builds the waiting room as one node tree and packs it with the assets its shapes need. Add
 * drives the work: it calls Build, which hangs the floor, walls, platform, props, light, cameras
 * and stick under a single root, then puts the collected assets and the scene into the bundle. One
 * PrimitiveShapes instance is passed through the building steps and gathers what they make, so it
 * has to be read after Build. Sizes are in metres with the floor's face at y = 0, the back wall at
 * negative z and the camera beyond the open side at positive z.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;

namespace Encore.Content.Scenes;

/// <summary>
/// The dance room "scene/LobbyWaitRoomAsset", added to the loaded scenes when a player enters a room: a floor the
/// players walk on (layer "WaitRoomClollider", with its collider), walls that hold them in, a dance platform with
/// its four spots, sofas, a bar, a DJ booth, speakers and plants, the lights, and the room camera tagged
/// "LobbyWaitRoomCamera" with a second camera under it for what is drawn over the room.
/// </summary>
public static class LobbyWaitRoomScene
{
    public const string Bundle = LobbyWaitRoomRoad.SceneBundle;
    public const string Name = LobbyWaitRoomRoad.SceneName;

    /// <summary>Half the floor's width (x) and depth (z), in metres.</summary>
    public const float HalfWidth = 7f, HalfDepth = 6f;

    /// <summary>
    /// Walls are centred at half this height so that they stand on y = 0; the invisible front
    /// collider uses it too.
    /// </summary>
    public const float WallHeight = 4f;

    /// <summary>
    /// Stands 3.4 beyond the front edge (z = 6) and drops 4.3 over a depth of 10.2 to its target,
    /// so it looks down at about 23 degrees.
    /// </summary>
    public static readonly Vector3 CameraAt = new(0, 5.4f, 9.4f);
    public static readonly Vector3 CameraLooksAt = new(0, 1.1f, -0.8f);

    /// <summary>The dance platform's four spots, left to right, as the seats 0 to 3 stand on them.</summary>
    public static readonly Vector3[] DanceSpots = [new(-2.1f, 0.22f, -3.2f), new(-0.7f, 0.22f, -3.4f), new(0.7f, 0.22f, -3.4f), new(2.1f, 0.22f, -3.2f)];

    public static void Add(BundlePacker packer)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        var bundle = packer.Bundle(Bundle.ToLowerInvariant());
        var shapes = new PrimitiveShapes("WaitRoom");
        var scene = Build(shapes);
        // Build has to run first, because it is what fills the shapes' asset list; anything
        // created through them later would not be added to the bundle.
        foreach (var (name, asset) in shapes.Assets) bundle.Add(name, asset);
        bundle.Add(Name, scene, Bundle);
    }

    /// <summary>
    /// The returned scene uses the assets collected in the shapes passed in, so a caller that packs
    /// it must pack those assets as well, as Add does.
    /// </summary>
    public static SceneAsset Build(PrimitiveShapes shapes)
    {
        var root = Tree.Node("LobbyWaitRoom");
        Floor(root, shapes);
        Walls(root, shapes);
        Platform(root, shapes);
        Props(root, shapes);
        Lights(root);
        Cameras(root);
        LobbyWaitRoomJoystick.Add(root, Theme.Default);
        return Tree.Scene(Name, root);
    }

    private static void Floor(Node root, PrimitiveShapes shapes)
    {
        // The plane primitive is 10 by 10: scaled to the room, with a slab collider just under its face.
        var floor = shapes.Node(PrimitiveType.Plane, "Floor", root, Color.FromRgb(0x3B2C6E)).OnLayer(LobbyWaitRoomRoad.FloorLayer);
        // With half sizes 7 and 6 this gives a scale of 1.4 by 1.2, making the floor 14 by 12.
        // Everything parented to the floor inherits that uneven scale.
        floor.LocalScale = new Vector3(HalfWidth * 2 / 10, 1, HalfDepth * 2 / 10);
        // The collider is sized in the floor's unscaled units, so 10 by 10 covers the whole plane.
        // Centred 0.05 down with a thickness of 0.1, its top lies exactly at y = 0.
        var slab = floor.AddComponent<BoxCollider>();
        slab.Size = new Vector3(10, 0.1f, 10);
        slab.Center = new Vector3(0, -0.05f, 0);
        // A chequer of lighter tiles, laid just above the floor.
        for (int x = -3; x <= 3; x++)
            for (int z = -2; z <= 2; z++)
            {
                // Keeps the cells whose indices add up to an even number, 17 of the 35. Testing
                // against 0 also works for negative sums, where the remainder is -1 rather than 1.
                if ((x + z) % 2 != 0) continue;
                var tile = shapes.Node(PrimitiveType.Cube, $"Tile{x}_{z}", floor, Color.FromRgb(0x4A3A86));
                // Dividing by the floor's scale cancels what the tile inherits, so the numbers
                // stay in metres: 1.8 by 2.2 tiles on a 2 by 2.4 grid, leaving gaps of 0.2. The
                // outermost tiles end at 6.9 and 5.9, inside the floor's 7 and 6.
                tile.LocalScale = new Vector3(1.8f / floor.LocalScale.X, 0.02f, 2.2f / floor.LocalScale.Z);
                tile.LocalPosition = new Vector3(x * 2f / floor.LocalScale.X, 0, z * 2.4f / floor.LocalScale.Z);
            }
    }

    private static void Walls(Node root, PrimitiveShapes shapes)
    {
        var walls = Tree.Node("Walls");
        walls.SetParent(root, false);
        (string Name, Vector3 At, Vector3 Size)[] sides =
        [
            ("WallBack", new(0, WallHeight / 2, -HalfDepth), new(HalfWidth * 2, WallHeight, 0.3f)),
            ("WallLeft", new(-HalfWidth, WallHeight / 2, 0), new(0.3f, WallHeight, HalfDepth * 2)),
            ("WallRight", new(HalfWidth, WallHeight / 2, 0), new(0.3f, WallHeight, HalfDepth * 2)),
        ];
        foreach (var (name, at, size) in sides)
        {
            var wall = shapes.Node(PrimitiveType.Cube, name, walls, Color.FromRgb(0x3A2F6B));
            wall.LocalPosition = at;
            wall.LocalScale = size;
            // The node's scale already carries the wall's size, so a unit box fits it; giving the
            // real size here would apply it twice.
            wall.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        // The open side towards the camera holds the players in without hiding the room.
        var front = Tree.Node("WallFront").At(0, WallHeight / 2, HalfDepth);
        front.SetParent(walls, false);
        // This node is unscaled and has no mesh, so the box itself must carry the full size.
        front.AddComponent<BoxCollider>().Size = new Vector3(HalfWidth * 2, WallHeight, 0.3f);
        for (int i = 0; i < 9; i++)
        {
            var strip = shapes.Node(PrimitiveType.Cube, $"Strip{i}", walls, i % 2 == 0 ? Color.FromRgb(0xFF5FA2) : Color.FromRgb(0x7B5CFF), unlit: true);
            strip.LocalScale = new Vector3(0.06f, 2.4f, 0.05f);
            // The back wall's inner face is at z = -5.85 and a strip's back at -5.845, so the
            // strips clear it by only 0.005. A thicker wall would swallow them unless this offset
            // grows too.
            strip.LocalPosition = new Vector3((i - 4) * 1.5f, 1.7f, -HalfDepth + 0.18f);
        }
        var sign = shapes.Node(PrimitiveType.Cube, "Sign", walls, Color.FromRgb(0xFFD45C), unlit: true);
        sign.LocalScale = new Vector3(3.2f, 0.5f, 0.05f);
        // Strips end at a height of 2.9 and the sign starts at 2.95, so the two don't overlap.
        sign.LocalPosition = new Vector3(0, 3.2f, -HalfDepth + 0.2f);
    }

    /// <summary>The raised dance platform along the back wall and its four lit spots.</summary>
    private static void Platform(Node root, PrimitiveShapes shapes)
    {
        var platform = shapes.Node(PrimitiveType.Cube, "DancePlatform", root, Color.FromRgb(0x2C2350));
        platform.LocalScale = new Vector3(6.4f, 0.2f, 2.2f);
        platform.LocalPosition = new Vector3(0, 0.1f, -3.3f);
        var rim = shapes.Node(PrimitiveType.Cube, "PlatformRim", root, Color.FromRgb(0x5CE1FF), unlit: true);
        rim.LocalScale = new Vector3(6.5f, 0.04f, 2.3f);
        // Reaches 0.05 past the platform on each side and only 0.04 up, so it shows as a thin
        // glowing line around the foot.
        rim.LocalPosition = new Vector3(0, 0.02f, -3.3f);
        var spots = Tree.Node("DanceSpots");
        spots.SetParent(root, false);
        for (int i = 0; i < DanceSpots.Length; i++)
        {
            var spot = shapes.Node(PrimitiveType.Cylinder, $"Spot{i}", spots, i % 2 == 0 ? Color.FromRgb(0xFF5FA2) : Color.FromRgb(0x8E7CFF), unlit: true);
            // The holder node has no offset, so these are room coordinates. Their height of 0.22
            // sits just over the platform's top at 0.2; raise both together.
            spot.LocalPosition = DanceSpots[i];
            spot.LocalScale = new Vector3(0.8f, 0.01f, 0.8f);
        }
    }

    private static void Props(Node root, PrimitiveShapes shapes)
    {
        var props = Tree.Node("Props");
        props.SetParent(root, false);
        foreach (float x in new[] { -5.2f, 5.2f })
        {
            var sofa = Tree.Node(x < 0 ? "SofaL" : "SofaR").At(x, 0, 1.4f);
            sofa.SetParent(props, false);
            Block(shapes, sofa, "Seat", Color.FromRgb(0xFF8A5C), new Vector3(0, 0.25f, 0), new Vector3(1.1f, 0.5f, 2.6f));
            // The backrest goes on the side away from the room's middle, so both sofas face
            // inwards.
            Block(shapes, sofa, "Back", Color.FromRgb(0xE0703F), new Vector3(x < 0 ? -0.45f : 0.45f, 0.7f, 0), new Vector3(0.25f, 0.9f, 2.6f));
            sofa.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 1f, 2.6f);
        }
        var bar = Tree.Node("Bar").At(4.6f, 0, -1.8f);
        bar.SetParent(props, false);
        Block(shapes, bar, "Counter", Color.FromRgb(0x15102A), new Vector3(0, 0.55f, 0), new Vector3(2.2f, 1.1f, 0.7f));
        Block(shapes, bar, "Top", Color.FromRgb(0xFFD45C), new Vector3(0, 1.12f, 0), new Vector3(2.3f, 0.05f, 0.8f), unlit: true);
        bar.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 1.2f, 0.7f);
        var booth = Tree.Node("DJBooth").At(-4.6f, 0, -1.8f);
        booth.SetParent(props, false);
        Block(shapes, booth, "Desk", Color.FromRgb(0x15102A), new Vector3(0, 0.5f, 0), new Vector3(1.8f, 1f, 0.8f));
        Block(shapes, booth, "Deck", Color.FromRgb(0x5CE1FF), new Vector3(0, 1.02f, 0), new Vector3(1.4f, 0.04f, 0.5f), unlit: true);
        booth.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.1f, 0.8f);
        foreach (float x in new[] { -3.6f, 3.6f })
        {
            var speaker = Block(shapes, props, x < 0 ? "SpeakerL" : "SpeakerR", Color.FromRgb(0x15102A), new Vector3(x, 0.9f, -4.6f), new Vector3(0.9f, 1.8f, 0.8f));
            // Unlike the sofas, bar and booth, whose holder nodes are unscaled and take sizes in
            // metres, the speaker is itself a scaled block, so its collider is a unit box.
            speaker.AddComponent<BoxCollider>().Size = Vector3.One;
            var cone = shapes.Node(PrimitiveType.Sphere, "Cone", speaker, Color.FromRgb(0xFF5FA2), unlit: true);
            // These values are multiplied by the speaker's own scale: 0.55 × 0.9 and 0.3 × 1.8
            // give about 0.5 by 0.54, so the cone looks nearly round. Resizing the speaker
            // stretches it.
            cone.LocalScale = new Vector3(0.55f, 0.3f, 0.1f);
            cone.LocalPosition = new Vector3(0, 0.15f, 0.5f);
        }
        foreach (var (x, z) in new[] { (-6.3f, -5.2f), (6.3f, -5.2f), (-6.3f, -0.4f), (6.3f, -0.4f) })
        {
            var plant = Tree.Node($"Plant{(x < 0 ? "L" : "R")}{(z < 0 ? "B" : "F")}").At(x, 0, z);
            plant.SetParent(props, false);
            Block(shapes, plant, "Pot", Color.FromRgb(0x8E7CFF), new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.5f), PrimitiveType.Cylinder);
            Block(shapes, plant, "Leaves", Color.FromRgb(0x5FD37A), new Vector3(0, 1.05f, 0), new Vector3(0.9f, 1.0f, 0.9f), PrimitiveType.Sphere);
        }
    }

    /// <summary>
    /// Position and size are relative to the parent, so they are plain metres only under an
    /// unscaled one. The node is returned so that the caller can hang a collider or further parts
    /// on it.
    /// </summary>
    private static Node Block(PrimitiveShapes shapes, Node parent, string name, Color colour, Vector3 at, Vector3 size, PrimitiveType type = PrimitiveType.Cube, bool unlit = false)
    {
        var node = shapes.Node(type, name, parent, colour, unlit);
        node.LocalPosition = at;
        node.LocalScale = size;
        return node;
    }

    private static void Lights(Node root)
    {
        var sun = Tree.Node("Light");
        sun.SetParent(root, false);
        // Tilted down and turned towards the back wall, so the light comes from the camera's side
        // and falls on the faces the viewer sees.
        sun.LocalEulerAngles = new Vector3(50, 150, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;
    }

    private static void Cameras(Node root)
    {
        var node = Tree.Node("LobbyWaitRoomCamera").At(CameraAt.X, CameraAt.Y, CameraAt.Z);
        node.Tag = CameraTag.LobbyWaitRoomCamera;
        node.SetParent(root, false);
        // Aiming depends on where the node stands, so the position is set before this call.
        node.LookAt(CameraLooksAt);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 46f;
        camera.Depth = 1;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromRgb(0x140F2A);
        camera.CullingMask = ~Layers.GetMask("UI");
        // Drawn after the room, over it: the effects and head plates that must never hide behind a wall.
        var over = Tree.Node("EffectCamera");
        // As a child with no offset of its own, this camera shares the room camera's position and
        // aim. Its field of view must also stay equal to the first one's, or what it draws would
        // no longer line up with the room.
        over.SetParent(node, false);
        var second = over.AddComponent<Camera>();
        second.FieldOfView = 46f;
        second.Depth = 2;
        // Clears depth but keeps the colour already drawn, so the room stays visible while its
        // walls can't cover this camera's picture.
        second.ClearFlags = CameraClearFlags.Depth;
        // An empty mask draws no layer; this camera shows nothing until layers are put in its
        // mask.
        second.CullingMask = 0;
    }
}
