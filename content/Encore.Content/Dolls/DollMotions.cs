using System.Numerics;
using Encore.Engine.Animation;
using static Encore.Content.Dolls.DollSkeleton;

namespace Encore.Content.Dolls;

/// <summary>
/// The dolls' body animation controllers ("runAnimaControll/…"): idle, walk, dance and pose clips made of
/// rotation keys per bone (angles in degrees: X bends forward and back, Z swings sideways), and state machines
/// over them with the parameters the screens set ("walk", "run", "dance", "idle", "win", "lose", "ending", "female",
/// "showtime", "action").
/// </summary>
public static class DollMotions
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Dance = "Dance";
    public const string Pose = "Pose";
    public const string ShowTime = "ShowTime";

    /// <summary>The controllers by name: every name the screens ask for, and one per dance of the music table.</summary>
    public static IEnumerable<(string Name, AnimatorControllerBase Controller)> Controllers(IEnumerable<string> danceNames)
    {
        yield return ("LobbyBoy", RoomController("LobbyBoy", 1));
        yield return ("LobbyGirl", RoomController("LobbyGirl", 2));
        foreach (var (name, sex, start) in new[]
        {
            ("BagBoy", 1, Idle), ("BagGirl", 2, Idle),
            ("RankingBoy", 1, Pose), ("RankingGirl", 2, Pose), ("Locomotions_boy", 1, Idle), ("Locomotions_girl", 2, Idle),
        })
            yield return (name, Controller(name, sex, start));
        yield return ("ArtistGirl", ArtistController());
        var storyBase = Controller("PoltBase", 2, Idle);
        // A dialogue figure's clip takes the place of "01000001" and "Play" starts it.
        storyBase.AddParameter("Play", AnimatorParameterType.Trigger);
        storyBase.AddState("Story", PoseClip(2, "01000001"));
        storyBase.AddAnyStateTransition("Story", 0.2f).When("Play", ConditionMode.If);
        var story = new AnimatorOverrideController { Name = "PoltAnimatorOverrideController", Base = storyBase };
        story["Idle_2"] = PoseClip(2, "Pose_story");
        yield return (story.Name, story);
        yield return (Encore.Client.Battle.PaopaoCameraController.CameraControllerPath["runAnimaControll/".Length..], CameraController());
        int i = 0;
        foreach (var dance in danceNames.Distinct())
            yield return (dance, Controller(dance, 1 + (i++ % 2), Dance, danceStyle: i));
    }

    /// <summary>
    /// The artists' controller: the doll controller with the reveal's "Play", which a new artist's reveal fires once its
    /// doll stands (after setting "action" to the artist's pose): the show move, then the dance.
    /// </summary>
    public static AnimatorController ArtistController()
    {
        var c = Controller("ArtistGirl", 2, Idle);
        c.AddParameter("Play", AnimatorParameterType.Trigger);
        c.AddAnyStateTransition(ShowTime, 0.2f).When("Play", ConditionMode.If);
        return c;
    }

    /// <summary>
    /// The rooms' controller: idle and walk blended on the float "walk" (the stick sets ten times its push, a walking
    /// doll of another member 1), and the casual games' actions (<see cref="RoomActions"/>).
    /// </summary>
    public static AnimatorController RoomController(string name, int sex)
    {
        var c = new AnimatorController { Name = name, DefaultState = Idle };
        c.AddParameter("walk", AnimatorParameterType.Float)
            .AddParameter("SingleActionID", AnimatorParameterType.Int).AddParameter("CoupleActionID", AnimatorParameterType.Int);
        foreach (var trigger in new[] { "SingleAction", "CoupleActionApply", "CoupleActionInvited", "CoupleActionEnd", "Reset", "win", "lose" })
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
        var idle = IdleClip(sex, $"Idle_{sex}");
        c.AddState(Idle, idle);
        c.AddState(sex == 2 ? "Girl_Idl" : "Boy_Idle", idle);
        c.AddState(Walk, WalkClip(sex, $"Walk_{sex}"));
        c.AddState(Pose, PoseClip(sex, $"Pose_{sex}"));
        // Show time's own move, played once, then back to the dance.
        c.AddState(ShowTime, ShowTimeClip(sex, $"ShowTime_{sex}"));
        c.FindState(ShowTime)!.AddTransition(Dance, 0.3f).HasExitTime = true;
        c.FindState(Idle)!.AddTransition(Walk, 0.2f).When("walk", ConditionMode.Greater, 0.5f);
        c.FindState(sex == 2 ? "Girl_Idl" : "Boy_Idle")!.AddTransition(Walk, 0.2f).When("walk", ConditionMode.Greater, 0.5f);
        c.FindState(Pose)!.AddTransition(Walk, 0.2f).When("walk", ConditionMode.Greater, 0.5f);
        c.FindState(Walk)!.AddTransition(Idle, 0.2f).When("walk", ConditionMode.Less, 0.5f);
        RoomActions.AddTo(c, sex, Idle);
        IdleTriggers(c, sex);
        return c;
    }

    /// <summary>
    /// The screens that show the player's doll (home, hall) fire "Girl_Idl" or "Boy_Idle" by the player's sex to settle
    /// it into its idle: both are triggers of every doll controller, leading to the controller's own sex-named idle.
    /// </summary>
    private static void IdleTriggers(AnimatorController c, int sex)
    {
        string idle = sex == 2 ? "Girl_Idl" : "Boy_Idle";
        foreach (var trigger in new[] { "Girl_Idl", "Boy_Idle" })
        {
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
            c.AddAnyStateTransition(idle, 0.25f).When(trigger, ConditionMode.If);
        }
    }

    /// <summary>
    /// The stage camera's shots: the stages move their camera with the camera switcher, so each shot holds the camera
    /// where it is; the triggers are there for the battle camera to set.
    /// </summary>
    public static AnimatorController CameraController()
    {
        var c = new AnimatorController { Name = "CameraMain", DefaultState = "Still" };
        foreach (var trigger in new[] { "dance", "ending", "win" }) c.AddParameter(trigger, AnimatorParameterType.Trigger);
        var still = new AnimationClip { Name = "Camera_Still", Length = 0f };
        c.AddState("Still", still);
        foreach (var (trigger, state) in new[] { ("dance", "Dance"), ("ending", "Ending"), ("win", "Win") })
        {
            c.AddState(state, still);
            c.AddAnyStateTransition(state).When(trigger, ConditionMode.If);
        }
        return c;
    }

    public static AnimatorController Controller(string name, int sex, string start, int danceStyle = 0)
    {
        var c = new AnimatorController { Name = name, DefaultState = start };
        c.AddParameter("walk", AnimatorParameterType.Bool).AddParameter("run", AnimatorParameterType.Bool)
            .AddParameter("dance", AnimatorParameterType.Trigger).AddParameter("idle", AnimatorParameterType.Trigger)
            .AddParameter("showtime", AnimatorParameterType.Trigger).AddParameter("action", AnimatorParameterType.Int)
            // The battle's ending: the winner's flag "win" holds the pose; the others "lose", the story's doll "ending".
            .AddParameter("win", AnimatorParameterType.Bool).AddParameter("female", AnimatorParameterType.Bool)
            .AddParameter("lose", AnimatorParameterType.Trigger).AddParameter("ending", AnimatorParameterType.Trigger);
        var idle = IdleClip(sex, $"Idle_{sex}");
        c.AddState(Idle, idle);
        c.AddState(sex == 2 ? "Girl_Idl" : "Boy_Idle", idle);
        c.AddState(Walk, WalkClip(sex, $"Walk_{sex}"));
        c.AddState("Run", WalkClip(sex, $"Run_{sex}", 1.6f), 1.6f);
        c.AddState(Dance, DanceClip(sex, $"Dance_{sex}_{danceStyle}", danceStyle));
        c.AddState(Pose, PoseClip(sex, $"Pose_{sex}"));
        // Show time's own move, played once, then back to the dance.
        c.AddState(ShowTime, ShowTimeClip(sex, $"ShowTime_{sex}"));
        c.FindState(ShowTime)!.AddTransition(Dance, 0.3f).HasExitTime = true;
        foreach (var from in new[] { Idle, sex == 2 ? "Girl_Idl" : "Boy_Idle", Pose })
        {
            c.FindState(from)!.AddTransition(Walk, 0.2f).When("walk", ConditionMode.If);
            c.FindState(from)!.AddTransition("Run", 0.2f).When("run", ConditionMode.If);
        }
        c.FindState(Walk)!.AddTransition(Idle, 0.2f).When("walk", ConditionMode.IfNot);
        c.FindState("Run")!.AddTransition(Idle, 0.2f).When("run", ConditionMode.IfNot);
        IdleTriggers(c, sex);
        c.AddAnyStateTransition(Dance, 0.25f).When("dance", ConditionMode.If);
        c.AddAnyStateTransition(ShowTime, 0.15f).When("showtime", ConditionMode.If);
        c.AddAnyStateTransition(Pose, 0.25f).When("win", ConditionMode.If);
        c.AddAnyStateTransition(Idle, 0.25f).When("idle", ConditionMode.If);
        c.AddAnyStateTransition(Idle, 0.25f).When("lose", ConditionMode.If);
        c.AddAnyStateTransition(Idle, 0.25f).When("ending", ConditionMode.If);
        return c;
    }

    private static string PathOf(DollSkeleton s, string bone)
    {
        var parts = new List<string>();
        var byName = s.Bones.ToDictionary(b => b.Name, b => b.Parent);
        for (string? b = bone; b is not null; b = byName[b]) parts.Add(b);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180, x * MathF.PI / 180, z * MathF.PI / 180);

    /// <summary>Keys one bone through one cycle: <paramref name="angles"/>(t) for t in [0, 1], sampled <paramref name="keys"/> times.</summary>
    internal static void Key(AnimationClip clip, DollSkeleton s, string bone, Func<float, Vector3> angles, int keys = 12)
    {
        var curve = clip.Curve(PathOf(s, bone));
        for (int k = 0; k <= keys; k++)
        {
            float t = k / (float)keys;
            var a = angles(t);
            curve.Rotation.Add(new RotationKey(t * clip.Length, Euler(a.X, a.Y, a.Z)));
        }
    }

    internal static void Bob(AnimationClip clip, DollSkeleton s, Func<float, Vector3> offset, int keys = 12)
    {
        var curve = clip.Curve(PathOf(s, Pelvis));
        var rest = s.At(Pelvis) - s.At(Root);
        for (int k = 0; k <= keys; k++)
        {
            float t = k / (float)keys;
            curve.Position.Add(new VectorKey(t * clip.Length, rest + offset(t)));
        }
    }

    internal static float Wave(float t, float cycles = 1, float phase = 0) => MathF.Sin((t * cycles + phase) * MathF.Tau);

    /// <summary>Arms relaxed a little away from the body, elbows soft, a slow breath.</summary>
    internal static void ArmsRelaxed(AnimationClip clip, DollSkeleton s, float breath, float open)
    {
        Key(clip, s, Side('L', "UpperArm"), t => new Vector3(-3, 0, -open - breath * Wave(t)));
        Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-3, 0, open + breath * Wave(t)));
        Key(clip, s, Side('L', "Forearm"), _ => new Vector3(-14, 0, 0), 2);
        Key(clip, s, Side('R', "Forearm"), _ => new Vector3(-14, 0, 0), 2);
    }

    public static AnimationClip IdleClip(int sex, string name)
    {
        var s = For(sex);
        var clip = new AnimationClip { Name = name, Length = 3f, WrapMode = WrapMode.Loop };
        ArmsRelaxed(clip, s, 1.5f, sex == 2 ? 9 : 11);
        Key(clip, s, Spine, t => new Vector3(1.5f * Wave(t), 2 * Wave(t, 1, 0.25f), 0));
        Key(clip, s, Head, t => new Vector3(2 * Wave(t, 1, 0.1f), 4 * Wave(t, 0.5f), sex == 2 ? 4 : 0));
        Key(clip, s, Pelvis, t => new Vector3(0, 0, 1.5f * Wave(t)));
        // Weight on one leg: the other knee eased.
        Key(clip, s, Side('L', "Thigh"), t => new Vector3(sex == 2 ? -6 : -3, 0, -1.5f * Wave(t)));
        Key(clip, s, Side('L', "Calf"), _ => new Vector3(sex == 2 ? 10 : 5, 0, 0), 2);
        Key(clip, s, Side('R', "Thigh"), t => new Vector3(0, 0, -1.5f * Wave(t)));
        return clip;
    }

    public static AnimationClip WalkClip(int sex, string name, float stride = 1f)
    {
        var s = For(sex);
        var clip = new AnimationClip { Name = name, Length = 1.1f / stride, WrapMode = WrapMode.Loop };
        float swing = 24 * stride;
        foreach (var (side, phase) in new[] { ('L', 0f), ('R', 0.5f) })
        {
            float sign = side == 'L' ? -1 : 1;
            Key(clip, s, Side(side, "Thigh"), t => new Vector3(-swing * Wave(t, 1, phase), 0, 0));
            Key(clip, s, Side(side, "Calf"), t => new Vector3(18 * stride * MathF.Max(0, Wave(t, 1, phase + 0.35f)) + 4, 0, 0));
            Key(clip, s, Side(side, "Foot"), t => new Vector3(-8 * Wave(t, 1, phase), 0, 0));
            Key(clip, s, Side(side, "UpperArm"), t => new Vector3(swing * 0.8f * Wave(t, 1, phase), 0, sign * 9));
            Key(clip, s, Side(side, "Forearm"), t => new Vector3(-18 - 10 * MathF.Max(0, Wave(t, 1, phase + 0.5f)), 0, 0));
        }
        Key(clip, s, Pelvis, t => new Vector3(0, 6 * Wave(t), 2 * Wave(t, 2)));
        Key(clip, s, Spine1, t => new Vector3(3, -8 * Wave(t), 0));
        Bob(clip, s, t => new Vector3(0, 0.015f * Wave(t, 2, 0.25f), 0));
        return clip;
    }

    /// <summary>A two-beat dance: arm pumps over the head, hip sway and bouncing knees; the style number varies the moves.</summary>
    public static AnimationClip DanceClip(int sex, string name, int style = 0)
    {
        var s = For(sex);
        var clip = new AnimationClip { Name = name, Length = 2f, WrapMode = WrapMode.Loop };
        bool alt = style % 2 == 1;
        Key(clip, s, Side('L', "UpperArm"), t => new Vector3(-20 - 25 * Wave(t, 2), 0, -(alt ? 70 : 120) - 40 * Wave(t, 1)), 24);
        Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-20 - 25 * Wave(t, 2, 0.5f), 0, (alt ? 70 : 120) - 40 * Wave(t, 1)), 24);
        Key(clip, s, Side('L', "Forearm"), t => new Vector3(-40 - 35 * Wave(t, 2), 0, 0), 24);
        Key(clip, s, Side('R', "Forearm"), t => new Vector3(-40 - 35 * Wave(t, 2, 0.5f), 0, 0), 24);
        Key(clip, s, Pelvis, t => new Vector3(0, 18 * Wave(t), 7 * Wave(t, 1, 0.25f)), 24);
        Key(clip, s, Spine, t => new Vector3(6 * MathF.Abs(Wave(t, 2)), -10 * Wave(t), -5 * Wave(t, 1, 0.25f)), 24);
        Key(clip, s, Spine1, t => new Vector3(-4, -8 * Wave(t), -3 * Wave(t, 1, 0.25f)), 24);
        Key(clip, s, Head, t => new Vector3(8 * Wave(t, 4), 10 * Wave(t), 6 * Wave(t, 1, 0.25f)), 24);
        foreach (var (side, phase) in new[] { ('L', 0f), ('R', 0.25f) })
        {
            Key(clip, s, Side(side, "Thigh"), t => new Vector3(-18 - 14 * MathF.Abs(Wave(t, 2, phase)), side == 'L' ? 8 : -8, side == 'L' ? -6 : 6), 24);
            Key(clip, s, Side(side, "Calf"), t => new Vector3(28 + 18 * MathF.Abs(Wave(t, 2, phase)), 0, 0), 24);
            Key(clip, s, Side(side, "Foot"), t => new Vector3(-10, 0, 0), 2);
        }
        Bob(clip, s, t => new Vector3(0.03f * Wave(t), -0.05f - 0.035f * MathF.Abs(Wave(t, 2)), 0), 24);
        return clip;
    }

    /// <summary>Show time: both arms thrown up in a V, a half turn of the body and a small jump, once.</summary>
    public static AnimationClip ShowTimeClip(int sex, string name)
    {
        var s = For(sex);
        var clip = new AnimationClip { Name = name, Length = 1.6f, WrapMode = WrapMode.Clamp };
        float Up(float t) => MathF.Sin(MathF.Min(t * 2.5f, 1f) * MathF.PI / 2);   // up fast, then held
        Key(clip, s, Side('L', "UpperArm"), t => new Vector3(-10, 0, -60 - 95 * Up(t)), 16);
        Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-10, 0, 60 + 95 * Up(t)), 16);
        Key(clip, s, Side('L', "Forearm"), t => new Vector3(-30 * (1 - Up(t)), 0, 0), 16);
        Key(clip, s, Side('R', "Forearm"), t => new Vector3(-30 * (1 - Up(t)), 0, 0), 16);
        Key(clip, s, Pelvis, t => new Vector3(0, 35 * MathF.Sin(t * MathF.PI * 2), 0), 16);
        Key(clip, s, Head, t => new Vector3(-12 * Up(t), 0, sex == 2 ? 8 : 4), 16);
        Bob(clip, s, t => new Vector3(0, 0.12f * MathF.Max(0, MathF.Sin(t * MathF.PI * 2)), 0), 16);
        return clip;
    }

    /// <summary>A photo pose: one hand on the hip, the other raised in a wave, the head tilted.</summary>
    public static AnimationClip PoseClip(int sex, string name)
    {
        var s = For(sex);
        var clip = new AnimationClip { Name = name, Length = 2f, WrapMode = WrapMode.Loop };
        Key(clip, s, Side('L', "UpperArm"), _ => new Vector3(10, 0, -40), 2);
        Key(clip, s, Side('L', "Forearm"), _ => new Vector3(-10, 0, 95), 2);
        Key(clip, s, Side('R', "UpperArm"), t => new Vector3(-10, 0, 150 + 6 * Wave(t, 2)), 12);
        Key(clip, s, Side('R', "Forearm"), t => new Vector3(-10, 0, -25 + 25 * Wave(t, 2)), 12);
        Key(clip, s, Head, t => new Vector3(-3, 8, sex == 2 ? 10 : 5), 2);
        Key(clip, s, Pelvis, _ => new Vector3(0, -8, sex == 2 ? 5 : 2), 2);
        Key(clip, s, Side('L', "Thigh"), _ => new Vector3(-8, 0, -6), 2);
        Key(clip, s, Side('L', "Calf"), _ => new Vector3(12, 0, 0), 2);
        Key(clip, s, Side('R', "Thigh"), _ => new Vector3(0, 0, -3), 2);
        return clip;
    }
}
