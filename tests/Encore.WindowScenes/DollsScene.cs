using System.Numerics;
using Encore.Content.Dolls;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;

namespace Encore.WindowScenes;

/// <summary>
/// The authored dolls on a small stage: a boy and a girl, each in two outfits, standing idle and caught mid-dance.
/// Saves one 1280×720 picture per doll, outfit and motion ("boy_1_idle.png", "girl_2_dance.png", …) and a
/// line-up of the whole wardrobe ("wardrobe_boy.png", "wardrobe_girl.png").
/// </summary>
public static class DollsScene
{
    /// <summary>(sex, outfit number, the (slot, model) pieces worn).</summary>
    public static readonly (int Sex, int Outfit, (int Slot, int Model)[] Pieces)[] Outfits =
    [
        (1, 1, [(1, 1), (2, 1), (3, 1), (4, 1)]),
        (1, 2, [(1, 3), (2, 6), (3, 5), (4, 3), (10, 1)]),
        (2, 1, [(1, 1), (2, 1), (3, 1), (4, 1)]),
        (2, 2, [(1, 4), (5, 3), (4, 6), (25, 2)]),
    ];

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-dolls").FullName;
        var backend = new RaylibBackend("Encore dolls", 1280, 720);
        using var runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false });
        runtime.AdoptThread();
        int errors = 0;
        runtime.Log.Written += e => { if (e.Level >= LogLevel.Error) { errors++; Console.Error.WriteLine(e.Message); } };
        var look = new DollLook();
        var shots = new List<(string File, Action Setup)>();
        Node? shown = null;
        void Show(Node n)
        {
            if (shown is not null) Node.DestroyImmediate(shown);
            shown = n;
        }
        foreach (var (sex, outfit, pieces) in Outfits)
            foreach (var motion in new[] { "idle", "dance" })
            {
                string file = $"{(sex == 1 ? "boy" : "girl")}_{outfit}_{motion}.png";
                shots.Add((file, () => Show(Doll(look, sex, pieces, motion == "dance" ? DollMotions.Dance : DollMotions.Idle, Vector3.Zero))));
            }
        foreach (int sex in new[] { 1, 2 })
            shots.Add(($"wardrobe_{(sex == 1 ? "boy" : "girl")}.png", () => Show(LineUp(look, sex))));
        foreach (int sex in new[] { 1, 2 })
        {
            shots.Add(($"pieces_{(sex == 1 ? "boy" : "girl")}.png", () => Show(SmallPieces(look, sex, Vector3.Zero, 1f))));
            shots.Add(($"faces_{(sex == 1 ? "boy" : "girl")}.png", () => Show(SmallPieces(look, sex, new Vector3(0, -0.72f, 2.9f), 0.46f))));
            shots.Add(($"shoes_{(sex == 1 ? "boy" : "girl")}.png", () => Show(LineUp(look, sex, new Vector3(0, 0.62f, 2.3f), 0.48f))));
        }

        runtime.Scenes.Register("Dolls", _ => Stage());
        runtime.Scenes.LoadScene("Dolls");
        runtime.Step();
        foreach (var (file, setup) in shots)
        {
            setup();
            Capture(runtime, 40, outputFolder, file);
        }
        return Finish(runtime, dataDir, errors);
    }

    /// <summary>Steps <paramref name="frames"/> frames, then saves the next one drawn as <paramref name="file"/>.</summary>
    public static void Capture(Runtime runtime, int frames, string outputFolder, string file)
    {
        for (int frame = 0; frame < frames; frame++) runtime.Step();
        ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, file));
        runtime.Step();
        runtime.Step();
        Console.WriteLine(file);
    }

    /// <summary>Shuts the runtime down and removes its data folder; the exit code is 0 when nothing logged an error.</summary>
    public static int Finish(Runtime runtime, string dataDir, int errors)
    {
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return errors == 0 ? 0 : 1;
    }

    private static void Stage()
    {
        RenderSettings.AmbientLight = new Color(0.5f, 0.48f, 0.58f);
        var sun = Node.Create("Sun");
        sun.LocalEulerAngles = new Vector3(35, 150, 0);
        sun.AddComponent<Light>().Intensity = 0.75f;
        var camera = Node.Create("MainCamera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = new Vector3(0, 1.05f, 3.3f);
        camera.LookAt(new Vector3(0, 0.88f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Color.FromRgb(0x2C2350);
        var floor = Primitives.CreateNode(PrimitiveType.Cylinder, "Stage");
        floor.LocalScale = new Vector3(6f, 0.02f, 6f);
        floor.LocalPosition = new Vector3(0, -0.021f, -1f);
        floor.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit) { Color = Color.FromRgb(0x5A4A9A) };
        var spot = Primitives.CreateNode(PrimitiveType.Cylinder, "Spot");
        spot.LocalScale = new Vector3(1.4f, 0.02f, 1.4f);
        spot.LocalPosition = new Vector3(0, -0.015f, 0);
        spot.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit) { Color = Color.FromRgb(0xFF5FA2) };
    }

    /// <summary>A doll of <paramref name="sex"/> wearing the pieces, playing <paramref name="state"/>.</summary>
    public static Node Doll(DollLook look, int sex, (int Slot, int Model)[] pieces, string state, Vector3 at)
    {
        var doll = DollBody.Build(sex, look);
        doll.LocalPosition = at;
        doll.SetParent(Node.Create("Holder"), false);
        var avatar = doll.GetComponent<DollAvatar>()!;
        foreach (var (slot, model) in pieces)
            avatar.Attach(DollWardrobe.Find(sex, slot, model)!.Template(look));
        var animator = doll.GetComponent<Animator>()!;
        animator.Controller = DollMotions.Controller("Preview", sex, state);
        return doll.Parent!;
    }

    /// <summary>
    /// The smaller tabs' pieces of a sex on eight dolls in a row, doll m wearing model m of each (gloves, expression,
    /// socks, earrings, a ring, a tail, a held item, an arm piece and a special), turned a little to show the tails;
    /// moved by <paramref name="offset"/> and spaced by <paramref name="spacing"/> (the faces' close-up).
    /// </summary>
    private static Node SmallPieces(DollLook look, int sex, Vector3 offset, float spacing)
    {
        var holder = Node.Create("Pieces");
        (int, int)[] specials = [(8, 1), (15, 2), (16, 1), (19, 1), (8, 2), (15, 1), (16, 2), (19, 2)];
        for (int m = 1; m <= 8; m++)
        {
            (int, int)[] pieces =
            [
                (1, m), (2, m), (3, m), (4, m), (6, m), (7, m), (9, m), (26, m), (m <= 4 ? 27 : 28, (m - 1) % 4 + 1), (17, m),
                (m <= 6 ? 14 : 13, m <= 6 ? m : m - 6), (18, m), specials[m - 1],
            ];
            var doll = Doll(look, sex, pieces, DollMotions.Idle, offset + new Vector3((m - 4.5f) * 0.55f * spacing, 0, -2.2f));
            var body = doll.GetChild(0);
            body.LocalEulerAngles = new Vector3(0, m % 2 == 0 ? 35 : -35, 0);
            body.SetParent(holder, true);
            Node.DestroyImmediate(doll);
        }
        return holder;
    }

    /// <summary>Every main-slot model of a sex on eight dolls in a row, moved by <paramref name="offset"/> and spaced by <paramref name="spacing"/> (the shoes' close-up).</summary>
    private static Node LineUp(DollLook look, int sex, Vector3 offset = default, float spacing = 1f)
    {
        var holder = Node.Create("LineUp");
        for (int m = 1; m <= 8; m++)
        {
            (int, int)[] pieces = m % 3 == 0
                ? [(1, m), (5, m), (4, m)]
                : [(1, m), (2, m), (3, m), (4, m)];
            var doll = Doll(look, sex, pieces, DollMotions.Idle, offset + new Vector3((m - 4.5f) * 0.55f * spacing, 0, -2.2f));
            doll.GetChild(0).SetParent(holder, true);
            Node.DestroyImmediate(doll);
        }
        return holder;
    }
}
