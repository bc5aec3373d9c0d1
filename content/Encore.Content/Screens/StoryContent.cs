/*
 * Paints the story's pictures, synthesises its voices, dresses its NPC dolls and packs the results
 * into named bundles. Add is the entry point: it walks the static tables, asks a painter or
 * builder for each asset and files it under a bundle path made from the asset's name. The painters
 * hand a drawing callback to ArtKit.Picture and share the helpers Stars, Beams and StageFloor,
 * which draw on the canvas in call order, so later calls cover earlier ones. A row's position in
 * Chapters or NpcPortraits also picks colours, and for chapters random seeds, so reordering those
 * tables changes the pictures. Random numbers come from fixed seeds, which keeps the layouts the
 * same from one run to the next.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Audio;
using Encore.Content.Authoring;
using Encore.Content.Dolls;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// What the story shows besides its panel: the chapter cards' pictures, the painted stage maps and the dialogue
/// backgrounds ("image/..."), the NPCs' portraits and models ("model/npc_..." on the layer "Player"), the card mask,
/// the atlas "Plot-3" (line-up job backgrounds), the chapter's voices
/// ("storysound/1"), and the two clip bundles the dialogue figures are animated from.
/// </summary>
public static class StoryContent
{
    /// <summary>The chapters' pictures: card picture, map picture, their colours and the map's landmark.</summary>
    public static readonly (string Card, string Map, uint Sky, uint Glow, string Landmark)[] Chapters =
    [
        ("chapter1", "chapter1_bg", 0xFF5FA2, 0xFFD45C, "music"),
        ("chapter2", "chapter2_bg", 0x5CE1FF, 0x7B5CFF, "star"),
        ("chapter3", "chapter3_bg", 0xFF8A5C, 0x5FD37A, "crown"),
    ];

    /// <summary>The dialogue scenes' backgrounds.</summary>
    public static readonly (string Name, uint Top, uint Bottom)[] Backgrounds =
    [
        ("bg_stage", 0x7B5CFF, 0x140F2A), ("bg_studio", 0x5CE1FF, 0x1A1436), ("bg_street", 0xFF8A5C, 0x2C2350),
    ];

    /// <summary>NPCs with a model (the ones without are drawn as portraits only).</summary>
    /// <summary>The NPCs' models, each with its own outfit: the wardrobe's model of hair, top, bottom and shoes it wears.</summary>
    public static readonly (string Model, int Sex, int[] Outfit)[] NpcModels =
    [
        ("npc_xiaoxing", 2, [2, 2, 2, 2]), ("npc_ahao", 1, [2, 2, 2, 2]),
        // The teacher dresses apart from the girl of her class: a bun, a cardigan, a long skirt and flats.
        ("npc_laoshi", 2, [5, 3, 4, 7]),
    ];

    /// <summary>
    /// The position matters as well as the name: Portrait takes its colours from the index, so
    /// inserting a name in the middle recolours the ones after it.
    /// </summary>
    public static readonly string[] NpcPortraits = ["npc_xiaoxing", "npc_ahao", "npc_laoshi"];

    /// <summary>The body clips the dialogue steps name, and the face clips.</summary>
    public static readonly string[] BodyClips = ["idle", "wave", "cheer", "think"];
    /// <summary>
    /// AddClips loops over this array, so a name added here gets its clip without further code. The
    /// body clips are written out there one by one instead.
    /// </summary>
    public static readonly string[] FaceClips = ["smile", "talk", "surprise"];

    /// <summary>
    /// Bundle paths are the asset's name behind a folder prefix, so chapter1 lands in
    /// "image/chapter1". A new row in one of the tables is packed without a change here.
    /// </summary>
    public static void Add(BundlePacker packer, Theme theme)
    {
        // Counts by index because both painters look their chapter up again by it and vary the
        // star field with it.
        for (int i = 0; i < Chapters.Length; i++)
        {
            var ch = Chapters[i];
            packer.Bundle("image/" + ch.Card).Add(ch.Card, ChapterCard(theme, ch.Card, i));
            packer.Bundle("image/" + ch.Map).Add(ch.Map, StageMap(theme, ch.Map, i));
        }
        foreach (var bg in Backgrounds) packer.Bundle("image/" + bg.Name).Add(bg.Name, Backdrop(theme, bg.Name, bg.Top, bg.Bottom));
        for (int i = 0; i < NpcPortraits.Length; i++)
            packer.Bundle("image/" + NpcPortraits[i]).Add(NpcPortraits[i], Portrait(theme, NpcPortraits[i], i));
        // The bundle path is lower case while the asset inside keeps its capital M, so the two
        // names are not interchangeable.
        packer.Bundle("image/mask_avatar_artist").Add("Mask_avatar_artist", RoomBattleTemplates.CardMask());
        var atlases = packer.Bundle("uiAtlasInfo/atlasinfo");
        AddAtlas(atlases, theme.Kit.Atlas("Plot-3",
            ("bj-pickteammemberdance-plot", "artist_bg_1"), ("bj-pickteammembermusic-plot", "artist_bg_2"), ("bj-pickteammemberperform-plot", "artist_bg_3")));
        // The reward icons' atlas "Item" is the bag's (RewardPanelTemplates).
        AddVoices(packer.Bundle("storysound/1"));
        AddClips(packer);
        AddNpcModels(packer);
    }

    /// <summary>
    /// The texture and its sheet go in under the same name, the texture's, so only their types tell
    /// the two apart.
    /// </summary>
    private static void AddAtlas(PackedBundle bundle, (Texture2D Texture, TextAsset Sheet) atlas) =>
        bundle.Add(atlas.Texture.Name, atlas.Texture).Add(atlas.Texture.Name, atlas.Sheet);

    // ---- sound ----

    /// <summary>The first stage's voices: a long greeting (2.7 s), a short answer (under 1 s) and the narration's chime.</summary>
    private static void AddVoices(PackedBundle bundle)
    {
        // Three pitches in hertz, repeated in turn until the 2.7 seconds are filled.
        bundle.Add("voice_hello", AudioClip.Load("voice_hello", Phrase(2.7f, 523.25f, 659.25f, 783.99f))!);
        // Pairs of pitch and seconds, with pitch 0 as the pause: 0.18 + 0.04 + 0.3 gives 0.52 s.
        bundle.Add("voice_yes", AudioClip.Load("voice_yes", ToneSynth.Notes((659.25f, 0.18f), (0f, 0.04f), (880f, 0.3f)))!);
        bundle.Add("voice_story", AudioClip.Load("voice_story", Phrase(1.6f, 392f, 493.88f, 587.33f))!);
    }

    // A spoken-looking phrase of short syllables over the three pitches, exactly the given length.
    private static byte[] Phrase(float seconds, params float[] pitches)
    {
        // Needs at least one pitch once seconds reaches 0.2, because the index is taken modulo the
        // number of pitches.
        var notes = new List<(float, float)>();
        float used = 0;
        // One syllable takes 0.2 s, 0.16 of tone and 0.04 of pause, and is added only if it fits
        // whole. For 2.7 s that makes 13 syllables, or 2.6 s, with the pitches repeating after the
        // third.
        for (int i = 0; used + 0.2f <= seconds; i++)
        {
            notes.Add((pitches[i % pitches.Length], 0.16f));
            notes.Add((0f, 0.04f));
            used += 0.2f;
        }
        // Fills the rest with silence so the clip keeps its length, about 0.1 s in the 2.7 s
        // phrase. The threshold stops a mere float rounding remainder from becoming a note.
        if (seconds - used > 0.001f) notes.Add((0f, seconds - used));
        return ToneSynth.Notes(notes.ToArray());
    }

    // ---- figures ----

    private static void AddClips(BundlePacker packer)
    {
        // Lower-cased before use, so the bundle's path has no capitals although the literal does.
        // The four clip names below repeat BodyClips by hand, so a name added to that array also
        // needs a line here.
        var bodies = packer.Bundle("StoryAnimationClipBundle/StoryAnimationClipBundle".ToLowerInvariant());
        bodies.Add("idle", DollMotions.IdleClip(2, "idle"));
        bodies.Add("wave", DollMotions.PoseClip(2, "wave"));
        bodies.Add("cheer", DollMotions.DanceClip(2, "cheer", 1));
        bodies.Add("think", DollMotions.PoseClip(1, "think"));
        var faces = packer.Bundle("AnimationBundle/FaceAnimation".ToLowerInvariant());
        // A face clip gets only its name and a length of 1 here; no curves are set on it.
        foreach (var face in FaceClips) faces.Add(face, new AnimationClip { Name = face, Length = 1f });
    }

    /// <summary>The NPCs' models: a dressed doll of their sex on the layer "Player", with its animator.</summary>
    private static void AddNpcModels(BundlePacker packer)
    {
        // The outfit holds the model numbers for slots 1 to 4 in that order and must have four
        // entries, or the slot loop runs past its end.
        foreach (var (model, sex, outfit) in NpcModels)
        {
            // One look per NPC, passed to the body and to each worn piece. Its texture and
            // material lists are read only after dressing, when they are packed below.
            var look = new DollLook();
            var doll = DollBody.Build(sex, look);
            doll.Name = model;
            var avatar = doll.GetComponent<DollAvatar>()!;
            foreach (int slot in new[] { 1, 2, 3, 4 })
            {
                // Falls back to model 1 of the slot if the wanted one is not in the wardrobe, and
                // leaves the slot bare if that is missing too. For npc_laoshi slot 1 asks for
                // model 5 and slot 4 for model 7.
                if ((DollWardrobe.Find(sex, slot, outfit[slot - 1]) ?? DollWardrobe.Find(sex, slot, 1)) is not { } piece) continue;
                var worn = piece.Template(look);
                // The piece is hung under the doll before it is bound to the avatar, and being a
                // child is also what lets SetLayer and the mesh search below reach it.
                worn.SetParent(doll, false);
                avatar.Bind(worn);
            }
            // Runs after dressing, since it sets the layer only on nodes that are already in the
            // tree.
            SetLayer(doll, Encore.UISceneStatrLobby.PlayerLayer);
            var bundle = packer.Bundle("model/" + model);
            foreach (var texture in look.Textures) bundle.Add(texture.Name, texture);
            foreach (var material in look.Materials) bundle.Add(material.Name, material);
            // Materials that the look does not list are collected by reference, so one shared by
            // several meshes is added once, while two equal but separate ones are both kept.
            var extra = new HashSet<object>(ReferenceEqualityComparer.Instance);
            // Inactive nodes are included so that a part which starts hidden still has its mesh
            // packed. A renderer without a mesh would throw here.
            foreach (var skin in doll.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            {
                bundle.Add(skin.Mesh!.Name, skin.Mesh);
                if (skin.Material is { } m && !look.Materials.Contains(m) && extra.Add(m)) bundle.Add(m.Name, m);
            }
            // The doll itself goes in under the model's name, with its full path as well, next to
            // the textures, materials and meshes it uses.
            bundle.Add(model, doll, "model/" + model);
        }
    }

    /// <summary>
    /// Walks the whole subtree, because setting the layer on a node does not itself touch the
    /// children's Layer.
    /// </summary>
    private static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children) SetLayer(child, layer);
    }

    // ---- pictures ----

    /// <summary>A chapter's card picture: a lit stage under its sky, the chapter's landmark glowing above it.</summary>
    public static Texture2D ChapterCard(Theme t, string name, int index)
    {
        // The index must be a valid row of Chapters, while the name only labels the picture. It is
        // not checked that the two belong together.
        var ch = Chapters[index];
        return ArtKit.Picture(name, 480, 560, (c, r) =>
        {
            var sky = Color.FromRgb(ch.Sky);
            var glow = Color.FromRgb(ch.Glow);
            using var back = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(sky, 0.95f)), Sk(t.Violet), Sk(t.PanelDark)) };
            c.DrawRect(r, back);
            // The count is also the random seed in Stars, so the chapters get 40, 47 and 54 stars,
            // each in a pattern of its own.
            Stars(c, r, 40 + index * 7, new SKColor(255, 255, 255, 170));
            using var light = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.Top + r.Height * 0.32f), r.Width * 0.55f,
                    [Sk(glow, 0.85f), Sk(glow, 0f)], null, SKShaderTileMode.Clamp),
            };
            // On the 560 high card the light's centre is about 179 down, and the landmark's box
            // runs from 90 to 270, so the glow sits right behind the icon.
            c.DrawRect(r, light);
            Beams(c, r, glow);
            KitIcons.Draw(c, ch.Landmark, new SKRect(r.MidX - 90, r.Top + 90, r.MidX + 90, r.Top + 270), Sk(t.Text), 5f, Sk(glow, 0.6f));
            StageFloor(c, r, t, sky);
            // Drawn after the floor so the head stands in front of it: its box ends 110 above the
            // bottom, while the floor's top is about 123 above. The modulo keeps to the first
            // three artist colours even with more chapters.
            ArtKit.ArtistHead(c, new SKRect(r.MidX - 70, r.Bottom - 250, r.MidX + 70, r.Bottom - 110), sky, Color.FromRgb(ArtKit.ArtistColours[index % 3].Hair), t);
        });
    }

    /// <summary>A chapter's stage map: a night town under its sky, a winding road of lights for the stages to stand on.</summary>
    public static Texture2D StageMap(Theme t, string name, int index)
    {
        var ch = Chapters[index];
        return ArtKit.Picture(name, 960, 540, (c, r) =>
        {
            var sky = Color.FromRgb(ch.Sky);
            var glow = Color.FromRgb(ch.Glow);
            // Darkest at the top and brightest at the bottom, which sets the dark houses off
            // against the sky's colour.
            using var back = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(t.PanelDark), Sk(Shade(t.Violet, 0.8f)), Sk(Shade(sky, 0.7f))) };
            c.DrawRect(r, back);
            Stars(c, r, 90 + index * 11, new SKColor(255, 255, 255, 150));
            // The Solid blur style keeps the disc itself full and adds the glow only outside its
            // edge.
            using var moon = new SKPaint { IsAntialias = true, Color = Sk(glow, 0.9f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 12) };
            c.DrawCircle(r.Right - 140, r.Top + 90, 46, moon);
            // Width, height and windows all draw from this one sequence, so an added or reordered
            // call to Next changes the houses that follow.
            var random = new Random(7 + index);
            // Houses start 38 apart from -20 to 930 and are 30 to 79 wide, so many overlap and
            // even the narrowest last one reaches the right edge at 960.
            for (int i = 0; i < 26; i++)
            {
                float w = 30 + random.Next(50), h = 60 + random.Next(150), x = i * 38 - 20;
                // Three shades in turn, 0.7, 0.9 and 1.1, so that overlapping neighbours can be
                // told apart.
                using var house = new SKPaint { IsAntialias = true, Color = Sk(Shade(t.PanelDark, 0.7f + 0.2f * (i % 3)), 1f) };
                c.DrawRect(new SKRect(x, r.Bottom - 120 - h, x + w, r.Bottom), house);
                using var window = new SKPaint { Color = Sk(glow, 0.75f) };
                // Each of three window places, 22 apart from 20 below the roof, is lit with a
                // chance of two in three.
                for (int k = 0; k < 3; k++)
                    if (random.Next(3) > 0) c.DrawRect(new SKRect(x + 8, r.Bottom - 110 - h + 22 * k + 10, x + 16, r.Bottom - 110 - h + 22 * k + 20), window);
            }
            using var road = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 34, StrokeCap = SKStrokeCap.Round, Color = Sk(t.Panel, 0.95f) };
            using var builder = new SKPathBuilder();
            builder.MoveTo(new SKPoint(60, r.Bottom - 90));
            builder.CubicTo(new SKPoint(260, r.Bottom - 20), new SKPoint(320, r.MidY + 20), new SKPoint(480, r.MidY + 40));
            // The first control point continues the line of the previous curve, a step of (160,
            // 20) on both sides of the joint, so the road bends without a kink at the middle.
            builder.CubicTo(new SKPoint(640, r.MidY + 60), new SKPoint(700, r.Top + 150), new SKPoint(900, r.Top + 170));
            using var path = builder.Detach();
            c.DrawPath(path, road);
            using var dash = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Sk(glow, 0.9f),
                PathEffect = SKPathEffect.CreateDash([18, 16], 0),
            };
            // The same path is stroked twice: a road 34 wide, then dashes 6 wide on top, 18 long
            // with gaps of 16.
            c.DrawPath(path, dash);
            // Laid over the finished town last, so it also darkens the feet of the houses and the
            // low start of the road. The clear colour is given twice to hold the darkening back to
            // the lower part.
            using var fog = new SKPaint { Shader = Vertical(r, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), Sk(t.PanelDark, 0.6f)) };
            c.DrawRect(r, fog);
        });
    }

    /// <summary>A dialogue background: a stage seen from the seats, its curtains and lights in the scene's colours.</summary>
    public static Texture2D Backdrop(Theme t, string name, uint top, uint bottom)
    {
        return ArtKit.Picture(name, 960, 540, (c, r) =>
        {
            var a = Color.FromRgb(top);
            using var back = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(a, 0.8f)), Sk(Color.FromRgb(bottom))) };
            c.DrawRect(r, back);
            Beams(c, r, a);
            // The accent colour stands at both sides and fades to clear in the middle, leaving the
            // view between the curtains open.
            using var curtain = new SKPaint { IsAntialias = true, Shader = Horizontal(r, Sk(Shade(t.Accent, 0.55f)), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), Sk(Shade(t.Accent, 0.55f))) };
            c.DrawRect(r, curtain);
            using var valance = new SKPaint { IsAntialias = true, Color = Sk(Shade(t.Accent, 0.45f)) };
            // Ovals 100 wide stand 80 apart, so they overlap by 20 and span -10 to 970. Their tops
            // lie above the picture, and only the lower curves show as scallops.
            for (int i = 0; i < 12; i++) c.DrawOval(new SKRect(i * 80 - 10, -40, i * 80 + 90, 60), valance);
            StageFloor(c, r, t, a);
            // Only the strip from 60 below the top to the middle is passed in, and Stars uses the
            // upper 60 percent of it, so the stars end at about 186 of 540. The fixed count gives
            // the backdrops the same pattern.
            Stars(c, new SKRect(r.Left, r.Top + 60, r.Right, r.MidY), 30, new SKColor(255, 255, 255, 120));
        });
    }

    /// <summary>An NPC's portrait: head and shoulders on a round light.</summary>
    public static Texture2D Portrait(Theme t, string name, int index)
    {
        // Starts one entry further on in the colour table and wraps at its end, so any index from
        // 0 up is valid.
        var (stage, hair) = ArtKit.ArtistColours[(index + 1) % ArtKit.ArtistColours.Length];
        return ArtKit.Picture(name, 256, 256, (c, r) => ArtKit.ArtistHead(c, SKRect.Inflate(r, -4, -4), Color.FromRgb(stage), Color.FromRgb(hair), t));
    }

    /// <summary>
    /// The count doubles as the seed: the same count and rectangle give the same stars. They stay
    /// in the upper 60 percent of the rectangle, with radii from 0.8 up to 2.6.
    /// </summary>
    private static void Stars(SKCanvas c, SKRect r, int count, SKColor colour)
    {
        var random = new Random(count);
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        for (int i = 0; i < count; i++)
            c.DrawCircle(r.Left + (float)random.NextDouble() * r.Width, r.Top + (float)random.NextDouble() * r.Height * 0.6f, 0.8f + (float)random.NextDouble() * 1.8f, paint);
    }

    /// <summary>
    /// Three beams, 40 wide at the top and 240 at the bottom, fading out on the way down. The outer
    /// two lean outwards by 40: in a 960 wide picture the left one runs from 172 to 212 at the top
    /// and from 32 to 272 at the bottom.
    /// </summary>
    private static void Beams(SKCanvas c, SKRect r, Color colour)
    {
        for (int i = -1; i <= 1; i++)
        {
            using var beam = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(colour, 0.35f), Sk(colour, 0f)) };
            using var builder = new SKPathBuilder();
            float x = r.MidX + i * r.Width * 0.3f;
            builder.MoveTo(new SKPoint(x - 20, r.Top));
            builder.LineTo(new SKPoint(x + 20, r.Top));
            builder.LineTo(new SKPoint(x + 120 + i * 40, r.Bottom));
            builder.LineTo(new SKPoint(x - 120 + i * 40, r.Bottom));
            builder.Close();
            using var path = builder.Detach();
            c.DrawPath(path, beam);
        }
    }

    /// <summary>
    /// The oval reaches 20 past both sides and 12 percent of the height below the bottom, so only
    /// its upper arc is seen as the stage edge. At a height of 540 it begins at about 421.
    /// </summary>
    private static void StageFloor(SKCanvas c, SKRect r, Theme t, Color colour)
    {
        var floor = new SKRect(r.Left - 20, r.Bottom - r.Height * 0.22f, r.Right + 20, r.Bottom + r.Height * 0.12f);
        using var paint = new SKPaint { IsAntialias = true, Shader = Vertical(floor, Sk(Shade(colour, 0.7f)), Sk(t.PanelDark)) };
        c.DrawOval(floor, paint);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Sk(t.Gold, 0.7f) };
        c.DrawOval(floor, rim);
    }
}
