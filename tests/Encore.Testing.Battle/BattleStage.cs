using System.Numerics;
using Encore.Client.Battle;
using Encore.Content.Dolls;
using Encore.Content.Scenes;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Testing.Battle;

/// <summary>
/// The harness's stage: one of the authored stages (floor, lights, the main camera with the battle camera and the
/// camera switcher) and up to four authored dolls (boys and girls in turn, each in an outfit of its own) at the
/// four stage places.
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

    /// <summary>Puts the authored stage <paramref name="look"/> (Stage01 by default) into the active scene.</summary>
    public static void Build(StageScenes.Look? look = null)
    {
        RenderSettings.AmbientLight = new Color(0.5f, 0.46f, 0.6f);
        foreach (var root in StageScenes.Build(look ?? StageScenes.All[0]).Roots) Runtime.Current.Scenes.ActiveScene.AddRoot(root);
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
