using System.Numerics;
using static Encore.Content.Dolls.DollSkeleton;

namespace Encore.Content.Dolls;

/// <summary>
/// The body's cross-sections: the torso from the crotch to the neck, each arm from the shoulder to the wrist and
/// each leg from the hip to the ankle, with their bone weights (joint rings split between the two bones they
/// join). The skin is these rings as they are; clothes take a stretch of them and inflate it.
/// </summary>
public static class BodyChains
{
    /// <summary>Torso rings: 0 crotch, 1 hip, 2 waist, 3 belly, 4 chest, 5 upper chest, 6 shoulder, 7 neck base.</summary>
    public static Ring[] Torso(DollSkeleton s)
    {
        float girl = s.IsGirl ? 1 : 0;
        return
        [
            new(new Vector3(0, s.Crotch, 0), s.LegX * 1.35f, 0.085f, Only(Pelvis)),
            new(new Vector3(0, s.Hip, 0), s.HipX, 0.105f + 0.01f * girl, Only(Pelvis)),
            new(new Vector3(0, s.Waist, 0.005f), s.WaistX, 0.09f, Blend(Pelvis, Spine)),
            new(new Vector3(0, (s.Waist + s.Chest) / 2, 0.01f), s.WaistX + 0.015f, 0.095f, Only(Spine)),
            new(new Vector3(0, s.Chest, 0.012f), s.ChestX, 0.105f + 0.005f * girl, Blend(Spine, Spine1, 0.7f)),
            new(new Vector3(0, s.Shoulder - 0.06f, 0.005f), s.ChestX + 0.01f, 0.1f, Only(Spine1)),
            new(new Vector3(0, s.Shoulder, 0), s.ShoulderX - 0.015f, 0.085f, Only(Spine1)),
            new(new Vector3(0, s.NeckBase + 0.01f, 0), 0.055f, 0.055f, Blend(Spine1, DollSkeleton.Neck)),
        ];
    }

    public static Ring[] Neck(DollSkeleton s) =>
    [
        new(new Vector3(0, s.NeckBase - 0.02f, 0), 0.056f, 0.054f, Only(Spine1)),
        new(new Vector3(0, s.NeckBase + 0.04f, 0.005f), 0.05f, 0.052f, Only(DollSkeleton.Neck)),
        new(new Vector3(0, s.HeadY + 0.04f, 0.01f), 0.045f, 0.05f, Blend(DollSkeleton.Neck, Head, 0.8f)),
    ];

    /// <summary>Arm rings: 0 shoulder, 1 upper arm, 2 elbow, 3 forearm, 4 wrist.</summary>
    public static Ring[] Arm(DollSkeleton s, char side)
    {
        string clav = DollSkeleton.Side(side, "Clavicle"), upper = DollSkeleton.Side(side, "UpperArm"), fore = DollSkeleton.Side(side, "Forearm"), hand = DollSkeleton.Side(side, "Hand");
        var sh = s.At(upper); var el = s.At(fore); var wr = s.At(hand);
        float w = s.IsGirl ? 1.0f : 1.14f;
        return
        [
            new(sh + new Vector3(0, 0.03f, 0), 0.05f * w, 0.052f * w, Blend(clav, upper, 0.6f)),
            new(Vector3.Lerp(sh, el, 0.4f), 0.046f * w, 0.048f * w, Only(upper)),
            new(el, 0.037f * w, 0.039f * w, Blend(upper, fore)),
            new(Vector3.Lerp(el, wr, 0.45f), 0.036f * w, 0.034f * w, Only(fore)),
            new(wr + new Vector3(0, 0.01f, 0), 0.027f * w, 0.023f * w, Blend(fore, hand, 0.6f)),
        ];
    }

    /// <summary>Leg rings: 0 hip, 1 upper thigh, 2 knee, 3 calf, 4 ankle.</summary>
    public static Ring[] Leg(DollSkeleton s, char side)
    {
        string thigh = DollSkeleton.Side(side, "Thigh"), calf = DollSkeleton.Side(side, "Calf"), foot = DollSkeleton.Side(side, "Foot");
        var hip = s.At(thigh); var knee = s.At(calf); var ankle = s.At(foot);
        float w = s.IsGirl ? 0.95f : 1f;
        return
        [
            new(hip + new Vector3(0, 0.03f, 0), 0.085f * w, 0.09f * w, Blend(Pelvis, thigh, 0.6f)),
            new(Vector3.Lerp(hip, knee, 0.3f), 0.075f * w, 0.078f * w, Only(thigh)),
            new(knee, 0.05f * w, 0.052f * w, Blend(thigh, calf)),
            new(Vector3.Lerp(knee, ankle, 0.3f) + new Vector3(0, 0, -0.01f), 0.054f * w, 0.056f * w, Only(calf)),
            new(ankle + new Vector3(0, 0.03f, 0), 0.033f * w, 0.035f * w, Blend(calf, foot, 0.4f)),
        ];
    }

    /// <summary>Rings <paramref name="from"/> to <paramref name="to"/> (fractions allowed: 2.5 is halfway between 2 and 3).</summary>
    public static Ring[] Span(Ring[] rings, float from, float to)
    {
        var list = new List<Ring> { At(rings, from) };
        for (int i = (int)MathF.Floor(from) + 1; i < to; i++) list.Add(rings[i]);
        if (to > from) list.Add(At(rings, to));
        return list.ToArray();
    }

    public static Ring At(Ring[] rings, float at)
    {
        int i = Math.Clamp((int)MathF.Floor(at), 0, rings.Length - 1);
        if (i >= rings.Length - 1) return rings[^1];
        return Ring.Lerp(rings[i], rings[i + 1], at - i);
    }

    public static Ring[] Inflate(this Ring[] rings, float by) => rings.Select(r => r.Inflate(by)).ToArray();

    /// <summary>The head's ellipsoid: centre and radii.</summary>
    public static (Vector3 Centre, Vector3 Radii) HeadShape(DollSkeleton s) =>
        (new Vector3(0, s.HeadY + 0.118f, 0.012f), s.IsGirl ? new Vector3(0.112f, 0.13f, 0.118f) : new Vector3(0.114f, 0.134f, 0.122f));

    /// <summary>A point on the front of the head at (x, y offset from its centre), pushed out by <paramref name="out"/>.</summary>
    public static Vector3 OnFace(DollSkeleton s, float x, float dy, float @out = 0)
    {
        var (c, r) = HeadShape(s);
        float k = 1 - (x / r.X) * (x / r.X) - (dy / r.Y) * (dy / r.Y);
        float z = r.Z * MathF.Sqrt(MathF.Max(0, k));
        return new Vector3(x, c.Y + dy, c.Z + z + @out);
    }
}
