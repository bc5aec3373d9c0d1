using System.Numerics;
using System.Text.Json;
using Encore.Engine.Animation;
using static Encore.Content.Dolls.DollMotions;
using static Encore.Content.Dolls.DollSkeleton;

namespace Encore.Content.Dolls;

/// <summary>
/// The rooms' action clips and their states, one for every row of the action table (the boy's or the girl's clip
/// name), reached as the interactive action rows say: a single action on "SingleAction" with "SingleActionID" its
/// interactive id ("Single_1"); a couple action's part on "CoupleActionApply" or "CoupleActionInvited" with
/// "CoupleActionID" the part's action id ("Couple_11", also reached by the interactive id when a far jump starts it),
/// whose reaching clip is followed by its held closing clip (the name with a final "b", "Couple_11b") until
/// "CoupleActionEnd" lets go ("CoupleRelease"); "win" and "lose" after a hand game. The clips call the doll's
/// walking controller at their ends: <c>SingleActionEnd</c>, <c>SetBackButtonEnable</c> (the pose is reached) and
/// <c>ActionEnd</c>.
/// </summary>
public static class RoomActions
{
    public const string Release = "CoupleRelease";
    public const string Win = "Win";
    public const string Lose = "Lose";

    private const float Blend = 0.25f;

    /// <summary>An action row: its id and its clip names by sex.</summary>
    public sealed record ActionRow(int Id, string Boy, string Girl)
    {
        public string ClipFor(int sex) => sex == 2 ? Girl : Boy;
    }

    /// <summary>An interactive action row: single (type 1) or couple (type 2) and its action ids.</summary>
    public sealed record InteractRow(int Id, int Type, int[] Actions);

    public static IReadOnlyList<ActionRow> Actions { get; } = Read("action", r => new ActionRow(r[0].GetInt32(), r[2].GetString()!, r[3].GetString()!));

    public static IReadOnlyList<InteractRow> Interacts { get; } =
        Read("actionInteract", r => new InteractRow(r[0].GetInt32(), r[2].GetInt32(), r[1].EnumerateArray().Select(a => a.GetInt32()).ToArray()));

    private static List<T> Read<T>(string asset, Func<JsonElement, T> row)
    {
        var json = Tables.GameTables.Assets().First(a => a.Key == asset).Value;
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Skip(1).Select(row).ToList();
    }

    /// <summary>Adds the action states of one sex to a room controller whose standing state is <paramref name="idle"/>.</summary>
    public static void AddTo(AnimatorController c, int sex, string idle)
    {
        var byId = Actions.ToDictionary(a => a.Id);
        // Rows of both sexes may name one action: each clip is made once.
        var singles = new Dictionary<string, AnimationClip>();
        foreach (var single in Interacts.Where(i => i.Type == 1))
        {
            if (single.Actions.Length == 0 || !byId.TryGetValue(single.Actions[0], out var action)) continue;
            string state = "Single_" + single.Id;
            string name = action.ClipFor(sex);
            if (!singles.TryGetValue(name, out var clip)) singles[name] = clip = SingleClip(sex, name);
            c.AddState(state, clip);
            c.AddAnyStateTransition(state, Blend).When("SingleAction", ConditionMode.If).When("SingleActionID", ConditionMode.Equals, single.Id);
            Exit(c, state, idle);
        }
        foreach (var couple in Interacts.Where(i => i.Type == 2 && i.Actions.Length == 2))
            for (int part = 0; part < 2; part++)
            {
                if (!byId.TryGetValue(couple.Actions[part], out var action)) continue;
                string state = "Couple_" + action.Id, trigger = part == 0 ? "CoupleActionApply" : "CoupleActionInvited";
                if (c.FindState(state) is null)
                {
                    string clip = action.ClipFor(sex);
                    c.AddState(state, CoupleClip(sex, clip, hold: false));
                    c.AddState(state + "b", CoupleClip(sex, clip + "b", hold: true));
                    Exit(c, state, state + "b");
                    c.AddAnyStateTransition(state, Blend).When(trigger, ConditionMode.If).When("CoupleActionID", ConditionMode.Equals, action.Id);
                }
                c.AddAnyStateTransition(state, Blend).When(trigger, ConditionMode.If).When("CoupleActionID", ConditionMode.Equals, couple.Id);
            }
        c.AddState(Release, ReleaseClip(sex, (sex == 2 ? "girl" : "boy") + "_release"));
        Exit(c, Release, idle);
        c.AddState(Win, WinClip(sex, (sex == 2 ? "girl" : "boy") + "_win"));
        Exit(c, Win, idle);
        c.AddState(Lose, LoseClip(sex, (sex == 2 ? "girl" : "boy") + "_lose"));
        Exit(c, Lose, idle);
        c.AddAnyStateTransition(Release, Blend).When("CoupleActionEnd", ConditionMode.If);
        c.AddAnyStateTransition(Win, Blend).When("win", ConditionMode.If);
        c.AddAnyStateTransition(Lose, Blend).When("lose", ConditionMode.If);
        c.AddAnyStateTransition(idle, Blend).When("Reset", ConditionMode.If);
    }

    private static void Exit(AnimatorController c, string from, string to)
    {
        var t = c.FindState(from)!.AddTransition(to, Blend);
        t.HasExitTime = true;
        t.ExitTime = 1f;
    }

    private static void At(AnimationClip clip, float fraction, string function) =>
        clip.Events.Add(new AnimationEvent { Time = clip.Length * fraction, Function = function });

    /// <summary>0 → 1 over the first <paramref name="rise"/> of the clip and back to 0 over its last <paramref name="fall"/>.</summary>
    private static float Envelope(float t, float rise = 0.15f, float fall = 0.15f)
    {
        float up = Math.Clamp(t / rise, 0, 1), down = Math.Clamp((1 - t) / fall, 0, 1);
        float e = Math.Min(up, down);
        return e * e * (3 - 2 * e);
    }

    private static float Ease(float t, float rise)
    {
        float e = Math.Clamp(t / rise, 0, 1);
        return e * e * (3 - 2 * e);
    }

    /// <summary>The kind of motion a clip name asks for ("girl_wave" → "wave", "boy_hand_lead" → "hand").</summary>
    public static string KindOf(string clip)
    {
        var parts = clip.Split('_');
        return parts.Length > 1 ? parts[1] : clip;
    }

    private static void Legs(AnimationClip clip, DollSkeleton s, int sex)
    {
        Key(clip, s, Side('L', "Thigh"), _ => new Vector3(sex == 2 ? -5 : -2, 0, -2), 2);
        Key(clip, s, Side('L', "Calf"), _ => new Vector3(sex == 2 ? 8 : 4, 0, 0), 2);
        Key(clip, s, Side('R', "Thigh"), _ => new Vector3(0, 0, 2), 2);
    }

    /// <summary>A single action: from standing into the motion and back, once; the end tells the doll it is over.</summary>
    public static AnimationClip SingleClip(int sex, string name)
    {
        var s = For(sex);
        string kind = KindOf(name);
        var clip = new AnimationClip { Name = name, Length = kind == "bow" ? 2.2f : 2.6f, WrapMode = WrapMode.Once };
        Func<float, float> e = t => Envelope(t);
        switch (kind)
        {
            case "wave":
                Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-10 * e(t), 0, 150 * e(t)), 24);
                Key(clip, s, Side('R', "Forearm"), t => new Vector3(-10 * e(t), 0, (-20 + 28 * Wave(t, 4)) * e(t)), 24);
                Key(clip, s, Side('L', "UpperArm"), t => new Vector3(-3, 0, -10), 2);
                Key(clip, s, Head, t => new Vector3(-4 * e(t), 10 * e(t), (sex == 2 ? 10 : 5) * e(t)), 12);
                break;
            case "bow":
                Key(clip, s, Spine, t => new Vector3(32 * Envelope(t, 0.25f, 0.3f), 0, 0), 16);
                Key(clip, s, Spine1, t => new Vector3(14 * Envelope(t, 0.25f, 0.3f), 0, 0), 16);
                Key(clip, s, Head, t => new Vector3(16 * Envelope(t, 0.25f, 0.3f), 0, 0), 16);
                Key(clip, s, Side('L', "UpperArm"), t => new Vector3(-12 * e(t), 0, 8 * e(t)), 12);
                Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-12 * e(t), 0, -8 * e(t)), 12);
                Key(clip, s, Side('L', "Forearm"), t => new Vector3(-30 * e(t), 0, 0), 12);
                Key(clip, s, Side('R', "Forearm"), t => new Vector3(-30 * e(t), 0, 0), 12);
                break;
            case "clap":
                foreach (var (side, sign) in new[] { ('L', -1f), ('R', 1f) })
                {
                    Key(clip, s, Side(side, "UpperArm"), t => new Vector3(-62 * e(t), 0, sign * (-6 + 14 * MathF.Abs(Wave(t, 3))) * e(t)), 36);
                    Key(clip, s, Side(side, "Forearm"), t => new Vector3(-48 * e(t), 0, sign * -20 * e(t)), 12);
                }
                Key(clip, s, Head, t => new Vector3(-5 * e(t), 0, 4 * Wave(t, 3) * e(t)), 24);
                Bob(clip, s, t => new Vector3(0, -0.02f * MathF.Abs(Wave(t, 3)) * e(t), 0), 24);
                break;
            case "cheer":
                Key(clip, s, Side('L', "UpperArm"), t => new Vector3(-8 * e(t), 0, (-158 - 10 * Wave(t, 4)) * e(t)), 24);
                Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-8 * e(t), 0, (158 + 10 * Wave(t, 4)) * e(t)), 24);
                Key(clip, s, Side('L', "Forearm"), t => new Vector3(-12 * e(t), 0, 0), 12);
                Key(clip, s, Side('R', "Forearm"), t => new Vector3(-12 * e(t), 0, 0), 12);
                Key(clip, s, Head, t => new Vector3(-12 * e(t), 0, 0), 12);
                Bob(clip, s, t => new Vector3(0, 0.06f * MathF.Max(0, Wave(t, 4)) * e(t), 0), 24);
                break;
            case "spin":
                Key(clip, s, Pelvis, t => new Vector3(0, 360 * Ease(Math.Clamp((t - 0.15f) / 0.7f, 0, 1), 1), 0), 36);
                Key(clip, s, Side('L', "UpperArm"), t => new Vector3(0, 0, -80 * e(t)), 12);
                Key(clip, s, Side('R', "UpperArm"), t => new Vector3(0, 0, 80 * e(t)), 12);
                Key(clip, s, Head, t => new Vector3(-6 * e(t), 0, 0), 12);
                break;
            default:
                Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-40 * e(t), 0, 60 * e(t)), 12);
                break;
        }
        Legs(clip, s, sex);
        At(clip, 0.97f, "SingleActionEnd");
        return clip;
    }

    /// <summary>
    /// A couple action's part: the reaching clip (once, ending in the pose, which lets the cancel button take presses)
    /// or the held clip (looping with a slow sway). The inviter ("lead") and the invited doll ("join") mirror each other.
    /// </summary>
    public static AnimationClip CoupleClip(int sex, string name, bool hold)
    {
        var s = For(sex);
        string kind = KindOf(name);
        bool lead = name.Contains("_lead", StringComparison.Ordinal);
        // The pair stands side by side facing the camera: the inviter reaches with its left arm, the invited with its right.
        char arm = lead ? 'L' : 'R';
        float outward = arm == 'L' ? -1 : 1;
        var clip = new AnimationClip { Name = name, Length = hold ? 2.4f : 1.1f, WrapMode = hold ? WrapMode.Loop : WrapMode.Once };
        Func<float, float> e = t => hold ? 1f : Ease(t, 0.85f);
        Func<float, float> sway = t => hold ? Wave(t) : 0f;
        switch (kind)
        {
            case "hug":
                foreach (var (side, sign) in new[] { ('L', -1f), ('R', 1f) })
                {
                    Key(clip, s, Side(side, "UpperArm"), t => new Vector3((lead ? -72 : -40) * e(t), 0, sign * (lead ? -18 : -10) * e(t)), 12);
                    Key(clip, s, Side(side, "Forearm"), t => new Vector3((lead ? -38 : -70) * e(t), 0, sign * -(lead ? 45 : 30) * e(t)), 12);
                }
                Key(clip, s, Spine, t => new Vector3((lead ? 10 : -4) * e(t), 3 * sway(t), 2 * sway(t)), 12);
                Key(clip, s, Head, t => new Vector3((lead ? 8 : -4) * e(t), 0, (lead ? 12 : -6) * e(t) + 3 * sway(t)), 12);
                break;
            case "highfive":
                Key(clip, s, Side(arm, "UpperArm"), t => new Vector3(-20 * e(t), 0, outward * (130 + 4 * sway(t)) * e(t)), 12);
                Key(clip, s, Side(arm, "Forearm"), t => new Vector3(-10 * e(t), 0, outward * -12 * e(t)), 12);
                Key(clip, s, Side(arm == 'L' ? 'R' : 'L', "UpperArm"), _ => new Vector3(-3, 0, -outward * 10), 2);
                Key(clip, s, Head, t => new Vector3(-6 * e(t), outward * 22 * e(t), 0), 12);
                Key(clip, s, Spine, t => new Vector3(0, 0, outward * -6 * e(t) + 2 * sway(t)), 12);
                break;
            default:
                Key(clip, s, Side(arm, "UpperArm"), t => new Vector3(-12 * e(t), 0, outward * (38 + 3 * sway(t)) * e(t)), 12);
                Key(clip, s, Side(arm, "Forearm"), t => new Vector3(-16 * e(t), 0, 0), 12);
                Key(clip, s, Side(arm == 'L' ? 'R' : 'L', "UpperArm"), _ => new Vector3(-3, 0, -outward * 10), 2);
                Key(clip, s, Head, t => new Vector3(-2 * e(t), outward * 24 * e(t), (sex == 2 ? 6 : 2) * e(t)), 12);
                Key(clip, s, Spine, t => new Vector3(0, 3 * sway(t), outward * -3 * e(t)), 12);
                break;
        }
        Legs(clip, s, sex);
        if (!hold) At(clip, 0.95f, "SetBackButtonEnable");
        return clip;
    }

    /// <summary>Letting go: back to standing; its end tells the doll the couple action is over.</summary>
    public static AnimationClip ReleaseClip(int sex, string name)
    {
        var s = For(sex);
        var clip = new AnimationClip { Name = name, Length = 0.7f, WrapMode = WrapMode.Once };
        ArmsRelaxed(clip, s, 0.5f, sex == 2 ? 9 : 11);
        Key(clip, s, Head, t => new Vector3(6 * Wave(t, 0.5f), 0, 0), 6);
        Legs(clip, s, sex);
        At(clip, 0.95f, "ActionEnd");
        return clip;
    }

    /// <summary>The hand game's winner: both fists up, hopping.</summary>
    public static AnimationClip WinClip(int sex, string name)
    {
        var s = For(sex);
        var clip = new AnimationClip { Name = name, Length = 2f, WrapMode = WrapMode.Once };
        Func<float, float> e = t => Envelope(t, 0.12f, 0.2f);
        Key(clip, s, Side('L', "UpperArm"), t => new Vector3(-20 * e(t), 0, -150 * e(t)), 16);
        Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-20 * e(t), 0, 150 * e(t)), 16);
        Key(clip, s, Side('L', "Forearm"), t => new Vector3(-50 * e(t), 0, 0), 8);
        Key(clip, s, Side('R', "Forearm"), t => new Vector3(-50 * e(t), 0, 0), 8);
        Key(clip, s, Head, t => new Vector3(-12 * e(t), 0, 0), 8);
        Bob(clip, s, t => new Vector3(0, 0.08f * MathF.Max(0, Wave(t, 3)) * e(t), 0), 24);
        return clip;
    }

    /// <summary>The hand game's loser: head hung, shoulders dropped, a slow shake of the head.</summary>
    public static AnimationClip LoseClip(int sex, string name)
    {
        var s = For(sex);
        var clip = new AnimationClip { Name = name, Length = 2f, WrapMode = WrapMode.Once };
        Func<float, float> e = t => Envelope(t, 0.2f, 0.2f);
        Key(clip, s, Head, t => new Vector3(24 * e(t), 14 * Wave(t, 2) * e(t), 0), 16);
        Key(clip, s, Spine, t => new Vector3(14 * e(t), 0, 0), 8);
        Key(clip, s, Side('L', "UpperArm"), t => new Vector3(-6 * e(t), 0, 4 * e(t)), 8);
        Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-6 * e(t), 0, -4 * e(t)), 8);
        Legs(clip, s, sex);
        return clip;
    }
}
