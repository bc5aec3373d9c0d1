using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using static Encore.Content.Dolls.DollSkeleton;

namespace Encore.Content.Dolls;

/// <summary>
/// The two skeleton templates the character manager clones for every player doll: "Player_1" (boy) and
/// "Player_2" (girl). Each is a root with the doll avatar and the body animator, the bone tree under "Bip001",
/// and "Skin": the bare body (weighted at every joint), the head with its face (eyes, brows, mouth) and hands. The
/// irises ride on the eye bone, which the doll's <see cref="EyeFollow"/> turns.
/// Clothes cover the body; nothing here is a part, so taking parts off never touches it.
/// </summary>
public static class DollBody
{
    public const string SkinNode = "Skin";

    public static Node Build(int sex, DollLook look)
    {
        // The bodies carry the game's eye scripts, which a packer of loose dolls must know to write.
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        var s = DollSkeleton.For(sex);
        var root = Tree.Node($"Player_{sex}");
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var (name, parent, position) in s.Bones)
        {
            var node = Tree.Node(name);
            var parentAt = parent is null ? Vector3.Zero : s.At(parent);
            node.LocalPosition = position - parentAt;
            node.SetParent(parent is null ? root : nodes[parent], false);
            nodes[name] = node;
        }
        // The pelvis carries the whole body: parts rebound to this doll follow it where they lack a bone.
        var avatar = root.AddComponent<DollAvatar>();
        avatar.RootBoneName = DollSkeleton.Pelvis;
        root.AddComponent<Animator>();
        // The eyes glance now and then.
        root.AddComponent<DollEye>();
        root.AddComponent<EyeFollow>()._EyeRoot = nodes[Eyes];

        var skinPart = Tree.Node(SkinNode);
        skinPart.SetParent(root, false);
        var skinColour = sex == 2 ? DollLook.Rgb(0xF7D9C8) : DollLook.Rgb(0xEBC3A5);
        var skin = look.Cloth(skinColour);
        DollLook.Piece(skinPart, "Body", BodyMesh(s), skin, root.Name);
        Face(skinPart, root.Name, s, look);
        // The body's own meshes hold their bones as nodes of this tree, so every clone drives its copy.
        avatar.Bind(skinPart);
        return root;
    }

    private static SkinMeshBuilder BodyMesh(DollSkeleton s)
    {
        var b = new SkinMeshBuilder(s);
        b.Tube(BodyChains.Torso(s), segments: 20, steps: 3, capStart: true);
        b.Tube(BodyChains.Neck(s), segments: 14, steps: 2);
        var (hc, hr) = BodyChains.HeadShape(s);
        // The head, a touch narrower at the jaw, with ears and a small nose.
        b.Ellipsoid(hc, hr, Only(Head), rings: 18, segments: 28, bump: (a, lat) => lat < 0 ? 1 - 0.12f * MathF.Sin(-lat) * MathF.Max(0, MathF.Cos(a)) * 0.6f : 1f);
        foreach (float x in new[] { -1f, 1f })
            b.Ellipsoid(hc + new Vector3(x * hr.X * 0.96f, -0.01f, -0.01f), new Vector3(0.014f, 0.028f, 0.02f), Only(Head), rings: 6, segments: 10);
        b.Ellipsoid(BodyChains.OnFace(s, 0, -0.028f, -0.006f), new Vector3(0.012f, 0.018f, 0.013f), Only(Head), rings: 6, segments: 10);
        foreach (char side in "LR")
        {
            b.Tube(BodyChains.Arm(s, side), segments: 12, steps: 3);
            // A rounded shoulder over the joint.
            var arm = BodyChains.Arm(s, side);
            b.Ellipsoid(arm[0].Centre - new Vector3(arm[0].Centre.X * 0.06f, 0.035f, 0), new Vector3(arm[0].RadiusX * 1.02f, arm[0].RadiusX, arm[0].RadiusZ * 1.02f), arm[0].Bones, rings: 8, segments: 12);
            Hand(b, s, side);
            b.Tube(BodyChains.Leg(s, side), segments: 14, steps: 3);
            var foot = s.At(DollSkeleton.Side(side, "Foot"));
            b.Ellipsoid(new Vector3(foot.X, 0.04f, 0.04f), new Vector3(0.042f, 0.045f, 0.105f), Blend(DollSkeleton.Side(side, "Foot"), DollSkeleton.Side(side, "Toe0"), 0.2f), rings: 8, segments: 14);
        }
        return b;
    }

    private static void Hand(SkinMeshBuilder b, DollSkeleton s, char side)
    {
        string hand = DollSkeleton.Side(side, "Hand");
        float x = side == 'L' ? -1 : 1;
        var wrist = s.At(hand);
        float k = s.IsGirl ? 0.9f : 1f;
        b.Ellipsoid(wrist + new Vector3(x * 0.004f, -0.06f * k, 0.004f), new Vector3(0.022f, 0.062f, 0.04f) * k, Only(hand), rings: 8, segments: 12);
        b.Ellipsoid(wrist + new Vector3(-x * 0.004f, -0.045f * k, 0.038f * k), new Vector3(0.013f, 0.03f, 0.013f) * k, Only(DollSkeleton.Side(side, "Finger0")),
            rings: 6, segments: 8, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
    }

    private static void Face(Node skinPart, string owner, DollSkeleton s, DollLook look)
    {
        bool girl = s.IsGirl;
        var head = Only(Head);
        var eyes = Only(Eyes);
        var white = new SkinMeshBuilder(s);
        var iris = new SkinMeshBuilder(s);
        var shine = new SkinMeshBuilder(s);
        var brows = new SkinMeshBuilder(s);
        float ex = girl ? 0.041f : 0.042f, ey = girl ? -0.002f : 0.004f;
        var eye = girl ? new Vector3(0.024f, 0.029f, 0.011f) : new Vector3(0.022f, 0.024f, 0.01f);
        foreach (float x in new[] { -ex, ex })
        {
            var at = BodyChains.OnFace(s, x, ey, -0.006f);
            white.Ellipsoid(at, eye, head, rings: 8, segments: 14);
            iris.Ellipsoid(at + new Vector3(0, -0.002f, 0.006f), eye * new Vector3(0.68f, 0.78f, 0.8f), eyes, rings: 8, segments: 14);
            shine.Ellipsoid(at + new Vector3(0.006f, 0.008f, 0.0125f), new Vector3(0.0055f, 0.0055f, 0.003f), eyes, rings: 4, segments: 8);
            var brow = BodyChains.OnFace(s, x * 1.02f, ey + (girl ? 0.045f : 0.042f), -0.001f);
            brows.Ellipsoid(brow, new Vector3(0.022f, girl ? 0.0035f : 0.0055f, 0.004f), head, rings: 4, segments: 10,
                rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x > 0 ? -0.12f : 0.12f));
            if (girl)
                brows.Ellipsoid(at + new Vector3(x > 0 ? 0.004f : -0.004f, eye.Y * 0.92f, 0.003f), new Vector3(eye.X * 1.05f, 0.004f, 0.006f), head, rings: 4, segments: 10);
        }
        var mouth = new SkinMeshBuilder(s);
        mouth.Ellipsoid(BodyChains.OnFace(s, 0, -0.062f, -0.004f), girl ? new Vector3(0.017f, 0.0065f, 0.005f) : new Vector3(0.02f, 0.005f, 0.005f), head,
            rings: 4, segments: 12, bump: (a, lat) => 1 + 0.25f * MathF.Cos(2 * a));
        DollLook.Piece(skinPart, "EyeWhites", white, look.Cloth(DollLook.Rgb(0xFAFAFA)), owner);
        DollLook.Piece(skinPart, "Irises", iris, look.Cloth(girl ? DollLook.Rgb(0x5A3A8C) : DollLook.Rgb(0x3A2A20)), owner);
        DollLook.Piece(skinPart, "EyeShine", shine, look.Cloth(DollLook.Rgb(0xFFFFFF)), owner);
        DollLook.Piece(skinPart, "Brows", brows, look.Cloth(DollLook.Rgb(0x3B2A22)), owner);
        DollLook.Piece(skinPart, "Mouth", mouth, look.Cloth(girl ? DollLook.Rgb(0xD9606E) : DollLook.Rgb(0xB8605A)), owner);
        if (girl)
        {
            var blush = new SkinMeshBuilder(s);
            foreach (float x in new[] { -0.06f, 0.06f })
                blush.Ellipsoid(BodyChains.OnFace(s, x, -0.035f, -0.003f), new Vector3(0.018f, 0.01f, 0.004f), head, rings: 4, segments: 10);
            DollLook.Piece(skinPart, "Blush", blush, look.Cloth(DollLook.Rgb(0xF4A7A7)), owner);
        }
    }
}
