/*
 * Builds the fixed catalogue of wearable models for both dolls and turns any entry into a node
 * tree on demand. The static list is filled once: Build adds the main clothes and accessories
 * through its local function P, then hands P to AddSmallPieces for the smaller slots. Each entry
 * stores numbers, names and a delegate, so no geometry or cloth exists until Template runs that
 * delegate with a fresh node, the skeleton for the entry's sex and the caller's look. Sex, slot
 * and model together form the key that Find searches by and that asset names and fashion ids are
 * derived from.
 */
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using static Encore.Content.Dolls.DollLook;

namespace Encore.Content.Dolls;

/// <summary>
/// One wearable model: its slot, number and sex give its asset name ("coat_02_2_0005"); the fashion row carries
/// its names, the slots it excludes and its effects.
/// </summary>
public sealed record PartModel(int Sex, int Slot, int Model, string Name, string English, Action<Node, DollSkeleton, DollLook> Build,
    string[]? Mutex = null, (string Effect, string Joint)[]? Effects = null, int Charm = 10)
{
    /// <summary>
    /// The position in this array is the slot number, so an entry may be renamed but not moved or
    /// removed. Slots 0 and 20 to 24 are blank placeholders that keep "neck" at 25. The words don't
    /// match the contents everywhere: expressions use slot 7, "head", while glasses use slot 11,
    /// "face", and tails use slot 17, "hip". A slot above 28 would throw when the asset name is
    /// read.
    /// </summary>
    public static readonly string[] SlotNames = ["", "hair", "coat", "pant", "shoes", "suit", "hand", "head", "shirt", "sock", "hat", "face", "wing",
        "leftcane", "rightcane", "shoulder", "wrist", "hip", "arm", "leg", "", "", "", "", "", "neck", "ear", "leftfinger", "rightfinger"];

    /// <summary>
    /// Pads the slot to two digits and the model to four, leaving the sex bare: the boys' third hat
    /// gives "hat_10_1_0003". Two entries with the same sex, slot and model would share this name,
    /// so the triple has to stay unique.
    /// </summary>
    public string AssetName => $"{SlotNames[Slot]}_{Slot:00}_{Sex}_{Model:0000}";

    /// <summary>The fashion id: the first piece of each main slot keeps the table's original ids (the starting clothes).</summary>
    public int FashionId => Model == 1 && Slot is >= 1 and <= 4 ? 2000000 + Sex * 10000 + Slot : 2000000 + Sex * 10000 + Slot * 100 + Model;

    /// <summary>
    /// Runs the entry's delegate against a new root node, so each call yields a separate tree and
    /// repeats the building work. The look is supplied here rather than stored, which lets one
    /// catalogue entry be built for different looks.
    /// </summary>
    public Node Template(DollLook look)
    {
        // The root carries the asset name, and the delegate adds to this node in place. It returns
        // nothing, so whatever it builds has to be attached to the node it is given.
        var node = Tree.Node(AssetName);
        Build(node, DollSkeleton.For(Sex), look);
        return node;
    }
}

/// <summary>Every wearable model of both sexes: at least eight per main slot and sex, eight of every other tab of the shop and bag per sex, and the hats, glasses, wings and neckwear.</summary>
public static class DollWardrobe
{
    /// <summary>
    /// Effect name that both wing models attach to the Spine joint. Being public constants, this
    /// and the star effect are copied into other assemblies when those are compiled, so a changed
    /// value needs dependants rebuilt.
    /// </summary>
    public const string WingEffect = "ef_fashion_feather01";
    /// <summary>
    /// Effect name used by four suits: the boys' gold stage suit and the girls' evening gown, idol
    /// stage dress and ball gown. They attach it to the Spine joint too.
    /// </summary>
    public const string StarEffect = "ef_fashion_star01";

    /// <summary>
    /// Slot numbers written as strings. The exclusion is stated from both sides: coats and trousers
    /// name the suit slot here, and suits name slots 2 and 3 below. Change the two together, or the
    /// relation becomes one-sided. Both arrays must also stay above All, because static
    /// initialisers run in textual order and Build would otherwise store null in place of them.
    /// </summary>
    private static readonly string[] CoatMutex = ["5"];
    /// <summary>
    /// One array instance is shared by the suits, as the one above is by coats and trousers, so
    /// writing to an element would change the exclusions of every entry holding it.
    /// </summary>
    private static readonly string[] SuitMutex = ["2", "3"];

    /// <summary>
    /// Filled when the class is initialised and not rebuilt afterwards. Find scans it from the
    /// start, so a duplicate key would hide the later entry, and a key that isn't present gives
    /// null. The order is the order of the calls in Build.
    /// </summary>
    public static IReadOnlyList<PartModel> All { get; } = Build();

    /// <summary>
    /// Creates the list in a fixed sequence: hair, coats, trousers and skirts, shoes, suits,
    /// accessories for each sex, then the small pieces. The delegates are only stored here, so an
    /// error inside one shows up when that model is built, not when the catalogue is.
    /// </summary>
    private static List<PartModel> Build()
    {
        var list = new List<PartModel>();
        // Adds one entry and fills in what follows from its slot. Exclusions come from the slot
        // alone, with null for slots other than 2, 3 and 5. A charm of zero or less means "work it
        // out" as 10 + slot × 5 + model × 3: the first hair gets 10 + 5 + 3 = 18, the eighth suit
        // 10 + 25 + 24 = 59 and the first neckpiece 10 + 125 + 3 = 138. High slots therefore score
        // high unless a charm is passed.
        void P(int sex, int slot, int model, string name, string en, Action<Node, DollSkeleton, DollLook> build, (string, string)[]? fx = null, int charm = 0) =>
            list.Add(new PartModel(sex, slot, model, name, en, build, slot switch { 2 or 3 => CoatMutex, 5 => SuitMutex, _ => null }, fx,
                charm > 0 ? charm : 10 + slot * 5 + model * 3));

        // ---- hair ----
        (HairKind, int, string, string)[] boyHair =
        [
            (HairKind.Crop, 0x2A2220, "清新短发", "Fresh short hair"), (HairKind.SideSwept, 0x6B4226, "侧分刘海", "Side-swept fringe"),
            (HairKind.Spiky, 0xE8C15A, "金色刺猬头", "Golden spikes"), (HairKind.Quiff, 0x3D2B1F, "飞机头", "Quiff"),
            (HairKind.Curly, 0x1E1A1A, "蓬松卷发", "Fluffy curls"), (HairKind.Shaggy, 0xC9CCD6, "银色碎发", "Silver shag"),
            (HairKind.Ridge, 0xD8343C, "红色莫西干", "Red ridge"), (HairKind.TopKnot, 0x27305A, "蓝黑丸子头", "Blue-black top knot"),
        ];
        (HairKind, int, string, string)[] girlHair =
        [
            (HairKind.Long, 0x5A3A26, "甜美长发", "Sweet long hair"), (HairKind.Bob, 0x1E1A1E, "黑色波波头", "Black bob"),
            (HairKind.Ponytail, 0xF0D27A, "金色马尾", "Golden ponytail"), (HairKind.TwinTails, 0xF48FB8, "粉色双马尾", "Pink twin tails"),
            (HairKind.Bun, 0x4A2E22, "可爱丸子头", "Cute bun"), (HairKind.Pixie, 0xC8B8E8, "薰衣草短发", "Lavender pixie"),
            (HairKind.Wavy, 0xB8432E, "红色波浪", "Red waves"), (HairKind.SideTail, 0x3A5BC8, "蓝色侧马尾", "Blue side tail"),
        ];
        // Walks both hair tables in step, so each needs at least eight rows: a shorter one throws,
        // and a ninth row would be ignored until this bound is raised. Models count from 1, hence
        // i + 1, and reordering rows changes which hair a saved model number means.
        for (int i = 0; i < 8; i++)
        {
            // Unpacked into locals of the loop body because the delegate runs long after the loop.
            // These are new variables on each pass, whereas a delegate reading i itself would find
            // 8 by then and index past the table.
            var (bk, bc, bn, be) = boyHair[i];
            P(1, 1, i + 1, bn, be, (n, s, l) => ClothKit.Hair(n, s, bk, l.Cloth(Rgb(bc))));
            var (gk, gc, gn, ge) = girlHair[i];
            P(2, 1, i + 1, gn, ge, (n, s, l) => ClothKit.Hair(n, s, gk, l.Cloth(Rgb(gc))));
        }

        // ---- coats ----
        P(1, 2, 1, "白色衬衫", "White T-shirt", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xF2F2F0)), Trim: l.Cloth(Rgb(0xD0D4DC)))));
        // In these rows n is the node to fill, s the skeleton and l the look. Colours pass through
        // l.Cloth when the model is built, so the look has a say in each material. Style options
        // that aren't named keep the defaults of TopStyle.
        P(1, 2, 2, "灰色连帽衫", "Grey hoodie", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x8A8E96)), Sleeve.Long, 0.85f, 0.028f, Hood: true, Pocket: true, Trim: l.Cloth(Rgb(0x6E727A)))));
        // Front takes a cloth of its own, separate from the body's, while Collar and Buttons are
        // plain switches.
        P(1, 2, 3, "机车夹克", "Biker jacket", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x22252B)), Sleeve.Long, 0.9f, 0.03f, Collar: true, Front: l.Cloth(Rgb(0xE6E6E6)), Buttons: true)));
        // A patterned cloth takes the base colour, the pattern, the pattern's colour and a number.
        // The trim reuses the base navy without the stripes, so the edges stay plain.
        P(1, 2, 4, "海军条纹毛衣", "Navy striped jumper", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x24305E), Pattern.Stripes, Rgb(0xF0F0F0), 2), Sleeve.Long, 0.9f, 0.025f, Trim: l.Cloth(Rgb(0x24305E)))));
        P(1, 2, 5, "红色背心", "Red vest top", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xD23A3A)), Sleeve.None, 0.95f, 0.014f, Trim: l.Cloth(Rgb(0xF2F2F2)))));
        // SleeveMaterial gives the sleeves a different cloth from the body, here cream against
        // green. The striped trim repeats the body's green as its second colour, so the two have
        // to be changed together to keep matching.
        P(1, 2, 6, "棒球夹克", "Varsity jacket", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x1F6B45)), Sleeve.Long, 0.95f, 0.032f, SleeveMaterial: l.Cloth(Rgb(0xF1EDE0)), Trim: l.Cloth(Rgb(0xF2C14E), Pattern.Stripes, Rgb(0x1F6B45)), Collar: true, Buttons: true)));
        P(1, 2, 7, "格子衬衫", "Checked shirt", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xB8312F), Pattern.Checks, Rgb(0x2A1A1A), 2), Sleeve.Elbow, 0.9f, 0.02f, Collar: true, Buttons: true)));
        // SkirtTo is given as a height in the doll's space, not a length: the boy's knee at 0.49
        // plus 0.08 puts the hem at 0.57. Naming the boy's skeleton directly agrees with s only
        // because this row is for sex 1; a girls' copy should measure from s, whose knee is at
        // about 0.46.
        P(1, 2, 8, "驼色长风衣", "Camel trench coat", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xC39A6B)), Sleeve.Long, 0.9f, 0.035f, Collar: true, Buttons: true, SkirtTo: DollSkeleton.Boy.Knee + 0.08f, Trim: l.Cloth(Rgb(0x7A5A3A)))));

        // Model 1 of slots 1 to 4 gets a short fashion id without the slot × 100 part: this row is
        // 2020002, while the crop top below is 2020202. Moving another garment into model 1 would
        // make it the starting coat under the same id.
        P(2, 2, 1, "粉色上衣", "Pink T-shirt", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xF7A8C4)), Trim: l.Cloth(Rgb(0xFFFFFF)))));
        P(2, 2, 2, "露脐短上衣", "Crop top", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x2E2E3A)), Sleeve.Short, 3.4f, 0.014f, Trim: l.Cloth(Rgb(0xF25C9A)))));
        // The knit uses a slightly darker shade of the base cream as its second colour, and Front
        // adds a contrasting pink cloth.
        P(2, 2, 3, "奶油针织开衫", "Cream cardigan", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xF1E4C8), Pattern.Knit, Rgb(0xE0CFAE), 3), Sleeve.Long, 0.85f, 0.03f, Buttons: true, Front: l.Cloth(Rgb(0xF6B8C8)))));
        P(2, 2, 4, "水手条纹衫", "Sailor top", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xF4F6FA), Pattern.Stripes, Rgb(0x3A62B8), 2), Sleeve.Short, 1.1f, 0.018f, Collar: true, Trim: l.Cloth(Rgb(0x203C80)))));
        // Sleeve shapes come from the Sleeve enum. Puff appears on girls' pieces only: this
        // blouse, the idol stage dress and the ball gown.
        P(2, 2, 5, "泡泡袖衬衫", "Puff-sleeve blouse", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xFFFFFF)), Sleeve.Puff, 1.4f, 0.016f, Collar: true, Trim: l.Cloth(Rgb(0xE86A8A)), Buttons: true)));
        P(2, 2, 6, "紫色连帽衫", "Lilac hoodie", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xB79CE0)), Sleeve.Long, 0.8f, 0.03f, Hood: true, Pocket: true, Trim: l.Cloth(Rgb(0x9078C0)))));
        P(2, 2, 7, "黑色皮夹克", "Black leather jacket", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x1A1A20)), Sleeve.Long, 1.3f, 0.028f, Collar: true, Front: l.Cloth(Rgb(0xC0305A)), Buttons: true)));
        // White serves as both the dot colour and the trim, passed to two separate Cloth calls, so
        // recolouring one leaves the other as it was.
        P(2, 2, 8, "红色波点衫", "Red polka-dot blouse", (n, s, l) => ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xD8283E), Pattern.Dots, Rgb(0xFFFFFF), 2), Sleeve.Elbow, 1.2f, 0.018f, Collar: true, Trim: l.Cloth(Rgb(0xFFFFFF)))));

        // ---- trousers and skirts ----
        P(1, 3, 1, "牛仔长裤", "Blue jeans", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x3F5F9A), Pattern.Denim, Rgb(0x34507F), 3), Band: l.Cloth(Rgb(0x6B4A2A)))));
        // Loose runs from 0.004 on the leggings to 0.04 on the space suit, so close-fitting
        // trousers such as these sit near the bottom of the range. Rows that omit it take the
        // default of BottomStyle.
        P(1, 3, 2, "黑色修身裤", "Black slim trousers", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x1F2026)), Loose: 0.008f)));
        // LegEnd is what sets shorts apart from long trousers here; it is given on the three short
        // pairs (these, the girls' white shorts and the football kit) and left at its default
        // elsewhere.
        P(1, 3, 3, "卡其短裤", "Khaki shorts", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xC8B07A)), LegEnd: 1.6f, Flare: 0.012f, Pockets: true)));
        P(1, 3, 4, "运动长裤", "Track pants", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x1E2A5A)), Loose: 0.016f, Stripe: l.Cloth(Rgb(0xFFFFFF)), Band: l.Cloth(Rgb(0xFFFFFF)))));
        P(1, 3, 5, "工装裤", "Cargo trousers", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x5B6A3A)), Loose: 0.02f, Pockets: true)));
        // Flare and Loose are independent settings: this pair sets both, while the khaki shorts
        // above set only Flare and the cargo trousers only Loose.
        P(1, 3, 6, "灰色阔腿裤", "Grey wide-leg trousers", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x8C8C92)), Flare: 0.05f, Loose: 0.02f)));
        P(1, 3, 7, "格纹西裤", "Plaid trousers", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x5A4A6A), Pattern.Checks, Rgb(0x2A2236), 3))));
        P(1, 3, 8, "白色休闲裤", "White chinos", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xEDEBE4)), Band: l.Cloth(Rgb(0x3A2A1E)))));

        // Skirts share slot 3 and the same builder with trousers, and BottomKind.Skirt selects the
        // shape. Each skirt then gives Length and Flare in place of the leg settings. Because of
        // the shared slot, a skirt excludes suits just as trousers do.
        P(2, 3, 1, "百褶短裙", "Pleated skirt", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xE88AAE), Pattern.Checks, Rgb(0xC25A86), 2), BottomKind.Skirt, Length: 0.32f, Flare: 0.06f, Pleats: true)));
        P(2, 3, 2, "修身牛仔裤", "Skinny jeans", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x4A6AA8), Pattern.Denim, Rgb(0x3A5688), 3), Loose: 0.007f)));
        P(2, 3, 3, "牛仔迷你裙", "Denim mini skirt", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x5578B8), Pattern.Denim, Rgb(0x3E5E98), 3), BottomKind.Skirt, Length: 0.24f, Flare: 0.025f)));
        // Among the skirts of this slot Length runs from 0.24 on the denim mini to 0.82 here, and
        // the suits go up to 0.94 for the two full-length gowns.
        P(2, 3, 4, "碎花长裙", "Floral maxi skirt", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xF3E6B0), Pattern.Dots, Rgb(0xE2708A), 3), BottomKind.Skirt, Length: 0.82f, Flare: 0.1f)));
        P(2, 3, 5, "白色短裤", "White shorts", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xF6F6F6)), LegEnd: 1.2f, Flare: 0.015f, Band: l.Cloth(Rgb(0xE0A0B8)))));
        P(2, 3, 6, "黑色打底裤", "Black leggings", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x202024)), Loose: 0.004f)));
        P(2, 3, 7, "喇叭裤", "Flared trousers", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xC98A4A)), Flare: 0.06f, Loose: 0.01f)));
        // Layers is set together with a wide Flare, 0.13 against 0.06 for the pleated skirt. The
        // idol stage dress and the ball gown combine the two in the same way.
        P(2, 3, 8, "粉色蓬蓬裙", "Pink tutu", (n, s, l) => ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xF9B7D0)), BottomKind.Skirt, Length: 0.3f, Flare: 0.13f, Layers: true, Band: l.Cloth(Rgb(0xFFD6E6)))));

        // ---- shoes ----
        P(1, 4, 1, "帆布鞋", "Canvas trainers", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0xF4F4F4)), ShoeKind.Trainer, l.Cloth(Rgb(0xB8BCC4)), l.Cloth(Rgb(0x3A6AD8)))));
        // ShoeStyle takes the main cloth, the kind and a second cloth, with a third cloth that is
        // optional. This row leaves the third out, and the trainers above supply it.
        P(1, 4, 2, "黑色短靴", "Black boots", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0x1E1C1C)), ShoeKind.Boot, l.Cloth(Rgb(0x3A3030)))));
        P(1, 4, 3, "红色高帮鞋", "Red high-tops", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0xC8282E)), ShoeKind.Boot, l.Cloth(Rgb(0xF4F4F4)))));
        P(1, 4, 4, "棕色乐福鞋", "Brown loafers", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0x6A3E22)), ShoeKind.Loafer, l.Cloth(Rgb(0x2A1A10)))));
        P(1, 4, 5, "蓝色跑鞋", "Blue runners", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0x2F6BD8)), ShoeKind.Trainer, l.Cloth(Rgb(0xFFFFFF)), l.Cloth(Rgb(0xF2D23A)))));
        P(1, 4, 6, "黄色工装靴", "Yellow work boots", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0xD8A23A)), ShoeKind.TallBoot, l.Cloth(Rgb(0x4A3420)))));
        // The pattern belongs to the main cloth only; the second cloth repeats the pale check
        // colour as a plain material.
        P(1, 4, 7, "棋盘格板鞋", "Checkerboard slip-ons", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0x1A1A1A), Pattern.Checks, Rgb(0xF0F0F0), 2), ShoeKind.Trainer, l.Cloth(Rgb(0xF0F0F0)))));
        // The kind decides the shape, whatever the name suggests: these trainers are built as
        // ShoeKind.Platform, like the girls' platform sneakers.
        P(1, 4, 8, "绿色运动鞋", "Green trainers", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0x3AA860)), ShoeKind.Platform, l.Cloth(Rgb(0xF4F4F4)), l.Cloth(Rgb(0x1E5A32)))));

        P(2, 4, 1, "小白鞋", "White sneakers", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0xFAFAFA)), ShoeKind.Trainer, l.Cloth(Rgb(0xE6E0E8)), l.Cloth(Rgb(0xF28AB0)))));
        // The same kinds serve both sexes, since the builder receives the skeleton that matches
        // the row. Heel and Flat are used by girls' rows only, Loafer by a boys' row only.
        P(2, 4, 2, "黑色踝靴", "Black ankle boots", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0x1E1C20)), ShoeKind.Boot, l.Cloth(Rgb(0x3A3036)))));
        P(2, 4, 3, "红色高跟鞋", "Red heels", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0xD0203A)), ShoeKind.Heel, l.Cloth(Rgb(0x40101A)))));
        P(2, 4, 4, "粉色芭蕾鞋", "Pink ballet flats", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0xF6B6CC)), ShoeKind.Flat, l.Cloth(Rgb(0xE090A8)), l.Cloth(Rgb(0xFFFFFF)))));
        P(2, 4, 5, "棕色长靴", "Tall brown boots", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0x7A4A2A)), ShoeKind.TallBoot, l.Cloth(Rgb(0x3A2414)))));
        P(2, 4, 6, "厚底松糕鞋", "Platform sneakers", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0xB8A0E8)), ShoeKind.Platform, l.Cloth(Rgb(0xFFFFFF)), l.Cloth(Rgb(0x6A4AB8)))));
        P(2, 4, 7, "玛丽珍鞋", "Mary Janes", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0x141418)), ShoeKind.Flat, l.Cloth(Rgb(0x2A2A30)), l.Cloth(Rgb(0xD8D8E0)))));
        // The sequins take a paler silver than the base so that they show against it, and the
        // other cloth is a darker plain grey.
        P(2, 4, 8, "银色高跟鞋", "Silver heels", (n, s, l) => ClothKit.Shoes(n, s, new ShoeStyle(l.Cloth(Rgb(0xC8CCD8), Pattern.Sequins, Rgb(0xF4F6FF), 2), ShoeKind.Heel, l.Cloth(Rgb(0x8A8E9A)))));

        // ---- suits: one piece over the body, instead of a coat and trousers ----
        P(1, 5, 1, "黑色礼服", "Black tuxedo", (n, s, l) =>
        {
            // A suit is one entry built by two calls into the same node, which is why wearing it
            // has to displace both the coat and the trousers. The cloth colour is written out in
            // each call, so recolouring a suit means editing both halves.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x16161C)), Sleeve.Long, 0.7f, 0.03f, Collar: true, Front: l.Cloth(Rgb(0xF6F6F6)), Buttons: true));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x16161C)), Stripe: l.Cloth(Rgb(0x3A3A48))));
        });
        P(1, 5, 2, "红色运动套装", "Red tracksuit", (n, s, l) =>
        {
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xC8242C)), Sleeve.Long, 0.9f, 0.03f, Collar: true, Front: l.Cloth(Rgb(0xFFFFFF))));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xC8242C)), Loose: 0.018f, Stripe: l.Cloth(Rgb(0xFFFFFF))));
        });
        P(1, 5, 3, "橙色连体服", "Orange jumpsuit", (n, s, l) =>
        {
            // Top and bottom use the same orange to read as one garment. Pocket belongs to the top
            // and Pockets to the bottom; they are separate options of separate styles.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xE87A2A)), Sleeve.Elbow, 1.0f, 0.026f, Collar: true, Pocket: true));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xE87A2A)), Loose: 0.02f, Pockets: true, Band: l.Cloth(Rgb(0x3A3A3A))));
        });
        P(1, 5, 4, "藏青长袍", "Navy robe", (n, s, l) =>
        {
            // The hem height of 0.2 falls between the boy's ankle at 0.085 and his knee at 0.49,
            // far lower than the trench coat's 0.57. Trousers in the same navy are still built
            // below, so the legs are covered under the robe.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x1E2A5A), Pattern.Knit, Rgb(0x28386E), 2), Sleeve.Long, 0.9f, 0.035f, Collar: true, SkirtTo: 0.2f, Trim: l.Cloth(Rgb(0xE2C060))));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x1E2A5A)), Loose: 0.015f));
        });
        P(1, 5, 5, "蓝色球衣", "Blue football kit", (n, s, l) =>
        {
            // The shirt and the shorts have different base colours; the white trim here is what
            // ties them together.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x2A64D0), Pattern.Stripes, Rgb(0x1E4AA0), 1), Sleeve.Short, 0.8f, 0.028f, Trim: l.Cloth(Rgb(0xFFFFFF))));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xFFFFFF)), LegEnd: 1.5f, Flare: 0.02f, Loose: 0.03f));
        });
        P(1, 5, 6, "金色舞台装", "Gold stage suit", (n, s, l) =>
        {
            // The effect list after this delegate attaches the star effect to the Spine joint. No
            // charm is passed, so the effect adds nothing to it: slot 5, model 6 gives 10 + 25 +
            // 18 = 53.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xE2B23A), Pattern.Sequins, Rgb(0xFFF0A0), 3), Sleeve.Long, 0.85f, 0.03f, Collar: true, Front: l.Cloth(Rgb(0x16161C))));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x16161C)), Stripe: l.Cloth(Rgb(0xE2B23A))));
        }, [(StarEffect, DollSkeleton.Spine)]);
        P(1, 5, 7, "学院制服", "School uniform", (n, s, l) =>
        {
            // The jacket and the trousers are separate cloths, so only the trousers carry checks.
            // Front holds the red panel.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x202A4A)), Sleeve.Long, 0.8f, 0.032f, Collar: true, Front: l.Cloth(Rgb(0xB82A30)), Buttons: true, Pocket: true));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x6A6A72), Pattern.Checks, Rgb(0x4A4A52), 3)));
        });
        P(1, 5, 8, "白色宇航服", "White space suit", (n, s, l) =>
        {
            // Bulk comes from both halves: this fourth argument, 0.05, and the Loose of 0.04 below
            // are the largest values of their kind in the catalogue.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xF0F0F4)), Sleeve.Long, 0.9f, 0.05f, Collar: true, Front: l.Cloth(Rgb(0xE05A2A)), Pocket: true));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xF0F0F4)), Loose: 0.04f, Band: l.Cloth(Rgb(0x8A8E9A)), Pockets: true));
        });

        P(2, 5, 1, "黄色吊带裙", "Yellow sundress", (n, s, l) =>
        {
            // A dress is a sleeveless top plus a skirt in the same colour, with no separate dress
            // builder. The white trim above and the white band below have to be kept in step by
            // hand.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xF6D25A)), Sleeve.None, 1.7f, 0.014f, Trim: l.Cloth(Rgb(0xFFFFFF))));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xF6D25A)), BottomKind.Skirt, Length: 0.48f, Flare: 0.09f, Band: l.Cloth(Rgb(0xFFFFFF))));
        });
        P(2, 5, 2, "红色晚礼服", "Red evening gown", (n, s, l) =>
        {
            // No trim is given, unlike the other sleeveless dress, so the gold comes from the
            // skirt's band alone.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xB8142E)), Sleeve.None, 1.7f, 0.012f));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xB8142E)), BottomKind.Skirt, Length: 0.94f, Flare: 0.12f, Band: l.Cloth(Rgb(0xE8C060))));
        }, [(StarEffect, DollSkeleton.Spine)]);
        P(2, 5, 3, "偶像舞台裙", "Idol stage dress", (n, s, l) =>
        {
            // The bodice is plain pink and only the skirt has sequins over that pink, so the two
            // halves share a base colour but not a material.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xF46AA8)), Sleeve.Puff, 1.7f, 0.016f, Collar: true, Trim: l.Cloth(Rgb(0xFFFFFF)), Buttons: true));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xF46AA8), Pattern.Sequins, Rgb(0xFFC8E0), 3), BottomKind.Skirt, Length: 0.3f, Flare: 0.12f, Layers: true, Band: l.Cloth(Rgb(0xFFFFFF))));
        }, [(StarEffect, DollSkeleton.Spine)]);
        P(2, 5, 4, "水手服", "Sailor uniform", (n, s, l) =>
        {
            // The navy trim equals the skirt's colour, which links the white top to it. Front adds
            // the red.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xF6F8FC)), Sleeve.Long, 1.3f, 0.018f, Collar: true, Trim: l.Cloth(Rgb(0x1E2E66)), Front: l.Cloth(Rgb(0xD0283A))));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x1E2E66)), BottomKind.Skirt, Length: 0.34f, Flare: 0.06f, Pleats: true));
        });
        P(2, 5, 5, "绿色连体裤", "Green jumpsuit", (n, s, l) =>
        {
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x3A8A5A)), Sleeve.Short, 1.0f, 0.02f, Collar: true, Buttons: true));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x3A8A5A)), Flare: 0.04f, Band: l.Cloth(Rgb(0xE8D8A0))));
        });
        P(2, 5, 6, "蓝色旗袍", "Blue qipao", (n, s, l) =>
        {
            // The same dotted cloth is described twice, once for each half, and all of its
            // arguments must match or the pattern changes at the join.
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x2A4AA8), Pattern.Dots, Rgb(0xE8D080), 3), Sleeve.Short, 1.7f, 0.012f, Collar: true, Trim: l.Cloth(Rgb(0xE8D080))));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x2A4AA8), Pattern.Dots, Rgb(0xE8D080), 3), BottomKind.Skirt, Length: 0.78f, Flare: 0.02f));
        });
        P(2, 5, 7, "紫色运动套装", "Purple tracksuit", (n, s, l) =>
        {
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0x7A4AC8)), Sleeve.Long, 0.9f, 0.028f, Collar: true, Front: l.Cloth(Rgb(0xFFFFFF))));
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0x7A4AC8)), Loose: 0.018f, Stripe: l.Cloth(Rgb(0xFFFFFF))));
        });
        P(2, 5, 8, "公主礼服", "Princess ball gown", (n, s, l) =>
        {
            ClothKit.Top(n, s, new TopStyle(l.Cloth(Rgb(0xC8A8F0)), Sleeve.Puff, 1.7f, 0.014f, Trim: l.Cloth(Rgb(0xFFFFFF))));
            // The widest skirt in the catalogue, with a Flare of 0.24, twice that of the evening
            // gown at the same Length of 0.94.
            ClothKit.Bottom(n, s, new BottomStyle(l.Cloth(Rgb(0xC8A8F0), Pattern.Sequins, Rgb(0xEEE0FF), 3), BottomKind.Skirt, Length: 0.94f, Flare: 0.24f, Layers: true, Band: l.Cloth(Rgb(0xFFFFFF))));
        }, [(StarEffect, DollSkeleton.Spine)]);

        // ---- accessories ----
        for (int sex = 1; sex <= 2; sex++)
        {
            // Declared inside the loop so that each pass has its own copy. The delegates below
            // read it when a model is built, and testing the loop variable there would see 3,
            // making both sexes come out as boys.
            bool girl = sex == 2;
            // The third argument selects the hat's shape and matches the model number in these
            // three rows. Names are chosen now, as the entry is created, while colours are chosen
            // later inside the delegate.
            P(sex, 10, 1, girl ? "粉色棒球帽" : "黑色棒球帽", girl ? "Pink cap" : "Black cap", (n, s, l) => ClothKit.Hat(n, s, 1, l.Cloth(girl ? Rgb(0xF49AB8) : Rgb(0x22242A)), l.Cloth(Rgb(0xFFFFFF))));
            // Both sexes share the name, but the knit has its own colour pair for each.
            P(sex, 10, 2, "针织毛线帽", "Knitted beanie", (n, s, l) => ClothKit.Hat(n, s, 2, l.Cloth(girl ? Rgb(0xF2E6D0) : Rgb(0xC0392B), Pattern.Knit, girl ? Rgb(0xE0D0B0) : Rgb(0x9A2A20), 3), l.Cloth(Rgb(0xFFFFFF))));
            P(sex, 10, 3, girl ? "草编遮阳帽" : "绅士礼帽", girl ? "Straw sun hat" : "Top hat", (n, s, l) => ClothKit.Hat(n, s, 3, l.Cloth(girl ? Rgb(0xE8D29A) : Rgb(0x18181E)), l.Cloth(girl ? Rgb(0xE8607A) : Rgb(0xB8283A))));
            // The flag is the only shape choice between the two pairs of glasses: false for the
            // round pair, true for the sunglasses.
            P(sex, 11, 1, "圆框眼镜", "Round glasses", (n, s, l) => ClothKit.Glasses(n, s, false, l.Cloth(Rgb(0x3A2A20)), l.Cloth(Rgb(0xDDEEF8))));
            P(sex, 11, 2, "酷黑墨镜", "Sunglasses", (n, s, l) => ClothKit.Glasses(n, s, true, l.Cloth(Rgb(0x101014)), l.Cloth(Rgb(0x202838))));
            // Passes an explicit charm of 60, which replaces the slot formula; that would have
            // given 73 here and 76 for the night wings. Both pairs therefore have equal charm, and
            // both carry the feather effect on the Spine joint.
            P(sex, 12, 1, "天使之翼", "Angel wings", (n, s, l) => ClothKit.Wings(n, s, false, l.Cloth(Rgb(0xFAFAFF))), [(WingEffect, DollSkeleton.Spine)], 60);
            P(sex, 12, 2, "暗夜蝠翼", "Night wings", (n, s, l) => ClothKit.Wings(n, s, true, l.Cloth(Rgb(0x4A2A6A))), [(WingEffect, DollSkeleton.Spine)], 60);
            // The flag picks the scarf, and the necklace below passes false. The scarf uses the
            // same plaid for both cloths, so its colours appear twice and need changing in both
            // places.
            P(sex, 25, 1, "格纹围巾", "Plaid scarf", (n, s, l) => ClothKit.Neckwear(n, s, true, l.Cloth(Rgb(0xC8342E), Pattern.Checks, Rgb(0x2A2A40), 2), l.Cloth(Rgb(0xC8342E), Pattern.Checks, Rgb(0x2A2A40), 2)));
            P(sex, 25, 2, "珍珠项链", "Pearl necklace", (n, s, l) => ClothKit.Neckwear(n, s, false, l.Cloth(Rgb(0xF6F2EA)), l.Cloth(Rgb(0xE8C060))));
        }
        // P is converted to an Adder here, so the small pieces land in the same list and follow
        // the same exclusion rule.
        AddSmallPieces(P);
        // Holds 242 entries, 121 for each sex: 40 main pieces, 9 hats, glasses, wings and
        // neckpieces, and 72 small pieces.
        return list;
    }

    /// <summary>
    /// A named delegate is needed because an Action can't declare optional parameters. Calls made
    /// through it use the defaults and parameter names written here, not those of P, so the two
    /// signatures should be kept alike; the small pieces rely on both by passing charm by name and
    /// leaving out fx.
    /// </summary>
    private delegate void Adder(int sex, int slot, int model, string name, string en, Action<Node, DollSkeleton, DollLook> build, (string, string)[]? fx = null, int charm = 0);

    /// <summary>
    /// Gloves, socks and expressions, and the accessories of the earring, ring, tail, held, arm and special tabs: eight
    /// of each tab and sex (rings four a hand, held items six in the right hand and two in the left, the specials two
    /// of each of their four slots).
    /// </summary>
    private static void AddSmallPieces(Adder P)
    {
        // Replaces the slot-based charm for small pieces, giving 15 for model 1 up to 36 for model
        // 8 in any slot. Without it, the first right-hand ring in slot 28 would score 10 + 140 + 3
        // = 153.
        static int Charm(int model) => 12 + model * 3;
        for (int sex = 1; sex <= 2; sex++)
        {
            // Also read inside delegates that run later, so it must stay a local of the loop body,
            // one for each sex.
            bool girl = sex == 2;
            // Here s is the sex number, unlike in Build, where it names the skeleton. The
            // delegates in this method call the skeleton sk to keep the two apart.
            int s = sex;
            // Fills in the sex and the flat charm. It passes no effects, so small pieces have
            // none, and none of the slots used here is 2, 3 or 5, so they exclude nothing.
            void Add(int slot, int model, string name, string en, Action<Node, DollSkeleton, DollLook> build) => P(s, slot, model, name, en, build, charm: Charm(model));

            // ---- gloves (6) ----
            (GloveKind, int, Pattern, int, string, string)[] gloves = girl
                ?
                [
                    (GloveKind.Short, 0xFFFFFF, Pattern.Plain, 0xF4A8C0, "白色短手套", "White gloves"), (GloveKind.Long, 0x1A1A22, Pattern.Plain, 0x1A1A22, "黑色长手套", "Black opera gloves"),
                    (GloveKind.Cuffed, 0xF6B8D0, Pattern.Plain, 0xFFFFFF, "粉色蕾丝手套", "Pink lace gloves"), (GloveKind.Mitten, 0xE8D8F8, Pattern.Knit, 0xC8B0E8, "薰衣草连指手套", "Lavender mittens"),
                    (GloveKind.Fingerless, 0x2A2A30, Pattern.Plain, 0xE8285A, "露指手套", "Fingerless gloves"), (GloveKind.Long, 0xC8142E, Pattern.Sequins, 0xFF6A7A, "红色亮片长手套", "Red sequin gloves"),
                    (GloveKind.Boxing, 0xF46AA8, Pattern.Plain, 0xFFFFFF, "粉色拳击手套", "Pink boxing gloves"), (GloveKind.Cuffed, 0xC8CCD8, Pattern.Sequins, 0xF4F6FF, "银色礼服手套", "Silver gloves"),
                ]
                :
                [
                    (GloveKind.Short, 0xFFFFFF, Pattern.Plain, 0xD0D4DC, "白色礼仪手套", "White dress gloves"), (GloveKind.Fingerless, 0x1E1C1C, Pattern.Plain, 0x8A8E96, "皮质露指手套", "Leather fingerless gloves"),
                    (GloveKind.Cuffed, 0x6A3E22, Pattern.Plain, 0x2A1A10, "棕色皮手套", "Brown leather gloves"), (GloveKind.Mitten, 0xC0392B, Pattern.Knit, 0xF0F0F0, "红色毛线手套", "Red knitted mittens"),
                    (GloveKind.Boxing, 0xD0202A, Pattern.Plain, 0xFFFFFF, "红色拳击手套", "Red boxing gloves"), (GloveKind.Short, 0x2F6BD8, Pattern.Plain, 0xF2D23A, "蓝色运动手套", "Blue sports gloves"),
                    (GloveKind.Long, 0x16161C, Pattern.Plain, 0xE2B23A, "黑色骑士手套", "Black gauntlets"), (GloveKind.Cuffed, 0xE2B23A, Pattern.Sequins, 0xFFF0A0, "金色舞台手套", "Gold stage gloves"),
                ];
            // The table chosen for this sex needs eight rows, and a row's position becomes its
            // model number. Inserting a row in the middle would renumber the gloves after it.
            for (int i = 0; i < 8; i++)
            {
                var (kind, main, pattern, trim, name, en) = gloves[i];
                // The trim colour does double duty: it colours the trim cloth and, when the glove
                // is patterned, the pattern as well. The lavender mittens, for example, are
                // knitted in 0xE8D8F8 and 0xC8B0E8 and trimmed with the latter. A plain glove
                // passes null for the pattern colour.
                Add(6, i + 1, name, en, (n, sk, l) => AccessoryKit.Gloves(n, sk, kind, l.Cloth(Rgb(main), pattern, pattern == Pattern.Plain ? null : Rgb(trim), 3), l.Cloth(Rgb(trim))));
            }

            // ---- expressions (7) ----
            (FaceKind, string, string)[] faces =
            [
                (FaceKind.Squint, "眯眼笑", "Happy squint"), (FaceKind.Wink, "俏皮眨眼", "Wink"), (FaceKind.Surprised, "惊讶", "Surprised"),
                (FaceKind.Starry, "星星眼", "Starry eyes"), (FaceKind.Tongue, "吐舌头", "Tongue out"), (FaceKind.Shy, "害羞", "Shy"),
                (FaceKind.Cool, "酷酷的", "Cool"), (girl ? FaceKind.Hearts : FaceKind.Teary, girl ? "爱心眼" : "感动落泪", girl ? "Heart eyes" : "Moved to tears"),
            ];
            // One table serves both sexes except for its last row, so model 8 is heart eyes for
            // girls and tears for boys.
            for (int i = 0; i < 8; i++)
            {
                var (kind, name, en) = faces[i];
                // Expression receives the whole look instead of finished cloths, unlike the other
                // small pieces.
                Add(7, i + 1, name, en, (n, sk, l) => AccessoryKit.Expression(n, sk, kind, l));
            }

            // ---- socks (9) ----
            (SockKind, int, Pattern, int, string, string)[] socks = girl
                ?
                [
                    (SockKind.Ankle, 0xFFFFFF, Pattern.Plain, 0xF4A8C0, "白色短袜", "White ankle socks"), (SockKind.Knee, 0x1A1A22, Pattern.Plain, 0x1A1A22, "黑色过膝袜", "Black knee socks"),
                    (SockKind.Thigh, 0xFFFFFF, Pattern.Stripes, 0xF48FB8, "粉白条纹长袜", "Pink striped stockings"), (SockKind.Crew, 0xF6B8D0, Pattern.Dots, 0xFFFFFF, "粉色波点袜", "Pink polka-dot socks"),
                    (SockKind.Knee, 0x1E2E66, Pattern.Plain, 0xFFFFFF, "海军风长袜", "Navy knee socks"), (SockKind.Thigh, 0x202024, Pattern.Knit, 0x3A3A40, "黑色网纹袜", "Black mesh stockings"),
                    (SockKind.Crew, 0xE8D8F8, Pattern.Knit, 0xC8B0E8, "薰衣草针织袜", "Lavender knit socks"), (SockKind.Ankle, 0xC8CCD8, Pattern.Sequins, 0xF4F6FF, "银色亮片袜", "Silver sequin socks"),
                ]
                :
                [
                    (SockKind.Crew, 0xFFFFFF, Pattern.Plain, 0x3A6AD8, "白色运动袜", "White sports socks"), (SockKind.Ankle, 0x1E1C1C, Pattern.Plain, 0x1E1C1C, "黑色船袜", "Black trainer socks"),
                    (SockKind.Crew, 0x24305E, Pattern.Stripes, 0xF0F0F0, "海军条纹袜", "Navy striped socks"), (SockKind.Knee, 0xFFFFFF, Pattern.Plain, 0xD23A3A, "红边长筒袜", "Red-topped tube socks"),
                    (SockKind.Crew, 0xB8312F, Pattern.Checks, 0x2A1A1A, "格子袜", "Argyle socks"), (SockKind.Knee, 0x1F6B45, Pattern.Plain, 0xF2C14E, "绿色足球袜", "Green football socks"),
                    (SockKind.Ankle, 0xE8A23A, Pattern.Dots, 0x6A3E22, "芥末波点袜", "Mustard dot socks"), (SockKind.Crew, 0x8A8E96, Pattern.Knit, 0x6E727A, "灰色羊毛袜", "Grey wool socks"),
                ];
            // Follows the glove loop, with slot 9 and a table for each sex.
            for (int i = 0; i < 8; i++)
            {
                var (kind, main, pattern, top, name, en) = socks[i];
                // The top colour is used for the upper band and also for the pattern if there is
                // one. For the navy striped socks that means 0xF0F0F0 stripes and a 0xF0F0F0 band;
                // the two can't differ without another column in the table.
                Add(9, i + 1, name, en, (n, sk, l) => AccessoryKit.Socks(n, sk, kind, l.Cloth(Rgb(main), pattern, pattern == Pattern.Plain ? null : Rgb(top), 3), l.Cloth(Rgb(top))));
            }

            // ---- earrings (26) ----
            (EarringKind, int, int, string, string)[] earrings =
            [
                (EarringKind.Stud, 0xE8C060, 0xF4F6FF, "钻石耳钉", "Diamond studs"), (EarringKind.Hoop, 0xE8C060, 0xE8C060, "金色耳环", "Gold hoops"),
                (EarringKind.Drop, 0xC8CCD8, 0x3A8AE8, "蓝宝石耳坠", "Sapphire drops"), (EarringKind.Star, 0xE8C060, 0xFFE45A, "星星耳坠", "Star earrings"),
                (EarringKind.Pearl, 0xE8C060, 0xF6F2EA, "珍珠耳环", "Pearl earrings"), (EarringKind.Tassel, 0xE8C060, girl ? 0xF25C9A : 0x2A2A40, "流苏耳坠", "Tassel earrings"),
                (EarringKind.Heart, 0xC8CCD8, 0xE8284A, "爱心耳坠", "Heart earrings"), (EarringKind.Crystal, 0xC8CCD8, girl ? 0xB79CE0 : 0x3ACCD8, "水晶耳坠", "Crystal earrings"),
            ];
            // Both sexes share the kinds and names; only the second colour of the tassel and
            // crystal rows depends on the sex.
            for (int i = 0; i < 8; i++)
            {
                var (kind, metal, stone, name, en) = earrings[i];
                // Both cloths are plain, so the kind and the two colours are all that distinguish
                // one pair from another.
                Add(26, i + 1, name, en, (n, sk, l) => AccessoryKit.Earrings(n, sk, kind, l.Cloth(Rgb(metal)), l.Cloth(Rgb(stone))));
            }

            // ---- rings: four on the left hand (27), four on the right (28) ----
            (int, int, string, string)[] rings =
            [
                (0xE8C060, 0xF4F6FF, "钻石戒指", "Diamond ring"), (0xC8CCD8, 0x3A8AE8, "蓝宝石戒指", "Sapphire ring"),
                (0xE8C060, 0xE8284A, "红心戒指", "Heart ring"), (0xC8CCD8, 0x7BE08F, "翡翠戒指", "Emerald ring"),
                (0xE8C060, 0xB79CE0, "紫晶戒指", "Amethyst ring"), (0x2A2A30, 0xE8C060, "黑金戒指", "Black and gold ring"),
                (0xF0C8A0, 0xF6F2EA, "珍珠戒指", "Pearl ring"), (0xC8CCD8, 0xFF5FA2, "粉钻戒指", "Pink diamond ring"),
            ];
            // Splits one table of eight over two slots, four rows to each hand. Changing the
            // number of rows means changing the 4 in three places below as well.
            for (int i = 0; i < 8; i++)
            {
                var (band, gem, name, en) = rings[i];
                // A copy of the row index for the delegate, which would otherwise read i after the
                // loop has ended at 8. It runs from 0 to 7 across both hands, so a right-hand ring
                // keeps a different style number from the left-hand ring with the same model
                // number.
                int style = i;
                char hand = i < 4 ? 'L' : 'R';
                // The remainder restarts the models at 1 for the right hand: row 3 becomes slot
                // 27, model 4, and row 4 becomes slot 28, model 1. Charm follows the model, so
                // those two get 24 and 15.
                Add(i < 4 ? 27 : 28, i % 4 + 1, name, en, (n, sk, l) => AccessoryKit.FingerRing(n, sk, hand, style, l.Cloth(Rgb(band)), l.Cloth(Rgb(gem))));
            }

            // ---- tails (17) ----
            (TailKind, int, int, string, string)[] tails =
            [
                (TailKind.Cat, girl ? 0xF4F4F4 : 0x2A2A30, girl ? 0xF48FB8 : 0x2A2A30, girl ? "白猫尾巴" : "黑猫尾巴", girl ? "White cat tail" : "Black cat tail"),
                (TailKind.Fox, 0xE87A2A, 0xFFFFFF, "狐狸尾巴", "Fox tail"), (TailKind.Bunny, 0xFFFFFF, 0xF6D0DC, "兔子尾巴", "Bunny tail"),
                (TailKind.Devil, 0xC8142E, 0x1A1A20, "小恶魔尾巴", "Devil tail"), (TailKind.Dragon, 0x3AA860, 0xF2D23A, "小龙尾巴", "Dragon tail"),
                (TailKind.Squirrel, 0xB0703A, 0xE8C8A0, "松鼠尾巴", "Squirrel tail"), (TailKind.Piggy, 0xF6A8B8, 0xF6A8B8, "小猪尾巴", "Piggy tail"),
                (TailKind.Wolf, 0x8A8E96, 0xE6E6E6, "灰狼尾巴", "Wolf tail"),
            ];
            // The cat is the only tail that varies with the sex, in both its colours and its
            // names.
            for (int i = 0; i < 8; i++)
            {
                var (kind, main, tip, name, en) = tails[i];
                // Fox, wolf and squirrel tails get a knit and the rest stay plain. The pattern
                // colour is derived from the main one at 0.85 rather than listed, and it is passed
                // for plain tails too, where gloves and socks pass null.
                Add(17, i + 1, name, en, (n, sk, l) => AccessoryKit.Tail(n, sk, kind, l.Cloth(Rgb(main), kind is TailKind.Fox or TailKind.Wolf or TailKind.Squirrel ? Pattern.Knit : Pattern.Plain, DollLook.Darker(Rgb(main), 0.85f), 2), l.Cloth(Rgb(tip))));
            }

            // ---- held items: six in the right hand (14), two in the left (13) ----
            (HeldKind, int, int, string, string)[] held =
            [
                (HeldKind.Microphone, 0x22242A, 0xC8CCD8, "舞台麦克风", "Stage microphone"), (HeldKind.Wand, 0xF4F4F4, 0xFFD45C, "星星魔法棒", "Star wand"),
                (HeldKind.GlowStick, 0x22242A, girl ? 0xFF5FA2 : 0x5CE1FF, "应援荧光棒", "Glow stick"), (HeldKind.Bouquet, 0x3A8A5A, girl ? 0xF48FB8 : 0xD8283E, "玫瑰花束", "Rose bouquet"),
                (HeldKind.Balloon, 0xF4F4F4, girl ? 0xF46AA8 : 0x3A6AD8, "彩色气球", "Balloon"), (HeldKind.Lollipop, 0xFFFFFF, 0xF25C9A, "彩虹棒棒糖", "Lollipop"),
                (HeldKind.Fan, 0x6A3E22, girl ? 0xE8607A : 0x24305E, "折扇", "Folding fan"), (HeldKind.Handbag, girl ? 0xF6B8CC : 0x6A3E22, 0xE8C060, girl ? "粉色手提包" : "棕色公文包", girl ? "Pink handbag" : "Brown briefcase"),
            ];
            // The first six rows go to the right hand and the last two, the fan and the bag, to
            // the left, so a row's position decides which hand holds it.
            for (int i = 0; i < 8; i++)
            {
                var (kind, main, accent, name, en) = held[i];
                // A new local on each pass, used at once for the slot and later by the delegate
                // for the hand letter. The two must agree, or an item filed under one hand would
                // be built for the other.
                bool left = i >= 6;
                // Left-hand models restart at 1: row 5 is slot 14, model 6, while rows 6 and 7
                // become slot 13, models 1 and 2.
                Add(left ? 13 : 14, left ? i - 5 : i + 1, name, en, (n, sk, l) => AccessoryKit.Held(n, sk, left ? 'L' : 'R', kind, l.Cloth(Rgb(main)), l.Cloth(Rgb(accent))));
            }

            // ---- arm pieces (18) ----
            (ArmKind, int, int, Pattern, string, string)[] arms =
            [
                (ArmKind.Armlet, 0xE8C060, 0xE8284A, Pattern.Plain, "金色臂环", "Gold armlet"), (ArmKind.Ribbon, girl ? 0xF48FB8 : 0x3A6AD8, girl ? 0xF48FB8 : 0x3A6AD8, Pattern.Plain, "缎带臂饰", "Ribbon armband"),
                (ArmKind.Feather, 0xFAFAFF, 0xE8C060, Pattern.Plain, "羽毛臂饰", "Feather armband"), (ArmKind.Studded, 0x1E1C1C, 0xC8CCD8, Pattern.Plain, "铆钉臂带", "Studded armband"),
                (ArmKind.Warmer, girl ? 0xF6B8D0 : 0x8A8E96, 0xFFFFFF, Pattern.Knit, "针织袖套", "Knitted arm warmers"), (ArmKind.Lace, 0x1A1A22, 0x1A1A22, Pattern.Dots, "蕾丝袖套", "Lace sleeves"),
                (ArmKind.Chain, 0xC8CCD8, 0x3ACCD8, Pattern.Plain, "银链臂饰", "Silver arm chain"), (ArmKind.Light, 0x22242A, girl ? 0xFF5FA2 : 0x5CE1FF, Pattern.Plain, "荧光臂环", "Light-up armband"),
            ];
            // Only the arm warmers and the lace sleeves have a pattern; the other six rows are
            // plain.
            for (int i = 0; i < 8; i++)
            {
                var (kind, main, accent, pattern, name, en) = arms[i];
                // The pattern colour is a darker shade of the main one, not the accent. The lace
                // sleeves show why: their main and accent colours are both 0x1A1A22, so dots in
                // the accent colour would match the cloth beneath. Plain pieces pass null.
                Add(18, i + 1, name, en, (n, sk, l) => AccessoryKit.ArmPiece(n, sk, kind, l.Cloth(Rgb(main), pattern, pattern == Pattern.Plain ? null : DollLook.Darker(Rgb(main), 0.8f), 3), l.Cloth(Rgb(accent))));
            }

            // ---- specials: under-sleeves (8), shoulder pieces (15), wrist pieces (16), leg pieces (19) ----
            Add(8, 1, "条纹底袖", "Striped under-sleeves", (n, sk, l) => AccessoryKit.UnderSleeves(n, sk, l.Cloth(Rgb(0xF4F6FA), Pattern.Stripes, Rgb(girl ? 0xF48FB8 : 0x24305E), 2), l.Cloth(Rgb(girl ? 0xF48FB8 : 0x24305E))));
            // Both sexes get the same colours here, while the striped pair above takes its stripe
            // and second cloth from the sex.
            Add(8, 2, "网纱底袖", "Mesh under-sleeves", (n, sk, l) => AccessoryKit.UnderSleeves(n, sk, l.Cloth(Rgb(0x2A2A30), Pattern.Checks, Rgb(0x3A3A44), 4), l.Cloth(Rgb(0x1A1A20))));
            // The flag selects the kind of shoulder piece: false for epaulettes, true for the bird
            // in the next row.
            Add(15, 1, "金色肩章", "Gold epaulettes", (n, sk, l) => AccessoryKit.Shoulder(n, sk, false, l.Cloth(Rgb(0xE2B23A)), l.Cloth(Rgb(0xF2D27A))));
            // One shape serves as songbird or parrot; the sex changes only the names and the main
            // colour.
            Add(15, 2, girl ? "肩上小鸟" : "肩上鹦鹉", girl ? "Songbird on the shoulder" : "Parrot on the shoulder",
                (n, sk, l) => AccessoryKit.Shoulder(n, sk, true, l.Cloth(Rgb(girl ? 0xFFE45A : 0x3AA860)), l.Cloth(Rgb(0x2A1A18))));
            // The flag is true for the watch and false for the bead bracelet, both built by the
            // same method in slot 16.
            Add(16, 1, "运动手表", "Sports watch", (n, sk, l) => AccessoryKit.Wrist(n, sk, true, l.Cloth(Rgb(0x22242A)), l.Cloth(Rgb(0x5CE1FF))));
            Add(16, 2, "串珠手链", "Bead bracelet", (n, sk, l) => AccessoryKit.Wrist(n, sk, false, l.Cloth(Rgb(girl ? 0xF6B8CC : 0x6A3E22)), l.Cloth(Rgb(0xE8C060))));
            // The flag is true for the knee pads and false for the anklet. They share slot 19 as
            // models 1 and 2, although they are worn at different heights on the leg.
            Add(19, 1, "街舞护膝", "Dance knee pads", (n, sk, l) => AccessoryKit.LegPiece(n, sk, true, l.Cloth(Rgb(0x22242A)), l.Cloth(Rgb(girl ? 0xFF5FA2 : 0xD23A3A))));
            Add(19, 2, "铃铛脚链", "Bell anklet", (n, sk, l) => AccessoryKit.LegPiece(n, sk, false, l.Cloth(Rgb(0xE8C060)), l.Cloth(Rgb(0xF2D27A))));
        }
    }

    /// <summary>The model of a slot, number and sex, or none.</summary>
    public static PartModel? Find(int sex, int slot, int model) => All.FirstOrDefault(p => p.Sex == sex && p.Slot == slot && p.Model == model);
}
