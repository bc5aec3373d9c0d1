/*
 * Builds the doll's accessories as skinned meshes. A public builder makes fresh SkinMeshBuilder
 * objects for the skeleton, fills them with ellipsoids, boxes and tubes tied to bones, and hands
 * them to DollLook.Piece, which takes the part node, a piece name and a material. Shapes that need
 * different materials therefore go into different builders. Positions come from bone points, from
 * the head shape, or from numbered places along the arm and leg chains, where larger numbers lie
 * nearer the hand or foot. In these coordinates x is negative on the L side, y points up and z
 * points forward. The class keeps no state between calls.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using static Encore.Content.Dolls.DollSkeleton;

namespace Encore.Content.Dolls;

/// <summary>
/// Boxing and Mitten close the hand into one shape without a separate Finger0 piece; Long, Cuffed
/// and Boxing get the wide cuff at the upper edge. A member that Gloves does not mention would come
/// out like Short, whose measurements are the default arms there.
/// </summary>
public enum GloveKind { Short, Long, Cuffed, Mitten, Boxing, Fingerless }

/// <summary>
/// In Socks the kind decides only where on the leg chain the tube starts: Ankle 3.75, Crew 3.15,
/// Knee 2.25, and Thigh 1.2 through the default arm. The knee is at 2, so Knee ends just below it
/// and Thigh well above.
/// </summary>
public enum SockKind { Ankle, Crew, Knee, Thigh }

/// <summary>
/// Expression needs a case for each member: one without a case would add no shapes, its four vertex
/// checks would all fail, and the face would stay as it was.
/// </summary>
public enum FaceKind { Squint, Wink, Surprised, Starry, Tongue, Shy, Cool, Teary, Hearts }

public enum EarringKind { Stud, Hoop, Drop, Star, Pearl, Tassel, Heart, Crystal }

/// <summary>
/// Tail has a case for each member, with Fox and Wolf sharing one. The shapes are tied to the
/// pelvis bone alone, so a tail moves rigidly with the hips.
/// </summary>
public enum TailKind { Cat, Fox, Bunny, Devil, Dragon, Squirrel, Piggy, Wolf }

/// <summary>
/// Most items are laid out along the slanted grip direction in Held; Balloon and Handbag ignore it,
/// since one rises from the hand and the other hangs below it.
/// </summary>
public enum HeldKind { Microphone, Wand, GlowStick, Bouquet, Balloon, Lollipop, Fan, Handbag }

/// <summary>
/// Warmer and Lace are tubes reaching down the arm; the other kinds stay round place 1.2 of the arm
/// chain, which ArmPiece looks up once per side.
/// </summary>
public enum ArmKind { Armlet, Ribbon, Feather, Studded, Warmer, Lace, Chain, Light }

/// <summary>
/// The small pieces beside the clothes, over the same body chains: gloves and socks that follow the hands and legs,
/// expressions laid over the face, and the accessories bound to one bone each: earrings to the head, rings to a finger,
/// tails to the pelvis, held items to a hand, arm pieces to the upper arms, and the specials (under-sleeves, shoulder
/// pieces, wrist pieces, leg pieces).
/// </summary>
public static class AccessoryKit
{
    /// <summary>The skin colour of a sex, as the bare body is drawn, for the lids and patches of an expression.</summary>
    public static Color SkinOf(DollSkeleton s) => s.IsGirl ? DollLook.Rgb(0xF7D9C8) : DollLook.Rgb(0xEBC3A5);

    // ---- gloves ----

    public static void Gloves(Node part, DollSkeleton s, GloveKind kind, Material m, Material? trim = null)
    {
        var glove = new SkinMeshBuilder(s);
        var cuff = new SkinMeshBuilder(s);
        foreach (char side in "LR")
        {
            string hand = Side(side, "Hand");
            // Sign of the outward direction: multiplying an x offset by it mirrors one set of
            // numbers onto both hands.
            float x = side == 'L' ? -1 : 1;
            var wrist = s.At(hand);
            float k = s.IsGirl ? 0.9f : 1f;
            // Thickness of the material over the hand. It is added after the hand size is scaled
            // by k, so a glove is equally thick on both sexes: a girl's Short palm is 0.022 * 0.9
            // + 0.005 = 0.0248 in x. Boxing adds 0.028 in x and z but only 0.4 of that in y, which
            // makes it wide rather than long.
            float grow = kind switch { GloveKind.Boxing => 0.028f, GloveKind.Mitten => 0.01f, _ => 0.005f };
            var palm = wrist + new Vector3(x * 0.004f, -0.06f * k, 0.004f + (kind == GloveKind.Boxing ? 0.012f : 0));
            var palmR = new Vector3(0.022f, 0.062f, 0.04f) * k + new Vector3(grow, grow * (kind == GloveKind.Boxing ? 0.4f : 1f), grow);
            glove.Ellipsoid(palm, palmR, Only(hand), rings: 10, segments: 14,
                lowest: kind == GloveKind.Fingerless ? _ => -0.25f : null);
            // Boxing and Mitten swallow this part of the hand in the palm shape. For the others it
            // is tied to Finger0 instead of Hand, so it follows when that bone moves.
            if (kind != GloveKind.Boxing && kind != GloveKind.Mitten)
                glove.Ellipsoid(wrist + new Vector3(-x * 0.004f, -0.045f * k, 0.038f * k), new Vector3(0.013f, 0.03f, 0.013f) * k + new Vector3(0.004f, 0.004f, 0.004f),
                    Only(Side(side, "Finger0")), rings: 6, segments: 8, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
            var arm = BodyChains.Arm(s, side);
            // Upper edge of the glove on the arm chain; 4 is the wrist end. Long starts at 2.1,
            // while Short, Mitten and Fingerless start at 3.7, just above the wrist.
            float from = kind switch { GloveKind.Long => 2.1f, GloveKind.Cuffed or GloveKind.Boxing => 3.4f, _ => 3.7f };
            // The extra ring lies 0.02 below the wrist, lower than the top of the palm shape, so
            // tube and palm overlap and no gap shows between them. It belongs wholly to the hand
            // bone and takes its radii from the palm, so it grows with the kind of glove.
            glove.Tube(BodyChains.Span(arm, from, 4f).Inflate(0.005f)
                .Append(new Ring(wrist + new Vector3(x * 0.004f, -0.02f, 0.004f), palmR.X * 0.95f, palmR.Z * 0.9f, Only(hand))).ToArray(),
                segments: 14, steps: 2);
            // The cuff is inflated more than the glove tube (0.011 or 0.008 against 0.005) so that
            // it lies outside and does not sink into it. The wide cuff starts at the glove's upper
            // edge, for example from 3.4 to 3.62 on Cuffed; the narrow one stays at the wrist,
            // from 3.85 to 4, below the edge at 3.7.
            if (kind is GloveKind.Cuffed or GloveKind.Boxing or GloveKind.Long)
                cuff.Tube(BodyChains.Span(arm, from, from + 0.22f).Inflate(0.011f), segments: 14, steps: 1, capStart: true);
            else
                cuff.Tube(BodyChains.Span(arm, 3.85f, 4f).Inflate(0.008f), segments: 14, steps: 1);
        }
        DollLook.Piece(part, "glove", glove, m);
        // Without a trim material the cuff takes the glove's own, but it stays a separate piece.
        DollLook.Piece(part, "cuff", cuff, trim ?? m);
    }

    // ---- socks ----

    public static void Socks(Node part, DollSkeleton s, SockKind kind, Material m, Material? top = null)
    {
        var sock = new SkinMeshBuilder(s);
        var band = new SkinMeshBuilder(s);
        float from = kind switch { SockKind.Ankle => 3.75f, SockKind.Crew => 3.15f, SockKind.Knee => 2.25f, _ => 1.2f };
        foreach (char side in "LR")
        {
            string foot = Side(side, "Foot"), toe = Side(side, "Toe0");
            var at = s.At(foot);
            var leg = BodyChains.Leg(s, side);
            // The closing ring takes only its x from the foot bone; its height and depth are fixed
            // numbers. They put it inside the foot shape added next, so the leg tube runs into the
            // foot without a gap.
            sock.Tube(BodyChains.Span(leg, from, 4f).Inflate(0.004f)
                .Append(new Ring(new Vector3(at.X, 0.045f, 0.02f), 0.044f, 0.06f, Only(foot))).ToArray(), segments: 16, steps: 3, uRepeat: 2);
            // Weighted between Foot and Toe0, so the front of the sock bends with the toes instead
            // of staying stiff.
            sock.Ellipsoid(new Vector3(at.X, 0.04f, 0.04f), new Vector3(0.0465f, 0.049f, 0.109f), Blend(foot, toe, 0.2f), rings: 8, segments: 14);
            // Covers the first 0.12 of the tube, such as 2.25 to 2.37 on Knee, and is inflated to
            // 0.008 against the sock's 0.004 so that it shows on top.
            band.Tube(BodyChains.Span(leg, from, from + 0.12f).Inflate(0.008f), segments: 16, steps: 1);
        }
        DollLook.Piece(part, "sock", sock, m);
        DollLook.Piece(part, "top", band, top ?? m);
    }

    // ---- expressions ----

    /// <summary>
    /// An expression worn over the face: skin-coloured lids and patches cover the face's own eyes or mouth where the
    /// expression changes them, and the new features lie over them.
    /// </summary>
    public static void Expression(Node part, DollSkeleton s, FaceKind kind, DollLook look)
    {
        bool girl = s.IsGirl;
        var head = Only(Head);
        var skin = look.Cloth(SkinOf(s));
        var dark = look.Cloth(DollLook.Rgb(0x2A1A18));
        var lips = look.Cloth(girl ? DollLook.Rgb(0xD9606E) : DollLook.Rgb(0xB8605A));
        var patch = new SkinMeshBuilder(s);
        var lines = new SkinMeshBuilder(s);
        var colour = new SkinMeshBuilder(s);
        var white = new SkinMeshBuilder(s);
        // One material serves a whole builder, so a case recolours everything in it by changing
        // this variable before the pieces are made after the switch. The lip colour is the
        // default; Surprised switches to the dark one.
        Material colourMaterial = lips;
        // Distance of each eye from the middle of the face, and its height. These and the eye
        // radii must match the face's own eyes, since the lids are sized from them to cover what
        // lies beneath.
        float ex = girl ? 0.041f : 0.042f, ey = girl ? -0.002f : 0.004f;
        var eye = girl ? new Vector3(0.024f, 0.029f, 0.011f) : new Vector3(0.022f, 0.024f, 0.01f);

        // Hides one eye under a skin-coloured dome 1.2 times as wide and 1.15 times as high as the
        // eye. Its centre is 0.005 behind the face surface and its depth 0.021, so it stands out
        // by about 0.016; anything drawn over a lid needs more lift than that.
        void Lid(float x, float dropTo = -2f)
        {
            var at = BodyChains.OnFace(s, x, ey, -0.005f);
            patch.Ellipsoid(at, new Vector3(eye.X * 1.2f, eye.Y * 1.15f, 0.021f), head, rings: 8, segments: 14,
                lowest: dropTo > -1.9f ? _ => dropTo : null);
        }
        // Seven overlapping beads along a parabola. t runs from -1 to 1, and the middle lies bend
        // away from the ends: 0.009 arches the line up as in Squint, -0.006 lets it hang as in
        // Tongue, and 0 keeps it straight. The default lift of 0.018 puts the beads just in front
        // of a lid, which reaches about 0.016.
        void Arc(float x, float y, float width, float bend, float thick = 0.0032f, float lift = 0.018f)
        {
            for (int i = 0; i <= 6; i++)
            {
                float t = i / 6f * 2 - 1;
                var p = BodyChains.OnFace(s, x + t * width, y + bend * (1 - t * t), lift);
                lines.Ellipsoid(p, new Vector3(thick * 1.6f, thick, thick), head, rings: 3, segments: 6);
            }
        }
        // Covers the face's own mouth with a skin patch, then lays the new one over it. The patch
        // reaches 0.006 in front of the face (-0.004 + 0.01) and the mouth 0.009 (0.004 + 0.005),
        // so the mouth shows. A case that calls neither this nor the same patch would leave two
        // mouths visible.
        void Mouth(float w, float h)
        {
            patch.Ellipsoid(BodyChains.OnFace(s, 0, -0.062f, -0.004f), new Vector3(0.028f, 0.012f, 0.01f), head, rings: 6, segments: 12);
            colour.Ellipsoid(BodyChains.OnFace(s, 0, -0.063f, 0.004f), new Vector3(w, h, 0.005f), head, rings: 6, segments: 14);
        }
        void Blush(float size)
        {
            foreach (float x in new[] { -0.062f, 0.062f })
                white.Ellipsoid(BodyChains.OnFace(s, x, -0.034f, 0.001f), new Vector3(0.02f * size, 0.011f * size, 0.004f), head, rings: 4, segments: 10);
        }

        // Despite its name, the builder called white holds whatever marks the case needs: blush,
        // tongue, stars, tears or hearts. This pink is the default; Starry, Shy, Teary and Hearts
        // replace it, and the colour then applies to all marks of that expression.
        Material whiteMaterial = look.Cloth(DollLook.Rgb(0xF48A9A));
        switch (kind)
        {
            case FaceKind.Squint:
                foreach (float x in new[] { -ex, ex }) { Lid(x); Arc(x, ey + 0.002f, 0.018f, 0.009f); }
                Mouth(0.02f, 0.011f);
                // A flat bar in the mouth's own colour near its top edge, slightly further
                // forward, which widens the upper side into a laughing shape.
                colour.Ellipsoid(BodyChains.OnFace(s, 0, -0.058f, 0.0065f), new Vector3(0.019f, 0.004f, 0.004f), head, rings: 4, segments: 10);
                Blush(1f);
                break;
            case FaceKind.Wink:
                // Only the eye on the R side (positive x) is closed; the other remains the face's
                // own.
                Lid(ex);
                Arc(ex, ey - 0.002f, 0.018f, 0.007f);
                Mouth(0.018f, 0.007f);
                break;
            case FaceKind.Surprised:
                Mouth(0.011f, 0.014f);
                colourMaterial = dark;
                // The eyes stay uncovered, so these arcs, 0.062 above them, read as raised brows.
                // They lie on bare face, and a lift of 0.006 is enough.
                foreach (float x in new[] { -ex, ex }) Arc(x * 1.02f, ey + 0.062f, 0.016f, 0.005f, 0.0026f, 0.006f);
                break;
            case FaceKind.Starry:
                foreach (float x in new[] { -ex, ex })
                {
                    var at = BodyChains.OnFace(s, x, ey - 0.002f, 0.011f);
                    // Two long bars form an upright cross and two shorter ones, turned by 45
                    // degrees, fill the gaps: an eight-pointed star over the open eye.
                    var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
                    white.Box(at, new Vector3(0.004f, 0.026f, 0.003f), head);
                    white.Box(at, new Vector3(0.026f, 0.004f, 0.003f), head);
                    white.Box(at, new Vector3(0.003f, 0.016f, 0.003f), head, rot);
                    white.Box(at, new Vector3(0.016f, 0.003f, 0.003f), head, rot);
                }
                whiteMaterial = look.Cloth(DollLook.Rgb(0xFFE45A));
                Mouth(0.016f, 0.009f);
                break;
            case FaceKind.Tongue:
                foreach (float x in new[] { -ex, ex }) { Lid(x); Arc(x, ey + 0.004f, 0.017f, -0.006f); }
                Mouth(0.02f, 0.006f);
                white.Ellipsoid(BodyChains.OnFace(s, 0.004f, -0.072f, 0.006f), new Vector3(0.01f, 0.012f, 0.005f), head, rings: 6, segments: 10);
                break;
            case FaceKind.Shy:
                Mouth(0.009f, 0.004f);
                Blush(1.6f);
                whiteMaterial = look.Cloth(DollLook.Rgb(0xF07890));
                // Three slanted strokes on each cheek, 0.009 apart. Their lift of 0.006 is just
                // above the blush, which reaches 0.005, so they are not buried in it.
                foreach (float x in new[] { -0.07f, 0.07f })
                    for (int i = -1; i <= 1; i++)
                        lines.Box(BodyChains.OnFace(s, x + i * 0.009f, -0.034f, 0.006f), new Vector3(0.002f, 0.009f, 0.002f), head,
                            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f));
                break;
            case FaceKind.Cool:
                foreach (float x in new[] { -ex, ex })
                {
                    // A half-closed lid: raised by 0.45 of the eye's height radius and 0.62 of it
                    // high, it covers from 0.17 below the eye's middle to 1.07 above, so the lower
                    // part of the eye stays visible. The straight line after it marks the lid's
                    // edge, with a lift of 0.02 to clear the lid's 0.017.
                    var at = BodyChains.OnFace(s, x, ey + eye.Y * 0.45f, -0.004f);
                    patch.Ellipsoid(at, new Vector3(eye.X * 1.25f, eye.Y * 0.62f, 0.021f), head, rings: 6, segments: 14);
                    Arc(x, ey + eye.Y * 0.05f, 0.02f, 0.0f, 0.0028f, 0.02f);
                }
                Mouth(0.014f, 0.004f);
                // A small shape on one side only makes the mouth a lopsided smile.
                colour.Ellipsoid(BodyChains.OnFace(s, 0.016f, -0.058f, 0.005f), new Vector3(0.008f, 0.004f, 0.004f), head, rings: 4, segments: 8);
                break;
            case FaceKind.Teary:
                // Three drops under the outer side of each eye, each 0.016 lower and 0.001 shorter
                // than the last: height radii 0.008, 0.007 and 0.006.
                foreach (float x in new[] { -ex, ex })
                    for (int i = 0; i < 3; i++)
                        white.Ellipsoid(BodyChains.OnFace(s, x + (x > 0 ? 0.012f : -0.012f), ey - 0.03f - i * 0.016f, 0.004f),
                            new Vector3(0.005f, 0.008f - i * 0.001f, 0.004f), head, rings: 5, segments: 8);
                whiteMaterial = look.Cloth(DollLook.Rgb(0x7CC8FF));
                // The same patch as in Mouth, without the lip-coloured shape, because here the
                // mouth is only a line. The arc's ends stay at -0.066 while its middle rises to
                // -0.060, so the corners turn down.
                patch.Ellipsoid(BodyChains.OnFace(s, 0, -0.062f, -0.004f), new Vector3(0.028f, 0.012f, 0.01f), head, rings: 6, segments: 12);
                Arc(0, -0.066f, 0.016f, 0.006f, 0.003f, 0.006f);
                break;
            case FaceKind.Hearts:
                foreach (float x in new[] { -ex, ex })
                {
                    Lid(x);
                    var at = BodyChains.OnFace(s, x, ey, 0.012f);
                    // A heart is two round lobes side by side over a square standing on its
                    // corner. The earring and ring hearts use the same construction turned to the
                    // side.
                    foreach (float dx in new[] { -0.0075f, 0.0075f })
                        white.Ellipsoid(at + new Vector3(dx, 0.005f, 0), new Vector3(0.011f, 0.011f, 0.005f), head, rings: 6, segments: 10);
                    white.Box(at + new Vector3(0, -0.004f, 0), new Vector3(0.017f, 0.017f, 0.008f), head, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4));
                }
                whiteMaterial = look.Cloth(DollLook.Rgb(0xE8284A));
                Mouth(0.02f, 0.01f);
                break;
        }
        // Builders that a case left empty make no piece: Starry and Hearts have no lines, Teary
        // has no mouth colour, and Wink, Surprised and Cool have no marks. This has to follow the
        // switch, which settles both the shapes and the two changeable materials.
        if (patch.VertexCount > 0) DollLook.Piece(part, "patch", patch, skin);
        if (lines.VertexCount > 0) DollLook.Piece(part, "lines", lines, dark);
        if (colour.VertexCount > 0) DollLook.Piece(part, "mouth", colour, colourMaterial);
        if (white.VertexCount > 0) DollLook.Piece(part, "marks", white, whiteMaterial);
    }

    // ---- earrings ----

    public static void Earrings(Node part, DollSkeleton s, EarringKind kind, Material m, Material accent)
    {
        var (c, r) = BodyChains.HeadShape(s);
        var head = Only(Head);
        var metal = new SkinMeshBuilder(s);
        var stone = new SkinMeshBuilder(s);
        foreach (float x in new[] { -1f, 1f })
        {
            // The ear point: just outside the side of the head, 0.04 below its centre. Pieces are
            // built from here downwards, and flat ones spread in y and z so that they face
            // sideways.
            var lobe = c + new Vector3(x * (r.X * 0.96f + 0.012f), -0.04f, -0.006f);
            switch (kind)
            {
                case EarringKind.Stud:
                    stone.Ellipsoid(lobe, new Vector3(0.006f, 0.008f, 0.008f), head, rings: 6, segments: 10);
                    break;
                case EarringKind.Hoop:
                    // The ring's centre is one radius below the ear point, so bead 0 sits on the
                    // lobe itself (-0.022 + 0.022 = 0) and bead 7 hangs lowest, at -0.044.
                    for (int i = 0; i < 14; i++)
                    {
                        float a = i / 14f * MathF.Tau;
                        metal.Ellipsoid(lobe + new Vector3(0, -0.022f + 0.022f * MathF.Cos(a), 0.022f * MathF.Sin(a)), new Vector3(0.004f, 0.004f, 0.004f), head, rings: 4, segments: 6);
                    }
                    break;
                case EarringKind.Drop:
                    // The chain ends at -0.03, exactly where the stone begins: its centre is at
                    // -0.042 and its height radius is 0.012. Changing one length means changing
                    // the other.
                    Chain(metal, lobe, lobe + new Vector3(0, -0.03f, 0), 4, 0.003f, head);
                    stone.Ellipsoid(lobe + new Vector3(0, -0.042f, 0), new Vector3(0.008f, 0.012f, 0.008f), head, rings: 6, segments: 10);
                    break;
                case EarringKind.Star:
                    metal.Ellipsoid(lobe, new Vector3(0.004f, 0.004f, 0.004f), head, rings: 4, segments: 6);
                    foreach (float a in new[] { 0f, MathF.PI / 2.5f, 2 * MathF.PI / 2.5f, 3 * MathF.PI / 2.5f, 4 * MathF.PI / 2.5f })
                        stone.Box(lobe + new Vector3(0, -0.024f, 0) + new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * 0.007f, new Vector3(0.004f, 0.014f, 0.005f), head,
                            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a));
                    Chain(metal, lobe, lobe + new Vector3(0, -0.016f, 0), 2, 0.0025f, head);
                    break;
                case EarringKind.Pearl:
                    metal.Ellipsoid(lobe, new Vector3(0.004f, 0.004f, 0.004f), head, rings: 4, segments: 6);
                    stone.Ellipsoid(lobe + new Vector3(0, -0.016f, 0), new Vector3(0.011f, 0.011f, 0.011f), head, rings: 8, segments: 12);
                    break;
                case EarringKind.Tassel:
                    metal.Ellipsoid(lobe + new Vector3(0, -0.008f, 0), new Vector3(0.006f, 0.008f, 0.006f), head, rings: 5, segments: 8);
                    for (int i = 0; i < 5; i++)
                        stone.Box(lobe + new Vector3(0, -0.04f, (i - 2) * 0.003f), new Vector3(0.0025f, 0.05f, 0.0025f), head);
                    break;
                case EarringKind.Heart:
                    Chain(metal, lobe, lobe + new Vector3(0, -0.014f, 0), 2, 0.0025f, head);
                    foreach (float dz in new[] { -0.006f, 0.006f })
                        stone.Ellipsoid(lobe + new Vector3(0, -0.022f, dz), new Vector3(0.005f, 0.008f, 0.008f), head, rings: 5, segments: 8);
                    stone.Box(lobe + new Vector3(0, -0.028f, 0), new Vector3(0.008f, 0.012f, 0.012f), head, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4));
                    break;
                case EarringKind.Crystal:
                    Chain(metal, lobe, lobe + new Vector3(0, -0.012f, 0), 2, 0.0025f, head);
                    stone.Box(lobe + new Vector3(0, -0.03f, 0), new Vector3(0.01f, 0.022f, 0.022f), head, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4));
                    break;
            }
        }
        // A stud is a stone alone and leaves the metal builder empty.
        if (metal.VertexCount > 0) DollLook.Piece(part, "metal", metal, m);
        DollLook.Piece(part, "stone", stone, accent);
    }

    // ---- rings ----

    /// <summary>A ring on the hand of <paramref name="side"/>'s finger: a band round it and a setting on top.</summary>
    public static void FingerRing(Node part, DollSkeleton s, char side, int style, Material band, Material gem)
    {
        float x = side == 'L' ? -1 : 1;
        float k = s.IsGirl ? 0.9f : 1f;
        var wrist = s.At(Side(side, "Hand"));
        var finger = Only(Side(side, "Finger0"));
        // The same tilt as the Finger0 shape of a glove, so that the band lies square round the
        // finger.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var at = wrist + new Vector3(-x * 0.004f, -0.052f * k, 0.042f * k);
        var b = new SkinMeshBuilder(s);
        // An odd style has a thicker band, 0.008 instead of 0.006. With the setting chosen by
        // style % 4 below, styles repeat after four: style 5 has the thick band and the square
        // stone, just like style 1.
        b.Ellipsoid(at, new Vector3(0.018f, 0.006f + style % 2 * 0.002f, 0.018f) * k, finger, rings: 4, segments: 14, rotation: tilt);
        DollLook.Piece(part, "band", b, band);
        var g = new SkinMeshBuilder(s);
        // The setting sits on the side of the finger that faces the body: minus the outward sign,
        // scaled like the hand so that it stays on the band's surface.
        var top = at + new Vector3(-x * 0.016f * k, 0, 0.004f);
        switch (style % 4)
        {
            case 0: g.Ellipsoid(top, new Vector3(0.008f, 0.008f, 0.008f), finger, rings: 6, segments: 10); break;
            case 1: g.Box(top, new Vector3(0.008f, 0.012f, 0.012f), finger, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4)); break;
            case 2:
                foreach (float dz in new[] { -0.004f, 0.004f }) g.Ellipsoid(top + new Vector3(0, 0.003f, dz), new Vector3(0.005f, 0.006f, 0.006f), finger, rings: 5, segments: 8);
                g.Box(top + new Vector3(0, -0.002f, 0), new Vector3(0.006f, 0.008f, 0.008f), finger, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4));
                break;
            default:
                foreach (float dy in new[] { -0.006f, 0f, 0.006f }) g.Ellipsoid(top + new Vector3(0, dy, 0), new Vector3(0.0045f, 0.0045f, 0.0045f), finger, rings: 4, segments: 8);
                break;
        }
        DollLook.Piece(part, "gem", g, gem);
    }

    // ---- tails ----

    public static void Tail(Node part, DollSkeleton s, TailKind kind, Material m, Material tip)
    {
        var pelvis = Only(Pelvis);
        // The tail grows from just below hip height, at the back of the body; a girl's root lies
        // 0.01 further back.
        var root = new Vector3(0, s.Hip - 0.03f, -0.1f - (s.IsGirl ? 0.01f : 0));
        var body = new SkinMeshBuilder(s);
        var end = new SkinMeshBuilder(s);
        // Gives tail points relative to the root, with positive numbers going back and down.
        // P(0.23f, -0.22f) is thus 0.23 behind the root and 0.22 above it, which is how the cat
        // and squirrel tails rise.
        Vector3 P(float back, float down, float side = 0) => root + new Vector3(side, -down, -back);
        switch (kind)
        {
            case TailKind.Cat:
                // Points and radii are parallel lists: Curve reads one radius per point, so a
                // point added without a radius fails on the index. The tip is placed on the last
                // point.
                Curve(body, [P(0, 0), P(0.08f, 0.12f), P(0.16f, 0.18f), P(0.24f, 0.08f), P(0.27f, -0.12f), P(0.23f, -0.22f)], [0.022f, 0.02f, 0.018f, 0.017f, 0.016f, 0.012f], pelvis);
                end.Ellipsoid(P(0.23f, -0.22f), new Vector3(0.014f, 0.014f, 0.014f), pelvis, rings: 6, segments: 10);
                break;
            case TailKind.Fox:
            case TailKind.Wolf:
            {
                bool fox = kind == TailKind.Fox;
                // Fox and wolf follow the same line with different thickness. The ripple varies
                // the radius by up to 8 percent round and along the tail, which gives a furry
                // outline.
                Curve(body, [P(0, 0), P(0.08f, 0.06f), P(0.18f, 0.16f), P(0.28f, 0.22f), P(0.36f, 0.2f)], fox ? [0.03f, 0.06f, 0.075f, 0.06f, 0.02f] : [0.03f, 0.05f, 0.06f, 0.05f, 0.02f], pelvis,
                    (a, v) => 1 + 0.08f * MathF.Sin(a * 7 + v * 9));
                end.Ellipsoid(P(0.33f, 0.21f), new Vector3(0.04f, 0.035f, 0.05f) * (fox ? 1f : 0.8f), pelvis, rings: 8, segments: 12);
                break;
            }
            case TailKind.Bunny:
                body.Ellipsoid(P(0.035f, 0.02f), new Vector3(0.055f, 0.05f, 0.05f), pelvis, rings: 10, segments: 14, bump: (a, lat) => 1 + 0.08f * MathF.Sin(a * 8) * MathF.Cos(lat * 5));
                end.Ellipsoid(P(0.07f, 0.02f), new Vector3(0.02f, 0.02f, 0.015f), pelvis, rings: 6, segments: 10);
                break;
            case TailKind.Devil:
                Curve(body, [P(0, 0), P(0.06f, 0.16f), P(0.14f, 0.3f), P(0.26f, 0.34f), P(0.34f, 0.26f)], [0.011f, 0.01f, 0.009f, 0.008f, 0.007f], pelvis);
                // A thin square turned past its corner by a further 0.5 radians, so that the point
                // of the spade follows the direction of the tail's end.
                end.Box(P(0.36f, 0.24f), new Vector3(0.008f, 0.05f, 0.05f), pelvis, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4 + 0.5f));
                break;
            case TailKind.Dragon:
                Curve(body, [P(0, 0), P(0.1f, 0.2f), P(0.22f, 0.4f), P(0.36f, 0.52f), P(0.46f, 0.56f)], [0.05f, 0.042f, 0.032f, 0.02f, 0.006f], pelvis);
                for (int i = 0; i < 5; i++)
                {
                    float t = i / 5f;
                    // Spikes stand on a straight line close to the tail's curve. As t goes from 0
                    // to 0.8 the tail gets thinner, so the upward offset falls from 0.045 to 0.017
                    // and the spike size from 0.028 to about 0.0146, keeping them on its back.
                    var at = Vector3.Lerp(P(0.04f, 0.08f), P(0.4f, 0.51f), t) + new Vector3(0, 0.035f * (1 - t) + 0.01f, 0.02f * (1 - t));
                    end.Box(at, new Vector3(0.006f, 0.028f * (1 - t * 0.6f), 0.028f * (1 - t * 0.6f)), pelvis, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4));
                }
                break;
            case TailKind.Squirrel:
                Curve(body, [P(0, 0), P(0.07f, 0.04f), P(0.12f, -0.08f), P(0.12f, -0.26f), P(0.06f, -0.4f), P(0.0f, -0.38f)], [0.03f, 0.05f, 0.07f, 0.075f, 0.06f, 0.03f], pelvis,
                    (a, v) => 1 + 0.07f * MathF.Sin(a * 8 + v * 11));
                end.Ellipsoid(P(0.12f, -0.2f), new Vector3(0.03f, 0.06f, 0.03f), pelvis, rings: 6, segments: 10);
                break;
            case TailKind.Piggy:
            {
                var points = new List<Vector3>();
                var radii = new List<float>();
                for (int i = 0; i <= 12; i++)
                {
                    // Thirteen points wind 1.4 turns round a circle of radius 0.02 while moving
                    // back 0.007 each. Subtracting 0.02 makes the first point level with the root,
                    // where cos is 1.
                    float a = i / 12f * MathF.Tau * 1.4f;
                    points.Add(P(0.03f + i * 0.007f, 0.02f * MathF.Cos(a) - 0.02f, 0.02f * MathF.Sin(a)));
                    radii.Add(0.009f);
                }
                Curve(body, [.. points], [.. radii], pelvis);
                end.Ellipsoid(P(0.11f, 0.0f, 0.0f), new Vector3(0.01f, 0.01f, 0.01f), pelvis, rings: 5, segments: 8);
                break;
            }
        }
        DollLook.Piece(part, "tail", body, m);
        DollLook.Piece(part, "tip", end, tip);
    }

    // ---- held items ----

    /// <summary>An item held in the hand of <paramref name="side"/>: its grip sits in the palm and it is bound to the hand bone.</summary>
    public static void Held(Node part, DollSkeleton s, char side, HeldKind kind, Material m, Material accent)
    {
        string handBone = Side(side, "Hand");
        var hand = Only(handBone);
        float x = side == 'L' ? -1 : 1;
        float k = s.IsGirl ? 0.9f : 1f;
        var wrist = s.At(handBone);
        var grip = wrist + new Vector3(x * 0.002f, -0.075f * k, 0.03f);
        // The direction a held stick points: mostly forward and half as much upward, about 0.46
        // radians above level. Distances along it are measured from the grip, negative ones
        // reaching out behind the hand.
        var up = Vector3.Normalize(new Vector3(0, 0.5f, 1f));
        var body = new SkinMeshBuilder(s);
        var extra = new SkinMeshBuilder(s);
        switch (kind)
        {
            case HeldKind.Microphone:
                Stick(body, grip - up * 0.05f, grip + up * 0.1f, 0.024f, hand);
                // The head starts at 0.125 - 0.032 = 0.093 along the grip direction, before the
                // handle ends at 0.1, so the two overlap.
                extra.Ellipsoid(grip + up * 0.125f, new Vector3(0.032f, 0.032f, 0.032f), hand, rings: 8, segments: 12, bump: (a, lat) => 1 + 0.04f * MathF.Abs(MathF.Sin(a * 10)));
                break;
            case HeldKind.Wand:
                Stick(body, grip - up * 0.06f, grip + up * 0.2f, 0.012f, hand);
                var star = grip + up * 0.235f;
                for (int i = 0; i < 5; i++)
                {
                    float a = i / 5f * MathF.Tau;
                    // The blade's centre moves a fifth of a turn per step and the box turns by the
                    // same angle, negated because a positive turn about Z goes the other way. Each
                    // blade is 0.045 long with its centre 0.022 out, so the inner ends meet in the
                    // middle.
                    var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0);
                    extra.Box(star + dir * 0.022f, new Vector3(0.02f, 0.045f, 0.012f), hand, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a));
                }
                extra.Ellipsoid(star, new Vector3(0.024f, 0.024f, 0.012f), hand, rings: 6, segments: 10);
                break;
            case HeldKind.GlowStick:
                Stick(body, grip - up * 0.05f, grip + up * 0.04f, 0.026f, hand);
                // Starts where the handle ends, at 0.04, and goes into the other builder so that
                // the glowing part has the accent material.
                Stick(extra, grip + up * 0.04f, grip + up * 0.26f, 0.03f, hand);
                break;
            case HeldKind.Bouquet:
                Stick(body, grip - up * 0.07f, grip + up * 0.1f, 0.03f, hand);
                for (int i = 0; i < 7; i++)
                {
                    float a = i / 7f * MathF.Tau;
                    // The first flower's ring offset is multiplied by zero, which puts it in the
                    // middle; the other six keep their places on a ring divided by seven.
                    var at = grip + up * 0.15f + new Vector3(MathF.Sin(a) * 0.04f, MathF.Cos(a) * 0.035f, 0) * (i == 0 ? 0 : 1);
                    extra.Ellipsoid(at, new Vector3(0.03f, 0.03f, 0.028f), hand, rings: 6, segments: 10, bump: (b, lat) => 1 + 0.12f * MathF.Sin(b * 5));
                }
                break;
            case HeldKind.Balloon:
                // The string goes up, not along the grip direction. It ends at 0.5, just inside
                // the balloon, whose lowest point is 0.62 - 0.13 = 0.49.
                Chain(body, grip, grip + new Vector3(0, 0.5f, 0.05f), 16, 0.0025f, hand);
                extra.Ellipsoid(grip + new Vector3(0, 0.62f, 0.06f), new Vector3(0.11f, 0.13f, 0.11f), hand, rings: 12, segments: 16);
                break;
            case HeldKind.Lollipop:
                Stick(body, grip - up * 0.04f, grip + up * 0.16f, 0.009f, hand);
                extra.Ellipsoid(grip + up * 0.21f, new Vector3(0.06f, 0.06f, 0.014f), hand, rings: 8, segments: 18,
                    rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.46f));
                break;
            case HeldKind.Fan:
                Stick(body, grip - up * 0.03f, grip + up * 0.04f, 0.014f, hand);
                for (int i = -3; i <= 3; i++)
                {
                    // The right-hand turn applies first: each blade is spread by 0.22 radians
                    // about Z, then the whole fan is tilted about X. The offset of 0.07 is half a
                    // blade's length of 0.14, so the lower ends meet at the end of the stick.
                    var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.46f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.22f);
                    extra.Box(grip + up * 0.04f + Vector3.Transform(new Vector3(0, 0.07f, 0), rot), new Vector3(0.04f, 0.14f, 0.004f), hand, rot);
                }
                break;
            case HeldKind.Handbag:
            {
                // The bag hangs below the hand. Both straps run from the grip to its top edge,
                // 0.055 being half its height of 0.11, and the clasp at 0.032 lies just in front
                // of its face at 0.03.
                var bag = wrist + new Vector3(x * 0.01f, -0.2f * k, 0.02f);
                body.Box(bag, new Vector3(0.16f, 0.11f, 0.06f), hand);
                Chain(extra, grip + new Vector3(0, 0, -0.01f), bag + new Vector3(-0.05f, 0.055f, 0), 5, 0.004f, hand);
                Chain(extra, grip + new Vector3(0, 0, -0.01f), bag + new Vector3(0.05f, 0.055f, 0), 5, 0.004f, hand);
                extra.Box(bag + new Vector3(0, 0.02f, 0.032f), new Vector3(0.03f, 0.02f, 0.006f), hand);
                break;
            }
        }
        DollLook.Piece(part, "item", body, m);
        DollLook.Piece(part, "detail", extra, accent);
    }

    // ---- arm pieces ----

    public static void ArmPiece(Node part, DollSkeleton s, ArmKind kind, Material m, Material accent)
    {
        var band = new SkinMeshBuilder(s);
        var extra = new SkinMeshBuilder(s);
        foreach (char side in "LR")
        {
            float x = side == 'L' ? -1 : 1;
            var arm = BodyChains.Arm(s, side);
            // The anchor for the pieces on the upper arm. Its centre and radii put details on the
            // surface of the arm whatever the doll's build, and its bones tie them to the same
            // movement as the band there. The bands of Armlet, Ribbon, Feather, Studded and Light
            // are centred on this place: 1.05 to 1.35 gives 1.2.
            var mid = BodyChains.At(arm, 1.2f);
            switch (kind)
            {
                case ArmKind.Armlet:
                    band.Tube(BodyChains.Span(arm, 1.05f, 1.35f).Inflate(0.012f), segments: 16, steps: 1);
                    extra.Ellipsoid(mid.Centre + new Vector3(x * (mid.RadiusX + 0.014f), 0, 0), new Vector3(0.008f, 0.012f, 0.012f), mid.Bones, rings: 6, segments: 10);
                    break;
                case ArmKind.Ribbon:
                    band.Tube(BodyChains.Span(arm, 1.1f, 1.3f).Inflate(0.01f), segments: 16, steps: 1);
                    // Two loops, 0.022 to either side with a radius of 0.022, so they touch in the
                    // middle like a bow; the box after them is the hanging end.
                    foreach (float dz in new[] { -1f, 1f })
                        extra.Ellipsoid(mid.Centre + new Vector3(x * (mid.RadiusX + 0.016f), 0, dz * 0.022f), new Vector3(0.008f, 0.02f, 0.022f), mid.Bones, rings: 6, segments: 10);
                    extra.Box(mid.Centre + new Vector3(x * (mid.RadiusX + 0.014f), -0.04f, 0.008f), new Vector3(0.004f, 0.06f, 0.012f), mid.Bones);
                    break;
                case ArmKind.Feather:
                    band.Tube(BodyChains.Span(arm, 1.1f, 1.3f).Inflate(0.011f), segments: 16, steps: 1);
                    // Five feathers side by side, each turned 0.2 radians from its neighbour. The
                    // lean about Z takes the side's sign, so both arms mirror each other.
                    for (int i = -2; i <= 2; i++)
                        extra.Ellipsoid(mid.Centre + new Vector3(x * (mid.RadiusX + 0.03f), -0.05f, i * 0.015f), new Vector3(0.006f, 0.05f, 0.012f), mid.Bones, rings: 6, segments: 8,
                            rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * 0.35f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.2f));
                    break;
                case ArmKind.Studded:
                    band.Tube(BodyChains.Span(arm, 1.0f, 1.4f).Inflate(0.012f), segments: 16, steps: 1);
                    for (int i = 0; i < 8; i++)
                    {
                        // Studs stand every 45 degrees. Adding the margin to both radii follows
                        // the arm's oval section, and 0.014 against the band's 0.012 leaves them
                        // standing out.
                        float a = i / 8f * MathF.Tau;
                        extra.Ellipsoid(mid.Centre + new Vector3(MathF.Sin(a) * (mid.RadiusX + 0.014f), 0, MathF.Cos(a) * (mid.RadiusZ + 0.014f)), new Vector3(0.006f, 0.006f, 0.006f), mid.Bones, rings: 4, segments: 6);
                    }
                    break;
                case ArmKind.Warmer:
                    // The radius varies by 4 percent along the length, which gives the knitted
                    // ribs.
                    band.Tube(BodyChains.Span(arm, 2.3f, 3.95f).Inflate(0.012f), segments: 16, steps: 3, uRepeat: 2, radial: (a, v) => 1 + 0.04f * MathF.Sin(v * 30));
                    extra.Tube(BodyChains.Span(arm, 2.3f, 2.45f).Inflate(0.017f), segments: 16, steps: 1);
                    break;
                case ArmKind.Lace:
                    band.Tube(BodyChains.Span(arm, 1.2f, 3.4f).Inflate(0.008f), segments: 16, steps: 3, uRepeat: 3);
                    // The absolute sine gives ten outward scallops round the arm and no dents. The
                    // frill overlaps the sleeve's end, from 3.3 to 3.5 against 3.4, so no gap
                    // shows.
                    extra.Tube(BodyChains.Span(arm, 3.3f, 3.5f).Inflate(0.014f), segments: 22, steps: 1, radial: (a, v) => 1 + 0.12f * MathF.Abs(MathF.Sin(a * 5)));
                    break;
                case ArmKind.Chain:
                    for (int i = 0; i < 12; i++)
                    {
                        float a = i / 12f * MathF.Tau;
                        // The sine of twice the angle lets the chain rise and fall twice on its
                        // way round, by 0.01, so that it looks loose.
                        band.Ellipsoid(mid.Centre + new Vector3(MathF.Sin(a) * (mid.RadiusX + 0.01f), 0.01f * MathF.Sin(a * 2), MathF.Cos(a) * (mid.RadiusZ + 0.01f)), new Vector3(0.006f, 0.004f, 0.006f), mid.Bones, rings: 4, segments: 6);
                    }
                    extra.Ellipsoid(mid.Centre + new Vector3(x * (mid.RadiusX + 0.012f), -0.02f, 0), new Vector3(0.006f, 0.012f, 0.01f), mid.Bones, rings: 6, segments: 8);
                    break;
                case ArmKind.Light:
                    band.Tube(BodyChains.Span(arm, 1.05f, 1.35f).Inflate(0.012f), segments: 16, steps: 1);
                    foreach (float dy in new[] { -0.015f, 0.015f })
                        extra.Tube([mid.Shift(new Vector3(0, dy - 0.003f, 0)).Inflate(0.014f), mid.Shift(new Vector3(0, dy + 0.003f, 0)).Inflate(0.014f)], segments: 16, steps: 1);
                    break;
            }
        }
        DollLook.Piece(part, "band", band, m);
        if (extra.VertexCount > 0) DollLook.Piece(part, "detail", extra, accent);
    }

    // ---- specials ----

    /// <summary>Under-sleeves: long sleeves under the top, seen below short sleeves.</summary>
    public static void UnderSleeves(Node part, DollSkeleton s, Material m, Material cuff)
    {
        var sleeve = new SkinMeshBuilder(s);
        var end = new SkinMeshBuilder(s);
        foreach (char side in "LR")
        {
            var arm = BodyChains.Arm(s, side);
            // Inflated by only 0.006 so that it stays close to the arm beneath the top. The cuff
            // overlaps its end, from 3.7 to 3.9 against 3.85, and lies further out at 0.01.
            sleeve.Tube(BodyChains.Span(arm, 0.6f, 3.85f).Inflate(0.006f), segments: 14, steps: 3, uRepeat: 2);
            end.Tube(BodyChains.Span(arm, 3.7f, 3.9f).Inflate(0.01f), segments: 14, steps: 1);
        }
        DollLook.Piece(part, "sleeves", sleeve, m);
        DollLook.Piece(part, "cuffs", end, cuff);
    }

    /// <summary>A shoulder piece: epaulettes over both shoulders, or a small bird sitting on the right one.</summary>
    public static void Shoulder(Node part, DollSkeleton s, bool bird, Material m, Material accent)
    {
        var body = new SkinMeshBuilder(s);
        var extra = new SkinMeshBuilder(s);
        // The bird is built on the R shoulder only, the epaulettes on both.
        foreach (char side in bird ? "R" : "LR")
        {
            float x = side == 'L' ? -1 : 1;
            // Shared between the two bones, so the piece neither stays behind when the arm is
            // raised nor swings fully with it.
            var bones = Blend(Side(side, "Clavicle"), Side(side, "UpperArm"), 0.4f);
            var top = new Vector3(x * (s.ShoulderX - 0.03f), s.Shoulder + 0.04f, 0);
            if (!bird)
            {
                body.Ellipsoid(top, new Vector3(0.07f, 0.018f, 0.06f), bones, rings: 6, segments: 14);
                // Seven fringe strips along the outer rim: 0.065 out on a pad of radius 0.07, from
                // 0.048 behind to 0.048 in front.
                for (int i = -3; i <= 3; i++)
                    extra.Box(top + new Vector3(x * 0.065f, -0.025f, i * 0.016f), new Vector3(0.005f, 0.04f, 0.005f), bones);
            }
            else
            {
                // Raised so that the bird's body, 0.04 in height radius, rests just above the
                // shoulder point. Body, head and tail share the main material; beak and eyes go
                // into the accent builder.
                var at = top + new Vector3(-x * 0.01f, 0.045f, 0);
                body.Ellipsoid(at, new Vector3(0.035f, 0.04f, 0.045f), bones, rings: 8, segments: 12);
                body.Ellipsoid(at + new Vector3(0, 0.045f, 0.02f), new Vector3(0.026f, 0.026f, 0.026f), bones, rings: 8, segments: 12);
                body.Box(at + new Vector3(0, 0.01f, -0.05f), new Vector3(0.03f, 0.01f, 0.04f), bones, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f));
                extra.Box(at + new Vector3(0, 0.043f, 0.05f), new Vector3(0.01f, 0.01f, 0.02f), bones, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
                foreach (float dx in new[] { -0.012f, 0.012f })
                    extra.Ellipsoid(at + new Vector3(dx, 0.05f, 0.042f), new Vector3(0.004f, 0.004f, 0.003f), bones, rings: 4, segments: 6);
            }
        }
        DollLook.Piece(part, "main", body, m);
        DollLook.Piece(part, "detail", extra, accent);
    }

    /// <summary>A wrist piece on the right wrist: a watch, or a bracelet of beads.</summary>
    public static void Wrist(Node part, DollSkeleton s, bool watch, Material m, Material accent)
    {
        var arm = BodyChains.Arm(s, 'R');
        var at = BodyChains.At(arm, 3.85f);
        var band = new SkinMeshBuilder(s);
        var extra = new SkinMeshBuilder(s);
        if (watch)
        {
            band.Tube(BodyChains.Span(arm, 3.75f, 3.95f).Inflate(0.007f), segments: 16, steps: 1);
            // The watch face sits on the outer side of the wrist. Plain addition in x is enough
            // because only the R arm is used, where outward is positive.
            extra.Ellipsoid(at.Centre + new Vector3(at.RadiusX + 0.01f, 0, 0), new Vector3(0.008f, 0.018f, 0.018f), at.Bones, rings: 6, segments: 12);
        }
        else
            for (int i = 0; i < 12; i++)
            {
                // Twelve beads round the wrist's oval section; numbers 0, 3, 6 and 9 take the
                // accent material and the other eight the main one.
                float a = i / 12f * MathF.Tau;
                (i % 3 == 0 ? extra : band).Ellipsoid(at.Centre + new Vector3(MathF.Sin(a) * (at.RadiusX + 0.008f), 0, MathF.Cos(a) * (at.RadiusZ + 0.008f)),
                    new Vector3(0.0065f, 0.0065f, 0.0065f), at.Bones, rings: 4, segments: 8);
            }
        DollLook.Piece(part, "band", band, m);
        DollLook.Piece(part, "detail", extra, accent);
    }

    /// <summary>A leg piece: knee pads, or an anklet with a charm on the right ankle.</summary>
    public static void LegPiece(Node part, DollSkeleton s, bool pads, Material m, Material accent)
    {
        var main = new SkinMeshBuilder(s);
        var extra = new SkinMeshBuilder(s);
        foreach (char side in pads ? "LR" : "R")
        {
            var leg = BodyChains.Leg(s, side);
            if (pads)
            {
                var knee = BodyChains.At(leg, 2f);
                main.Tube(BodyChains.Span(leg, 1.85f, 2.25f).Inflate(0.02f), segments: 16, steps: 2);
                // The hard cap is pushed forward by the knee's own depth plus the pad's 0.02, so
                // half of it stands out of the pad on any leg.
                extra.Ellipsoid(knee.Centre + new Vector3(0, 0, knee.RadiusZ + 0.02f), new Vector3(0.04f, 0.05f, 0.016f), knee.Bones, rings: 6, segments: 12);
            }
            else
            {
                var ankle = BodyChains.At(leg, 3.85f);
                for (int i = 0; i < 14; i++)
                {
                    float a = i / 14f * MathF.Tau;
                    // The height term tilts the anklet: the front bead (a = 0) is 0.006 lower and
                    // the back one 0.006 higher, so it hangs towards the charm at the front.
                    main.Ellipsoid(ankle.Centre + new Vector3(MathF.Sin(a) * (ankle.RadiusX + 0.012f), -0.006f * MathF.Cos(a), MathF.Cos(a) * (ankle.RadiusZ + 0.012f)),
                        new Vector3(0.004f, 0.003f, 0.004f), ankle.Bones, rings: 3, segments: 6);
                }
                extra.Ellipsoid(ankle.Centre + new Vector3(0.006f, -0.02f, ankle.RadiusZ + 0.014f), new Vector3(0.008f, 0.008f, 0.005f), ankle.Bones, rings: 5, segments: 8);
            }
        }
        DollLook.Piece(part, "main", main, m);
        DollLook.Piece(part, "detail", extra, accent);
    }

    // ---- shapes ----

    /// <summary>A round stick from <paramref name="a"/> to <paramref name="b"/>, closed at both ends.</summary>
    private static void Stick(SkinMeshBuilder b, Vector3 a, Vector3 c, float radius, Influence[] bones) =>
        b.Tube([new Ring(a, radius, radius, bones), new Ring(c, radius, radius, bones)], segments: 12, steps: 1, capStart: true, capEnd: true);

    /// <summary>Beads from <paramref name="a"/> to <paramref name="b"/>: a chain or a string.</summary>
    private static void Chain(SkinMeshBuilder b, Vector3 a, Vector3 c, int beads, float radius, Influence[] bones)
    {
        // Both ends get a bead, so a count of 4 makes five. The count is also the divisor and must
        // be at least 1.
        for (int i = 0; i <= beads; i++)
            b.Ellipsoid(Vector3.Lerp(a, c, i / (float)beads), new Vector3(radius, radius, radius), bones, rings: 3, segments: 6);
    }

    /// <summary>A tube through points with a radius at each, closed at both ends.</summary>
    private static void Curve(SkinMeshBuilder b, Vector3[] points, float[] radii, Influence[] bones, Func<float, float, float>? radial = null) =>
        b.Tube(points.Select((p, i) => new Ring(p, radii[i], radii[i], bones)).ToArray(), segments: 14, steps: 3, capStart: true, capEnd: true, radial: radial);
}
