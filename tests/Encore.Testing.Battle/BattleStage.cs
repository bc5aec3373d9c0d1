using System.Numerics;
using Encore.Client.Battle;
using Encore.Content.Dolls;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Testing.Battle;

/// <summary>
/// A small dance stage for the harness: a lit floor with a spot, the main camera with the battle camera on it, and
/// up to four authored dolls (boys and girls in turn, each in an outfit of its own) at the four stage places.
/// </summary>
public static class BattleStage
{
    public const string SceneName = "HarnessStage";

    public static readonly string[] Places = ["-0.55$0$0.2", "0.55$0$0.2", "-1.6$0$-0.5", "1.6$0$-0.5"];

    // (slot, model) of each dancer's clothes; the fashion id is slot × 100 + model.
    private static readonly (int Slot, int Model)[][] Outfits =
    [
        [(1, 3), (2, 6), (3, 5), (4, 3)],
        [(1, 4), (5, 3), (4, 6)],
        [(1, 2), (2, 2), (3, 2), (4, 2)],
        [(1, 1), (2, 1), (3, 1), (4, 1)],
    ];

    public static void Build()
    {
        RenderSettings.AmbientLight = new Color(0.5f, 0.46f, 0.6f);
        var sun = Node.Create("Sun");
        sun.LocalEulerAngles = new Vector3(40, 160, 0);
        sun.AddComponent<Light>().Intensity = 0.8f;
        var camera = Node.Create("MainCamera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = new Vector3(0, 1.35f, 4.6f);
        camera.LookAt(new Vector3(0, 0.8f, -0.2f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.BackgroundColor = Color.FromRgb(0x1A1436);
        camera.AddComponent<PaopaoCameraController>();
        Disc("Stage", new Vector3(7f, 0.04f, 5f), new Vector3(0, -0.04f, -0.4f), Color.FromRgb(0x3A2F6B));
        Disc("Rim", new Vector3(7.3f, 0.03f, 5.3f), new Vector3(0, -0.06f, -0.4f), Color.FromRgb(0xFF5FA2));
        Disc("Spot", new Vector3(2.2f, 0.02f, 1.4f), new Vector3(0, -0.015f, 0.2f), Color.FromRgb(0x8E7CFF));
        for (int i = 0; i < 5; i++)
        {
            var light = Primitives.CreateNode(PrimitiveType.Cube, "Light" + i, Node.Create("Column" + i));
            light.LocalScale = new Vector3(0.12f, 2.6f, 0.12f);
            light.LocalPosition = new Vector3(-3f + i * 1.5f, 1.3f, -2.6f);
            light.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Unlit) { Color = i % 2 == 0 ? Color.FromRgb(0x5CE1FF) : Color.FromRgb(0xFF8A5C) };
        }
    }

    private static void Disc(string name, Vector3 scale, Vector3 at, Color colour)
    {
        var disc = Primitives.CreateNode(PrimitiveType.Cylinder, name, Node.Create(name + "Holder"));
        disc.LocalScale = scale;
        disc.LocalPosition = at;
        disc.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit) { Color = colour };
    }

    /// <summary>The first <paramref name="count"/> dancers, at places 1 to 4.</summary>
    public static IReadOnlyList<DanceMember> Members(int count)
    {
        var members = new List<DanceMember>(count);
        for (int i = 0; i < Math.Min(count, 4); i++)
        {
            var sex = i % 2 == 0 ? Message.PlayerSex.Boy : Message.PlayerSex.Girl;
            var clothes = Outfits[i].Select(p => p.Slot * 100 + p.Model).ToArray();
            members.Add(new DanceMember(1000 + i, "Dancer" + (i + 1), sex, clothes, i + 1));
        }
        return members;
    }

    /// <summary>An authored doll of <paramref name="sex"/> wearing the parts (fashion ids as text).</summary>
    public static IBattleDoll Doll(IReadOnlyList<string> parts, int sex)
    {
        var look = new DollLook();
        var body = DollBody.Build(sex, look);
        // Built dolls stand outside any scene until they are put on the stage.
        body.SetParent(Node.Create("Dancer"), false);
        var avatar = body.GetComponent<DollAvatar>()!;
        foreach (var part in parts)
        {
            int id = int.Parse(part, System.Globalization.CultureInfo.InvariantCulture);
            if (DollWardrobe.Find(sex, id / 100, id % 100) is { } model) avatar.Attach(model.Template(look));
        }
        return new NodeDoll(body);
    }
}
