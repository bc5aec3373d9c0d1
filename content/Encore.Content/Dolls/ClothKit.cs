/*
 * Builds the skinned meshes of a doll's clothes, shoes, hair and accessories over its skeleton. A
 * builder such as Top or Shoes takes cross-section rings of the torso, arms or legs from
 * BodyChains, inflates them so the cloth clears the skin, and adds tubes, ellipsoids and boxes
 * weighted to bones. Shapes that share a material gather in one SkinMeshBuilder, which
 * DollLook.Piece then receives with the part node and a piece name. The style records choose
 * lengths, looseness and materials. The only state kept between calls is the cache of darkened
 * materials.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using static Encore.Content.Dolls.DollSkeleton;

namespace Encore.Content.Dolls;

/// <summary>
/// Top turns the value into a ring index on the arm where the sleeve ends, from 1.0 for Puff to
/// 3.85 for Long; None skips the sleeves altogether.
/// </summary>
public enum Sleeve { None, Short, Puff, Elbow, Long }

/// <summary>A top: where its hem sits on the torso (ring index: 1 hip, 2 waist, 2.6 crop; below 1 reaches past the
/// hips), its sleeves, and what it carries (collar, hood, a front strip, a pocket).</summary>
public sealed record TopStyle(Material Body, Sleeve Sleeves = Sleeve.Short, float Hem = 0.9f, float Loose = 0.018f,
    Material? SleeveMaterial = null, Material? Trim = null, bool Collar = false, bool Hood = false, Material? Front = null,
    float SkirtTo = 0f, bool Pocket = false, bool Buttons = false);

/// <summary>
/// Bottom tests only for Trousers, so a further kind added here would be built as a skirt until it
/// gets its own branch.
/// </summary>
public enum BottomKind { Trousers, Skirt }

/// <summary>Trousers to a place on the leg (ring index: 4 ankle, 1.5 shorts) with an optional flare, or a skirt of
/// a length (metres below the waist) with a flare and pleats.</summary>
public sealed record BottomStyle(Material Body, BottomKind Kind = BottomKind.Trousers, float LegEnd = 4f, float Flare = 0f,
    float Length = 0.3f, bool Pleats = false, Material? Band = null, float Loose = 0.012f, Material? Stripe = null, bool Layers = false,
    bool Pockets = false);

/// <summary>
/// The kind sets sole thickness, foot width, shaft and ornaments in separate places in Shoes, so a
/// new value has to be checked against each of those tests and not only the final switch.
/// </summary>
public enum ShoeKind { Trainer, Boot, TallBoot, Heel, Flat, Platform, Loafer }

/// <summary>
/// Sole and Trim stand in for each other when one is null; with both null, Shoes uses a darkened
/// Upper for the two of them.
/// </summary>
public sealed record ShoeStyle(Material Upper, ShoeKind Kind = ShoeKind.Trainer, Material? Sole = null, Material? Trim = null);

/// <summary>
/// Hair has one switch case per style, except that Long shares with Wavy and Ponytail with
/// SideTail. The switch has no default, so a new value without a case would give a hair piece with
/// no shapes in it.
/// </summary>
public enum HairKind { Crop, SideSwept, Spiky, Quiff, Curly, Shaggy, Ridge, TopKnot, Long, Bob, Ponytail, TwinTails, Bun, Pixie, Wavy, SideTail }

/// <summary>The shapes clothes, hair and accessories are made of, over a skeleton's body chains.</summary>
public static class ClothKit
{
    /// <summary>
    /// Each material group gets its own builder and ends in its own piece. The later groups inflate
    /// a little more than the body tube, so collar, hem band and front details lie over the cloth
    /// instead of in the same surface.
    /// </summary>
    public static void Top(Node part, DollSkeleton s, TopStyle t)
    {
        var torso = BodyChains.Torso(s);
        var body = new SkinMeshBuilder(s);
        // Hems under ring 0.6 are raised to it: 0.9 stays 0.9, while 0.3 becomes 0.6. Everything
        // below uses this clamped value, which keeps skirt, trim, strip and buttons lined up with
        // the edge of the body tube.
        float hem = Math.Max(t.Hem, 0.6f);
        body.Tube(BodyChains.Span(torso, hem, 6.55f).Inflate(t.Loose), segments: 22, steps: 3, uRepeat: 3);
        // SkirtTo is a height in the skeleton's space, not a length, and 0 means no skirt. It
        // belongs below the middle ring, which sits 0.02 under the crotch, so that the three rings
        // run downwards.
        if (t.SkirtTo > 0)
        {
            // A coat or jacket that goes on below the hips: its skirt follows each thigh on its own side.
            var top = BodyChains.At(torso, hem).Inflate(t.Loose);
            var lower = new Ring(new Vector3(0, s.Crotch - 0.02f, 0.005f), s.HipX + t.Loose + 0.03f, 0.125f + t.Loose, Only(Pelvis));
            var end = new Ring(new Vector3(0, t.SkirtTo, 0.0f), s.HipX + t.Loose + 0.06f, 0.14f + t.Loose, Only(Pelvis));
            // The rings go from hem to skirt end because ThighSide gives more thigh weight as v
            // grows; listed the other way, the top edge would swing with the legs.
            body.Tube([top, lower, end], segments: 22, steps: 3, uRepeat: 3, weigh: ThighSide(0.55f));
        }
        DollLook.Piece(part, "body", body, t.Body);

        if (t.Sleeves != Sleeve.None)
        {
            var sleeve = new SkinMeshBuilder(s);
            // The default arm serves Long, since None has already been ruled out. The end stays
            // short of 4 so the cuff stops just before the wrist end of the range used here.
            float end = t.Sleeves switch { Sleeve.Short => 1.3f, Sleeve.Puff => 1.0f, Sleeve.Elbow => 2.3f, _ => 3.85f };
            foreach (char side in "LR")
            {
                var arm = BodyChains.Arm(s, side);
                float puff = t.Sleeves == Sleeve.Puff ? 0.03f : 0f;
                // With the default looseness of 0.018 the sleeve stands 0.0184 off the arm. For a
                // puff the radius factor starts at 1, peaks at 1.55 near v = 0.45 and is back to 1
                // from about v = 0.91, so the cuff closes on the arm again.
                sleeve.Tube(BodyChains.Span(arm, 0, end).Inflate(t.Loose * 0.8f + 0.004f), segments: 14, steps: 3, uRepeat: 2,
                    radial: puff > 0 ? (a, v) => 1 + 0.55f * MathF.Sin(MathF.PI * Math.Clamp(v * 1.1f, 0, 1)) : null);
                // A rounded shoulder covers the start of the sleeve tube. Taking 6% of the
                // centre's own X moves it towards the body on either side without a sign test, and
                // a puff lowers it by 0.02 instead of 0.035.
                sleeve.Ellipsoid(arm[0].Centre - new Vector3(arm[0].Centre.X * 0.06f, 0.035f - puff * 0.5f, 0),
                    new Vector3(arm[0].RadiusX + t.Loose + 0.004f + puff, arm[0].RadiusX + t.Loose * 0.5f + puff, arm[0].RadiusZ + t.Loose + 0.004f + puff),
                    arm[0].Bones, rings: 8, segments: 12);
            }
            DollLook.Piece(part, "sleeves", sleeve, t.SleeveMaterial ?? t.Body);
        }
        // Trim alone is enough to get the collar tube, even when Collar is false. Collar without
        // Trim gives the same tube in the body material but no hem band.
        if (t.Collar || t.Trim is not null)
        {
            var collar = new SkinMeshBuilder(s);
            collar.Tube(BodyChains.Span(torso, 6.3f, 7f).Inflate(t.Loose + 0.012f), segments: 18, steps: 2);
            if (t.Trim is not null)
                collar.Tube(BodyChains.Span(torso, hem, hem + 0.12f).Inflate(t.Loose + 0.006f), segments: 22, steps: 1);
            DollLook.Piece(part, "collar", collar, t.Trim ?? t.Body);
        }
        if (t.Hood)
        {
            var hood = new SkinMeshBuilder(s);
            // Negative z is the doll's back, so the hood lies as a flattened roll behind the neck.
            // Its weights mix spine and neck, which lets it give a little when the neck bends.
            hood.Ellipsoid(new Vector3(0, s.NeckBase + 0.03f, -0.1f), new Vector3(0.12f, 0.075f, 0.07f), Blend(Spine1, Neck, 0.3f), rings: 8, segments: 16);
            DollLook.Piece(part, "hood", hood, t.Trim ?? t.Body);
        }
        // Strip, pocket and buttons share one builder and so one material: Front if given, then
        // Trim, then a darkened body.
        if (t.Front is not null || t.Pocket || t.Buttons)
        {
            var front = new SkinMeshBuilder(s);
            var ring = BodyChains.At(torso, 3.5f);
            // The strip is a row of separate boxes half a ring apart, each weighted like the torso
            // at its own height, so it bends with the body. A hem of 0.9 gives eleven of them,
            // from 0.9 to 5.9.
            if (t.Front is not null)
                for (float at = hem; at < 6.2f; at += 0.5f)
                {
                    var r = BodyChains.At(torso, at);
                    front.Box(r.Centre + new Vector3(0, 0.0f, r.RadiusZ + t.Loose + 0.002f), new Vector3(0.05f, 0.07f, 0.008f), r.Bones);
                }
            if (t.Pocket)
            {
                // The pocket sits 0.6 of a ring above the hem but not below ring 1.8: a hem of 0.9
                // puts it at 1.8, a crop hem of 2.6 at 3.2.
                var r = BodyChains.At(torso, Math.Max(hem, 1.2f) + 0.6f);
                front.Box(r.Centre + new Vector3(0, 0, r.RadiusZ + t.Loose + 0.004f), new Vector3(0.16f, 0.07f, 0.012f), r.Bones);
            }
            // Buttons start 0.3 above the hem and stop before ring 6, which keeps them under the
            // collar. A hem of 0.9 gives six: 1.2, 2.1, 3.0, 3.9, 4.8 and 5.7.
            if (t.Buttons)
                for (float at = hem + 0.3f; at < 6f; at += 0.9f)
                {
                    var r = BodyChains.At(torso, at);
                    front.Ellipsoid(r.Centre + new Vector3(0, 0, r.RadiusZ + t.Loose + 0.004f), new Vector3(0.008f, 0.008f, 0.004f), r.Bones, rings: 4, segments: 8);
                }
            _ = ring;
            DollLook.Piece(part, "front", front, t.Front ?? t.Trim ?? DarkerOf(t.Body));
        }
    }

    /// <summary>
    /// Keyed by material instance, so pieces that darken the same material share one copy, and an
    /// entry does not keep its source alive. The copy is made on first request and then reused, so
    /// a later change to the source's colour would not reach it.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Material> Darker = new();

    /// <summary>A darker copy of a material, one per material, for trims and soles.</summary>
    private static Material DarkerOf(Material m) =>
        Darker.GetValue(m, static m => new Material(m) { Name = m.Name + "_dark", Color = DollLook.Darker(m.Color, 0.7f) });

    /// <summary>Weights for a skirt's corners: nearer the hem, more of the thigh on the corner's side.</summary>
    public static Func<float, float, Influence[], Influence[]> ThighSide(float most) => (a, v, bones) =>
    {
        // Angle 0 faces forward, so the sine is negative on the doll's left and positive on its
        // right, matching the x signs used for the sides elsewhere.
        float side = MathF.Sin(a);
        // The pull fades to nothing at the front and back middle, so the cloth there is not torn
        // between two legs. With most = 0.55, a corner straight out to the side gets 0.55 at the
        // hem and 0.275 halfway down; one at angle 0 gets none.
        float t = most * Math.Clamp(v, 0, 1) * MathF.Min(1, MathF.Abs(side) * 1.4f);
        if (t < 0.01f) return bones;
        string thigh = DollSkeleton.Side(side < 0 ? 'L' : 'R', "Thigh");
        // The old weights shrink by exactly what the thigh gains, so the total is unchanged: a
        // pelvis weight of 1 becomes 0.45 beside a thigh weight of 0.55.
        return [.. bones.Select(b => b with { Weight = b.Weight * (1 - t) }), new Influence(thigh, t)];
    };

    /// <summary>
    /// Trousers and skirts differ only in the middle part; the waistband is added after either one.
    /// </summary>
    public static void Bottom(Node part, DollSkeleton s, BottomStyle b)
    {
        var torso = BodyChains.Torso(s);
        if (b.Kind == BottomKind.Trousers)
        {
            var main = new SkinMeshBuilder(s);
            // The torso tube forms the seat. Its low end is capped because the two leg tubes start
            // there and would otherwise leave a gap between them.
            main.Tube(BodyChains.Span(torso, 0, 2.35f).Inflate(b.Loose), segments: 22, steps: 3, capStart: true, uRepeat: 3);
            foreach (char side in "LR")
            {
                var leg = BodyChains.Span(BodyChains.Leg(s, side), 0, b.LegEnd);
                // Flare grows evenly by ring, not by distance: five rings and a flare of 0.04 add
                // 0, 0.01, 0.02, 0.03 and 0.04. The Max keeps a leg of a single ring from dividing
                // zero by zero.
                var loose = leg.Select((r, i) => r.Inflate(b.Loose + b.Flare * (i / (float)Math.Max(1, leg.Length - 1)))).ToArray();
                main.Tube(loose, segments: 16, steps: 3, uRepeat: 2);
            }
            DollLook.Piece(part, "legs", main, b.Body);
            if (b.Stripe is not null)
            {
                var stripe = new SkinMeshBuilder(s);
                foreach (char side in "LR")
                {
                    float x = side == 'L' ? -1 : 1;
                    var leg = BodyChains.Span(BodyChains.Leg(s, side), 0, b.LegEnd);
                    // The rings are replaced in place, which relies on Span handing back an array
                    // that nobody else is using.
                    for (int i = 0; i < leg.Length; i++)
                    {
                        // This must be the same inflation as the leg tube's, flare included, or
                        // the stripe would sink into the cloth or float off it.
                        var r = leg[i].Inflate(b.Loose + b.Flare * (i / (float)Math.Max(1, leg.Length - 1)));
                        // The ring shrinks to a thin oval and moves out to the leg's side, 0.002
                        // beyond the cloth. It keeps its bones, so the stripe bends at the same
                        // places as the leg.
                        leg[i] = r with { Centre = r.Centre + new Vector3(x * (r.RadiusX + 0.002f), 0, 0), RadiusX = 0.006f, RadiusZ = 0.012f };
                    }
                    stripe.Tube(leg, segments: 6, steps: 3);
                }
                DollLook.Piece(part, "stripes", stripe, b.Stripe);
            }
            if (b.Pockets)
            {
                var pockets = new SkinMeshBuilder(s);
                foreach (char side in "LR")
                {
                    float x = side == 'L' ? -1 : 1;
                    var r = BodyChains.At(BodyChains.Leg(s, side), 1.3f).Inflate(b.Loose + 0.01f);
                    pockets.Box(r.Centre + new Vector3(x * r.RadiusX, 0, 0), new Vector3(0.02f, 0.1f, 0.08f), r.Bones);
                }
                DollLook.Piece(part, "pockets", pockets, DarkerOf(b.Body));
            }
        }
        else Skirt(part, s, b, torso);
        var band = new SkinMeshBuilder(s);
        // The band reaches ring 2.35, past the skirt's top edge at 2.3 and level with that of the
        // trousers, and the extra 0.003 lifts it over the cloth of both.
        band.Tube(BodyChains.Span(torso, 1.95f, 2.35f).Inflate(b.Loose + 0.003f), segments: 22, steps: 1);
        DollLook.Piece(part, "band", band, b.Band ?? DarkerOf(b.Body));
    }

    /// <summary>
    /// Rings are listed from waist to hem, because both the pleats and the thigh weights grow along
    /// that direction.
    /// </summary>
    private static void Skirt(Node part, DollSkeleton s, BottomStyle b, Ring[] torso)
    {
        var skirt = new SkinMeshBuilder(s);
        var waist = BodyChains.At(torso, 2.3f).Inflate(b.Loose);
        var hip = torso[1].Inflate(b.Loose + 0.01f);
        float hemY = s.Waist - b.Length;
        var hem = new Ring(new Vector3(0, hemY, 0.01f), s.HipX + 0.03f + b.Flare, 0.13f + b.Flare, Only(Pelvis));
        var rings = new List<Ring> { waist, hip };
        // A hem more than 0.05 below the crotch gets an extra ring halfway down, slightly wider
        // than the average of its neighbours, so a long skirt rounds out. At 0.04 below, the skirt
        // keeps three rings; at 0.2 below, it has four.
        if (hemY < s.Crotch - 0.05f)
            rings.Add(new Ring(new Vector3(0, (hip.Centre.Y + hemY) / 2, 0.008f), (hip.RadiusX + hem.RadiusX) / 2 + 0.005f, (hip.RadiusZ + hem.RadiusZ) / 2, Only(Pelvis)));
        rings.Add(hem);
        // The absolute sine of nine times the angle makes 18 folds, flat at the waist and up to 5%
        // deep at the hem. The 54 segments used with it give each fold three; the plain 28 would
        // be too coarse to show them.
        Func<float, float, float>? pleat = b.Pleats ? (a, v) => 1 + 0.05f * v * MathF.Abs(MathF.Sin(a * 9)) : null;
        // Skirts longer than 0.45 follow the thighs less, since their hem lies further from the
        // bone and would swing too widely.
        skirt.Tube(rings, segments: b.Pleats ? 54 : 28, steps: 3, radial: pleat, weigh: ThighSide(b.Length > 0.45f ? 0.45f : 0.6f), uRepeat: 3);
        DollLook.Piece(part, "skirt", skirt, b.Body);
        if (b.Layers)
        {
            var layer = new SkinMeshBuilder(s);
            // Despite its name this is the ruffle's wide lower ring. It ends 0.05 above the
            // skirt's hem, so the skirt shows beneath it, and is 18 to 20% wider, so the ruffle
            // stands clear.
            var inner = new Ring(hem.Centre + new Vector3(0, 0.05f, 0), hem.RadiusX * 1.18f, hem.RadiusZ * 1.2f, Only(Pelvis));
            layer.Tube([hip.Inflate(0.012f), inner], segments: 36, steps: 3, radial: (a, v) => 1 + 0.06f * v * MathF.Sin(a * 12), weigh: ThighSide(0.5f));
            DollLook.Piece(part, "ruffle", layer, b.Band ?? b.Body);
        }
    }

    /// <summary>
    /// A pair of shoes: a low toe box that reaches forward past the foot, a higher heel counter closed round the ankle
    /// by a collar, a sole that shows as a band under both, and by kind a heel, a tongue with laces, a strap or a boot's
    /// shaft. Seen from the front the toe is wider than it is tall, so a shoe reads as a shoe and not as a ball.
    /// </summary>
    public static void Shoes(Node part, DollSkeleton s, ShoeStyle st)
    {
        // Both feet go into the same three builders, so a pair makes three pieces and not six.
        var upper = new SkinMeshBuilder(s);
        var sole = new SkinMeshBuilder(s);
        var trim = new SkinMeshBuilder(s);
        foreach (char side in "LR")
        {
            string foot = DollSkeleton.Side(side, "Foot"), toe = DollSkeleton.Side(side, "Toe0");
            // Only the foot's X is read. Heights count from y = 0 and depths from z = 0, so the
            // shoe fits a skeleton that stands on the ground with its feet at that depth.
            var at = s.At(foot);
            float x = side == 'L' ? -1 : 1;
            bool heel = st.Kind == ShoeKind.Heel;
            bool slim = st.Kind is ShoeKind.Heel or ShoeKind.Flat;
            bool boot = st.Kind is ShoeKind.Boot or ShoeKind.TallBoot;
            float soleH = st.Kind switch { ShoeKind.Platform => 0.05f, ShoeKind.Boot or ShoeKind.TallBoot => 0.026f, ShoeKind.Trainer => 0.024f, _ => 0.016f };
            // Wide and high enough to hold the bare foot and a sock's foot inside it everywhere.
            float width = slim ? 0.052f : 0.058f;
            // The upper rides up with the sole while overlapping it by 0.01: a platform's 0.05
            // sole lifts it 0.04, a flat's 0.016 only 0.006.
            float lift = soleH - 0.01f;
            // The toe box: low, flatter than it is wide, rounded at the front; behind it the vamp slopes up over the
            // instep to the ankle, so from the front the toe sits below the laces.
            upper.Ellipsoid(new Vector3(at.X, lift + (slim ? 0.042f : 0.034f), 0.09f), new Vector3(width, slim ? 0.038f : 0.037f, 0.078f), Blend(foot, toe, 0.5f),
                rings: 10, segments: 18);
            // A positive turn about X tips the front downwards, by about 29 degrees. Whatever lies
            // on the vamp must use this same rotation.
            var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            var vamp = new Vector3(at.X, lift + 0.068f, 0.03f);
            upper.Ellipsoid(vamp, new Vector3(width * 0.86f, slim ? 0.026f : 0.03f, 0.064f), Blend(foot, toe, 0.25f), rings: 8, segments: 16, rotation: slope);
            // The heel counter round the back of the foot and the ankle.
            upper.Ellipsoid(new Vector3(at.X, lift + 0.05f, -0.005f), new Vector3(width * 0.97f, slim ? 0.045f : 0.058f, 0.076f), Only(foot),
                rings: 10, segments: 18);
            // The sole under both, a little wider, with a rounded toe.
            sole.Box(new Vector3(at.X, soleH / 2 - 0.004f, 0.02f), new Vector3(width * 2 + 0.008f, soleH, 0.19f), Only(foot));
            // Ellipsoids take radii where boxes take full sizes, so width + 0.004 here matches the
            // box's width * 2 + 0.008. Centred on the box's front edge at z = 0.115, it rounds off
            // the square end.
            sole.Ellipsoid(new Vector3(at.X, soleH / 2 - 0.004f, 0.115f), new Vector3(width + 0.004f, soleH / 2, 0.055f), Blend(foot, toe, 0.6f), rings: 4, segments: 16);
            if (heel)
            {
                // The block's top comes to 0.0675, just under the centre of the extra counter at
                // 0.07, so the two overlap without a gap.
                sole.Box(new Vector3(at.X, 0.03f, -0.06f), new Vector3(0.026f, 0.075f, 0.026f), Only(foot));
                // A heel raises the back: the counter sits on top of it.
                upper.Ellipsoid(new Vector3(at.X, 0.07f, -0.04f), new Vector3(width * 0.9f, 0.03f, 0.045f), Only(foot), rings: 8, segments: 14);
            }
            if (boot)
            {
                var leg = BodyChains.Leg(s, side);
                // Leg rings count downwards to 4 at the ankle, so the smaller number is the taller
                // shaft.
                float top = st.Kind == ShoeKind.TallBoot ? 2.15f : 3.3f;
                upper.Tube(BodyChains.Span(leg, top, 4f).Reverse().Select(r => r.Inflate(0.016f)).Append(new Ring(new Vector3(at.X, lift + 0.06f, 0.0f), width, 0.065f, Only(foot))).ToArray(),
                    segments: 16, steps: 3);
                // The cuff covers the shaft's upper edge, standing 0.005 further out than the
                // shaft itself.
                trim.Tube(BodyChains.Span(BodyChains.Leg(s, side), top, top + 0.12f).Inflate(0.021f), segments: 16, steps: 1);
            }
            else
            {
                // The collar round the ankle opening.
                var ankle = BodyChains.At(BodyChains.Leg(s, side), 4f);
                // Only the ankle's radii are used; the height follows the sole's lift, so the
                // collar stays on the shoe. The upper ring is a little tighter, which draws the
                // opening in.
                trim.Tube([new Ring(new Vector3(at.X, lift + 0.075f, -0.01f), ankle.RadiusX + 0.014f, ankle.RadiusZ + 0.018f, Only(foot)),
                    new Ring(new Vector3(at.X, lift + 0.095f, -0.012f), ankle.RadiusX + 0.01f, ankle.RadiusZ + 0.012f, Only(foot))], segments: 16, steps: 1);
            }
            // Boots have no case, as the shaft and its cuff already set them apart.
            switch (st.Kind)
            {
                case ShoeKind.Trainer or ShoeKind.Platform:
                    // Four laces across the vamp, lying on its top.
                    for (int i = 0; i < 4; i++)
                    {
                        // The offset is laid out in the vamp's own frame and then turned with it.
                        // Its 0.03 is the vamp's half-height for trainers and platforms, so it has
                        // to change along with that radius.
                        var on = vamp + Vector3.Transform(new Vector3(0, 0.03f, -0.036f + i * 0.022f), slope);
                        trim.Box(on, new Vector3(0.046f - i * 0.004f, 0.006f, 0.009f), Blend(foot, toe, 0.15f + i * 0.1f), slope);
                    }
                    // A stripe on each side.
                    foreach (float sx in new[] { -1f, 1f })
                        trim.Box(new Vector3(at.X + sx * (width + 0.001f), lift + 0.035f, 0.03f), new Vector3(0.005f, 0.018f, 0.09f), Only(foot),
                            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
                    break;
                case ShoeKind.Loafer:
                    trim.Box(vamp + Vector3.Transform(new Vector3(0, 0.028f, 0.02f), slope), new Vector3(0.05f, 0.008f, 0.02f), Blend(foot, toe, 0.4f), slope);
                    break;
                case ShoeKind.Flat or ShoeKind.Heel:
                    // A strap over the instep, and a bow or buckle on the toe.
                    trim.Box(vamp + Vector3.Transform(new Vector3(0, 0.02f, -0.02f), slope), new Vector3(width * 2 + 0.006f, 0.008f, 0.014f), Only(foot), slope);
                    trim.Ellipsoid(new Vector3(at.X + x * 0.004f, lift + 0.072f, 0.1f), new Vector3(0.014f, 0.009f, 0.008f), Blend(foot, toe, 0.6f), rings: 4, segments: 10);
                    break;
            }
        }
        DollLook.Piece(part, "upper", upper, st.Upper);
        // With only Trim given, sole and trim both take it; with only Sole given, the trim takes
        // the sole's material.
        DollLook.Piece(part, "sole", sole, st.Sole ?? st.Trim ?? DarkerOf(st.Upper));
        DollLook.Piece(part, "trim", trim, st.Trim ?? st.Sole ?? DarkerOf(st.Upper));
    }

    /// <summary>The hair's cap: the head's ellipsoid grown by <paramref name="grow"/>, open over the face.</summary>
    private static void Cap(SkinMeshBuilder b, DollSkeleton s, float grow, float front, float side, float back, float face = 0.75f, Func<float, float, float>? bump = null)
    {
        var (c, r) = BodyChains.HeadShape(s);
        b.Ellipsoid(c + new Vector3(0, 0.006f, -0.004f), r + new Vector3(grow, grow, grow), Only(Head), lowest: a =>
        {
            // Folding the angle to its size mirrors left and right, from 0 at the face to pi at
            // the back. Crop's edge stays at 0.5 over the face, passes 0.225 midway to the side,
            // -0.05 at the side and ends at -0.45 behind. The face angle must stay below pi / 2,
            // or the edge would jump there.
            float d = MathF.Abs(Angle(a));
            if (d < face) return front;
            if (d < MathF.PI / 2) return Smooth(front, side, (d - face) / (MathF.PI / 2 - face));
            return Smooth(side, back, (d - MathF.PI / 2) / (MathF.PI / 2));
        }, rings: 14, segments: 32, bump: bump);
    }

    /// <summary>
    /// Maps a turn of 0 to tau onto -pi to pi, so three quarters of a turn becomes -pi / 2. It
    /// subtracts at most one turn.
    /// </summary>
    private static float Angle(float a) => a > MathF.PI ? a - MathF.Tau : a;

    private static float Smooth(float a, float b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        // The curve is level at both ends, so the sections of the hairline meet without a corner;
        // a quarter of the way in gives about 0.16 instead of 0.25.
        t = t * t * (3 - 2 * t);
        return a + (b - a) * t;
    }

    /// <summary>A lock: a tube from <paramref name="from"/> through the points, thinning to <paramref name="tip"/>.</summary>
    private static void Lock(SkinMeshBuilder b, Vector3[] points, float[] radii, Influence[][] bones, float flat = 1f, int segments = 12)
    {
        // Radii and bones are read by the point's index, so each needs at least as many entries as
        // there are points; a shorter one throws.
        var rings = points.Select((p, i) => new Ring(p, radii[i], radii[i] * flat, bones[i])).ToArray();
        b.Tube(rings, segments: segments, steps: 3, capStart: true, capEnd: true);
    }

    /// <summary>
    /// Each style starts from a cap over the skull and adds its fringe, locks or knots to the same
    /// builder, so the whole head of hair is one piece in one material.
    /// </summary>
    public static void Hair(Node part, DollSkeleton s, HairKind kind, Material m)
    {
        var b = new SkinMeshBuilder(s);
        var (c, r) = BodyChains.HeadShape(s);
        var head = Only(Head);
        // Hanging hair passes from the head's weights through this mix to the one below, so its
        // ends rest with the body when the head turns.
        var nape = Blend(Head, Neck, 0.5f);
        var back = Blend(Neck, Spine1, 0.6f);
        // The product applies the forward lean about X first and then the sideways tilt about Z,
        // so a swept fringe still follows the brow.
        void Fringe(float dy, float depth, float width, float tilt = 0f) =>
            b.Ellipsoid(c + new Vector3(0, r.Y * 0.55f + dy, r.Z * 0.72f), new Vector3(r.X * width, 0.045f, depth), head, rings: 8, segments: 16,
                rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f));
        switch (kind)
        {
            case HairKind.Crop:
                Cap(b, s, 0.012f, 0.5f, -0.05f, -0.45f);
                Fringe(0.0f, 0.04f, 0.8f);
                break;
            case HairKind.SideSwept:
                Cap(b, s, 0.015f, 0.45f, -0.1f, -0.5f);
                Fringe(-0.01f, 0.05f, 0.9f, -0.35f);
                break;
            case HairKind.Spiky:
                Cap(b, s, 0.014f, 0.5f, -0.05f, -0.45f);
                for (int i = 0; i < 9; i++)
                {
                    // Nine spikes fan from -1.4 to 1.4 radians. The cosine varies their height
                    // between 0.2 and 0.9 in a fixed pattern, so they look uneven yet come out the
                    // same on each build.
                    float a = -1.4f + i * 0.35f, lat = 0.55f + 0.35f * MathF.Cos(i * 1.7f);
                    var dir = new Vector3(MathF.Sin(a) * MathF.Cos(lat), MathF.Sin(lat), MathF.Cos(a) * MathF.Cos(lat) * 0.6f - 0.2f);
                    var root = c + dir * r;
                    // The direction is squashed and shifted back above, so it is not of unit
                    // length; normalising it makes each spike exactly 0.09 long.
                    Lock(b, [root, root + Vector3.Normalize(dir) * 0.09f], [0.035f, 0.004f], [head, head], segments: 8);
                }
                break;
            case HairKind.Quiff:
                Cap(b, s, 0.01f, 0.55f, -0.05f, -0.45f);
                b.Ellipsoid(c + new Vector3(0, r.Y * 0.8f, r.Z * 0.35f), new Vector3(r.X * 0.75f, 0.06f, 0.08f), head, rings: 8, segments: 16,
                    rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f));
                break;
            case HairKind.Curly:
                Cap(b, s, 0.045f, 0.4f, -0.2f, -0.5f, bump: (a, lat) => 1 + 0.05f * MathF.Sin(a * 9) * MathF.Sin(lat * 7));
                break;
            case HairKind.Shaggy:
                Cap(b, s, 0.018f, 0.3f, -0.55f, -0.95f, 0.65f, (a, lat) => 1 + 0.03f * MathF.Abs(MathF.Sin(a * 11)));
                Fringe(-0.02f, 0.05f, 0.95f);
                break;
            case HairKind.Ridge:
                Cap(b, s, 0.006f, 0.6f, 0.1f, -0.4f);
                for (int i = 0; i < 6; i++)
                {
                    float lat = 1.3f - i * 0.38f;
                    var dir = new Vector3(0, MathF.Sin(lat), MathF.Cos(lat) * (i < 2 ? 1 : -1) * 0.9f);
                    // Spikes from the third on replace the direction worked out above. The first
                    // two stand at 1.3 and 0.92 radians in front of the crown; the other four run
                    // down the back at 0.85, 0.4, -0.05 and -0.5.
                    if (i >= 2) dir = new Vector3(0, MathF.Sin(1.3f - (i - 1) * 0.45f), -MathF.Cos(1.3f - (i - 1) * 0.45f));
                    var root = c + Vector3.Normalize(dir) * r;
                    Lock(b, [root, root + Vector3.Normalize(dir + Vector3.UnitY * 0.6f) * 0.08f], [0.03f, 0.004f], [head, head], flat: 0.5f, segments: 8);
                }
                break;
            case HairKind.TopKnot:
                Cap(b, s, 0.012f, 0.5f, -0.05f, -0.4f);
                b.Ellipsoid(c + new Vector3(0, r.Y + 0.035f, -0.03f), new Vector3(0.045f, 0.04f, 0.045f), head, rings: 8, segments: 12);
                break;
            case HairKind.Long:
            case HairKind.Wavy:
            {
                // The sine of 18 times v gives nearly three waves along the fall, each widening or
                // narrowing it by up to 12%.
                Func<float, float, float>? wave = kind == HairKind.Wavy ? (a, v) => 1 + 0.12f * MathF.Sin(v * 18) : null;
                Cap(b, s, 0.016f, 0.4f, -0.75f, -0.9f, 0.7f);
                Fringe(-0.005f, 0.045f, 0.95f);
                var top = c + new Vector3(0, -0.02f, -r.Z * 0.55f);
                var rings = new[]
                {
                    new Ring(top, r.X * 1.05f, 0.06f, head),
                    new Ring(new Vector3(0, s.NeckBase, -0.1f), 0.12f, 0.05f, nape),
                    new Ring(new Vector3(0, s.Chest - 0.02f, -0.15f), 0.13f, 0.04f, back),
                    new Ring(new Vector3(0, s.Chest - 0.12f, -0.14f), 0.11f, 0.03f, Only(Spine1)),
                };
                // The top is left open because it starts inside the head's outline, under the cap;
                // only the visible lower end is closed.
                b.Tube(rings, segments: 20, steps: 4, capEnd: true, radial: wave);
                // Side locks framing the face.
                foreach (float x in new[] { -1f, 1f })
                    Lock(b, [c + new Vector3(x * r.X * 0.85f, -0.02f, 0.04f), c + new Vector3(x * r.X * 0.95f, -0.12f, 0.03f), new Vector3(x * 0.11f, s.NeckBase - 0.08f, 0.02f)],
                        [0.03f, 0.03f, 0.012f], [head, head, nape], flat: 0.7f);
                break;
            }
            // The cap alone makes this shape, with its edge drawn low at the sides and back and no
            // separate locks.
            case HairKind.Bob:
                Cap(b, s, 0.02f, 0.35f, -0.8f, -0.75f, 0.62f);
                Fringe(-0.005f, 0.05f, 1.0f);
                break;
            case HairKind.Ponytail:
            case HairKind.SideTail:
            {
                Cap(b, s, 0.012f, 0.45f, -0.1f, -0.5f);
                Fringe(0.0f, 0.04f, 0.9f, kind == HairKind.SideTail ? 0.3f : 0f);
                // The offset scales the later points too: at 0.09 the tail moves out to 0.117 and
                // hangs straight there, while at 0 it stays on the centre line.
                float x = kind == HairKind.SideTail ? 0.09f : 0f;
                var tie = c + new Vector3(x, 0.03f, -r.Z * 0.95f);
                Lock(b, [tie, tie + new Vector3(x * 0.3f, -0.06f, -0.06f), new Vector3(x * 1.3f, s.NeckBase - 0.02f, -0.14f), new Vector3(x * 1.3f, s.Chest, -0.13f)],
                    [0.035f, 0.05f, 0.04f, 0.01f], [head, head, nape, back]);
                break;
            }
            case HairKind.TwinTails:
                Cap(b, s, 0.012f, 0.45f, -0.1f, -0.5f);
                Fringe(0.0f, 0.045f, 0.95f);
                foreach (float x in new[] { -1f, 1f })
                {
                    var tie = c + new Vector3(x * r.X * 0.95f, 0.05f, -0.03f);
                    Lock(b, [tie, tie + new Vector3(x * 0.06f, -0.05f, -0.02f), new Vector3(x * 0.17f, s.NeckBase - 0.05f, -0.06f), new Vector3(x * 0.16f, s.Chest - 0.05f, -0.06f)],
                        [0.03f, 0.05f, 0.04f, 0.008f], [head, head, nape, back]);
                }
                break;
            case HairKind.Bun:
                Cap(b, s, 0.012f, 0.5f, -0.1f, -0.45f);
                Fringe(0.005f, 0.035f, 0.7f);
                // Adding the latitude inside the sine slants the ridges, so the bun looks coiled
                // and not ribbed.
                b.Ellipsoid(c + new Vector3(0, r.Y * 0.75f, -r.Z * 0.75f), new Vector3(0.065f, 0.06f, 0.06f), head, rings: 10, segments: 14,
                    bump: (a, lat) => 1 + 0.05f * MathF.Sin(a * 6 + lat * 4));
                break;
            case HairKind.Pixie:
                Cap(b, s, 0.014f, 0.42f, -0.15f, -0.55f, bump: (a, lat) => 1 + 0.04f * MathF.Abs(MathF.Sin(a * 7)));
                Fringe(-0.015f, 0.045f, 0.85f, -0.4f);
                break;
        }
        DollLook.Piece(part, "hair", b, m);
    }

    /// <summary>
    /// Styles 1 and 2 are the cap and the beanie; any other number gives the brimmed hat.
    /// </summary>
    public static void Hat(Node part, DollSkeleton s, int style, Material m, Material trim)
    {
        var (c, r) = BodyChains.HeadShape(s);
        var head = Only(Head);
        var crown = new SkinMeshBuilder(s);
        var extra = new SkinMeshBuilder(s);
        switch (style)
        {
            case 1: // cap
                crown.Ellipsoid(c + new Vector3(0, 0.012f, -0.004f), r + new Vector3(0.03f, 0.02f, 0.03f), head, lowest: _ => 0.35f, rings: 10, segments: 28);
                extra.Ellipsoid(c + new Vector3(0, r.Y * 0.55f, r.Z + 0.06f), new Vector3(r.X * 0.9f, 0.008f, 0.085f), head, rings: 6, segments: 18,
                    rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.15f));
                break;
            case 2: // beanie with a pompom
                crown.Ellipsoid(c + new Vector3(0, 0.02f, -0.004f), r + new Vector3(0.028f, 0.03f, 0.028f), head, lowest: _ => 0.28f, rings: 12, segments: 28);
                extra.Tube([new Ring(c + new Vector3(0, r.Y * 0.42f, 0), r.X + 0.034f, r.Z + 0.034f, head), new Ring(c + new Vector3(0, r.Y * 0.25f, 0), r.X + 0.03f, r.Z + 0.03f, head)],
                    segments: 28, steps: 1);
                extra.Ellipsoid(c + new Vector3(0, r.Y + 0.06f, 0), new Vector3(0.035f, 0.035f, 0.035f), head, rings: 8, segments: 12);
                break;
            default: // a tall top hat or a wide sun hat
                bool girl = s.IsGirl;
                // One construction makes both hats: a low crown of 0.06 with a 0.2 brim for a
                // girl, or a tall one of 0.17 with a 0.16 brim.
                float h = girl ? 0.06f : 0.17f, rim = girl ? 0.2f : 0.16f;
                crown.Tube([new Ring(c + new Vector3(0, r.Y * 0.55f, 0), r.X * 0.9f, r.Z * 0.9f, head), new Ring(c + new Vector3(0, r.Y * 0.55f + h, 0), r.X * 0.85f, r.Z * 0.85f, head)],
                    segments: 24, steps: 2, capEnd: true);
                extra.Ellipsoid(c + new Vector3(0, r.Y * 0.55f, 0), new Vector3(rim, 0.006f, rim), head, rings: 6, segments: 28);
                extra.Tube([new Ring(c + new Vector3(0, r.Y * 0.55f + 0.012f, 0), r.X * 0.91f, r.Z * 0.91f, head), new Ring(c + new Vector3(0, r.Y * 0.55f + 0.04f, 0), r.X * 0.9f, r.Z * 0.9f, head)],
                    segments: 24, steps: 1);
                break;
        }
        DollLook.Piece(part, "crown", crown, m);
        // A cap's peak matches its crown, while the beanie's band and pompom and the brim and
        // ribbon of the other hats take the trim.
        DollLook.Piece(part, "band", extra, style == 1 ? m : trim);
    }

    public static void Glasses(Node part, DollSkeleton s, bool dark, Material frame, Material lens)
    {
        var frames = new SkinMeshBuilder(s);
        var lenses = new SkinMeshBuilder(s);
        var head = Only(Head);
        float ey = s.IsGirl ? -0.002f : 0.004f;
        foreach (float x in new[] { -0.043f, 0.043f })
        {
            var at = BodyChains.OnFace(s, x, ey, 0.016f);
            var size = dark ? new Vector3(0.03f, 0.022f, 0.004f) : new Vector3(0.026f, 0.026f, 0.003f);
            lenses.Ellipsoid(at, size, head, rings: 6, segments: 16);
            // The two rings differ only in z, so this rim runs front to back, 0.005 deep, and the
            // ring's second radius carries the lens height.
            frames.Tube([new Ring(at + new Vector3(0, 0, -0.002f), size.X + 0.004f, size.Y + 0.004f, head), new Ring(at + new Vector3(0, 0, 0.003f), size.X + 0.004f, size.Y + 0.004f, head)],
                segments: 18, steps: 1);
            var temple = BodyChains.OnFace(s, x * 2.35f, ey, 0.0f);
            // The arm's box is centred between lens and temple, then pushed outwards and back to
            // pass beside the head. The outward shift scales with x, so it mirrors itself.
            frames.Box((at + temple) / 2 + new Vector3(x * 0.4f, 0, -0.04f), new Vector3(0.006f, 0.005f, 0.1f), head);
        }
        frames.Box(BodyChains.OnFace(s, 0, ey + 0.005f, 0.014f), new Vector3(0.03f, 0.005f, 0.005f), head);
        DollLook.Piece(part, "frame", frames, frame);
        DollLook.Piece(part, "lens", lenses, lens);
    }

    public static void Wings(Node part, DollSkeleton s, bool bat, Material m)
    {
        var b = new SkinMeshBuilder(s);
        var back = Only(Spine1);
        foreach (float x in new[] { -1f, 1f })
        {
            for (int i = 0; i < (bat ? 3 : 4); i++)
            {
                float spread = 0.35f + i * 0.25f;
                var at = new Vector3(x * (0.12f + i * 0.06f), s.Chest + 0.05f - i * 0.05f, -0.17f - i * 0.01f);
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * spread) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, x * 0.4f);
                // Later feathers or lobes are shorter, 0.2, 0.17, 0.14 and so on, and sit further
                // out, lower and further back. Multiplying both angles and the offset by x mirrors
                // the wing, and the bat's bump cuts six shallow notches.
                b.Ellipsoid(at, new Vector3(bat ? 0.09f : 0.06f, 0.2f - i * 0.03f, 0.012f), back, rings: 8, segments: 12, rotation: rot,
                    bump: bat ? (a, lat) => 1 - 0.15f * MathF.Abs(MathF.Sin(a * 3)) : null);
            }
        }
        DollLook.Piece(part, "wings", b, m);
    }

    public static void Neckwear(Node part, DollSkeleton s, bool scarf, Material m, Material accent)
    {
        var torso = BodyChains.Torso(s);
        var b = new SkinMeshBuilder(s);
        var extra = new SkinMeshBuilder(s);
        if (scarf)
        {
            // The tube follows the top of the torso and goes on to the neck's second ring, a
            // little tighter there. Skip and Take add nothing if the neck has fewer rings, so the
            // scarf would just end at the torso.
            b.Tube(BodyChains.Span(torso, 6.55f, 7f).Select(r => r.Inflate(0.045f)).Concat(BodyChains.Neck(s).Skip(1).Take(1).Select(r => r.Inflate(0.035f))).ToArray(),
                segments: 20, steps: 2, uRepeat: 2);
            var front = BodyChains.At(torso, 5.2f);
            extra.Box(front.Centre + new Vector3(0.05f, 0, front.RadiusZ + 0.04f), new Vector3(0.07f, 0.22f, 0.02f), front.Bones,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f));
        }
        else
        {
            // A very narrow span is cut just for its first ring, the torso's outline at 6.7, which
            // sets the size and weights of the string of beads.
            var n = BodyChains.Span(torso, 6.7f, 6.72f)[0];
            var c = n.Centre + new Vector3(0, -0.02f, 0.015f);
            for (int i = 0; i < 16; i++)
            {
                float a = i / 16f * MathF.Tau;
                // The 16 beads sit 22.5 degrees apart from the front. Only the front half sags:
                // 0.04 at the middle, 0.02 at 60 degrees and none from the sides round the back.
                var p = c + new Vector3(MathF.Sin(a) * (n.RadiusX + 0.04f), -0.04f * MathF.Max(0, MathF.Cos(a)), MathF.Cos(a) * (n.RadiusZ + 0.05f));
                b.Ellipsoid(p, new Vector3(0.007f, 0.007f, 0.007f), n.Bones, rings: 4, segments: 6);
            }
            // The pendant hangs 0.03 below the front bead and 0.01 ahead of it, so it does not
            // sink into the chest or the string.
            extra.Ellipsoid(c + new Vector3(0, -0.07f, n.RadiusZ + 0.06f), new Vector3(0.018f, 0.022f, 0.008f), Only(Spine1), rings: 6, segments: 10);
        }
        DollLook.Piece(part, "main", b, m);
        DollLook.Piece(part, "detail", extra, accent);
    }
}
