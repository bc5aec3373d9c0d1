using System.Numerics;

namespace Encore.Content.Dolls;

/// <summary>
/// The rest skeleton of one sex: every bone's parent and rest position in the doll's space (metres, feet on
/// y = 0, facing +Z, the doll's left at −X), plus the body measures the skin and the clothes are shaped from.
/// Boys stand about 1.74 m with broader shoulders; girls about 1.63 m with a narrower waist and wider hips.
/// </summary>
public sealed class DollSkeleton
{
    public const string Root = "Bip001";
    public const string Pelvis = "Bip001 Pelvis";
    public const string Spine = "Bip001 Spine";
    public const string Spine1 = "Bip001 Spine1";
    public const string Neck = "Bip001 Neck";
    public const string Head = "Bip001 Head";
    /// <summary>The eyes' root under the head: the irises and their shine follow it, so the eyes can glance.</summary>
    public const string Eyes = "Bip001 Eyes";

    public static string Side(char side, string bone) => $"Bip001 {side} {bone}";

    private readonly Dictionary<string, (string? Parent, Vector3 Position)> _bones = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public bool IsGirl { get; }

    // Heights and half-widths the body is shaped from.
    public float Crotch { get; }
    public float Hip { get; }
    public float Waist { get; }
    public float Chest { get; }
    public float Shoulder { get; }
    public float NeckBase { get; }
    public float HeadY { get; }
    public float ShoulderX { get; }
    public float HipX { get; }
    public float WaistX { get; }
    public float ChestX { get; }
    public float LegX { get; }
    public float Knee { get; }
    public float Ankle { get; }
    public float Elbow { get; }
    public float Wrist { get; }

    public static readonly DollSkeleton Boy = new(false);
    public static readonly DollSkeleton Girl = new(true);

    public static DollSkeleton For(int sex) => sex == 2 ? Girl : Boy;

    private DollSkeleton(bool girl)
    {
        IsGirl = girl;
        float s = girl ? 0.94f : 1f;
        Crotch = 0.84f * s;
        Hip = 0.93f * s;
        Waist = (girl ? 1.05f : 1.06f) * s;
        Chest = 1.28f * s;
        Shoulder = 1.42f * s;
        NeckBase = 1.46f * s;
        HeadY = 1.52f * s;
        ShoulderX = girl ? 0.165f : 0.19f;
        HipX = girl ? 0.165f : 0.15f;
        WaistX = girl ? 0.115f : 0.14f;
        ChestX = girl ? 0.145f : 0.17f;
        LegX = girl ? 0.085f : 0.09f;
        Knee = 0.49f * s;
        Ankle = 0.085f * s;
        Elbow = Shoulder - 0.28f * s;
        Wrist = Elbow - 0.25f * s;

        Bone(Root, null, Vector3.Zero);
        Bone(Pelvis, Root, new Vector3(0, Hip, 0));
        Bone(Spine, Pelvis, new Vector3(0, Waist, 0));
        Bone(Spine1, Spine, new Vector3(0, Chest - 0.06f, 0));
        Bone(Neck, Spine1, new Vector3(0, NeckBase, 0));
        Bone(Head, Neck, new Vector3(0, HeadY, 0.005f));
        Bone(Eyes, Head, new Vector3(0, HeadY, 0.005f));
        foreach (char side in "LR")
        {
            float x = side == 'L' ? -1 : 1;
            Bone(Side(side, "Clavicle"), Spine1, new Vector3(x * 0.03f, Shoulder - 0.02f, 0));
            Bone(Side(side, "UpperArm"), Side(side, "Clavicle"), new Vector3(x * ShoulderX, Shoulder - 0.02f, 0));
            Bone(Side(side, "Forearm"), Side(side, "UpperArm"), new Vector3(x * (ShoulderX + 0.025f), Elbow, -0.01f));
            Bone(Side(side, "Hand"), Side(side, "Forearm"), new Vector3(x * (ShoulderX + 0.04f), Wrist, 0.01f));
            Bone(Side(side, "Finger0"), Side(side, "Hand"), new Vector3(x * (ShoulderX + 0.035f), Wrist - 0.04f, 0.04f));
            Bone(Side(side, "Thigh"), Pelvis, new Vector3(x * LegX, Hip - 0.05f, 0));
            Bone(Side(side, "Calf"), Side(side, "Thigh"), new Vector3(x * LegX, Knee, 0.005f));
            Bone(Side(side, "Foot"), Side(side, "Calf"), new Vector3(x * LegX, Ankle, -0.01f));
            Bone(Side(side, "Toe0"), Side(side, "Foot"), new Vector3(x * LegX, 0.02f, 0.12f));
        }
    }

    private void Bone(string name, string? parent, Vector3 position)
    {
        _bones[name] = (parent, position);
        _order.Add(name);
    }

    /// <summary>The bones, parents before children, as (name, parent, rest position in the doll's space).</summary>
    public IEnumerable<(string Name, string? Parent, Vector3 Position)> Bones =>
        _order.Select(n => (n, _bones[n].Parent, _bones[n].Position));

    public bool Has(string bone) => _bones.ContainsKey(bone);

    public Vector3 At(string bone) => _bones[bone].Position;

    /// <summary>The inverse of the bone's rest placement: bones carry no rest rotation, so it is a translation.</summary>
    public Matrix4x4 BindPose(string bone) => Matrix4x4.CreateTranslation(-At(bone));

    public static Influence[] Only(string bone) => [new(bone, 1)];

    public static Influence[] Blend(string a, string b, float towardsB = 0.5f) => [new(a, 1 - towardsB), new(b, towardsB)];
}
