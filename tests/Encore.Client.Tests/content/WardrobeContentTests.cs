using Encore.Client.assets;
using Encore.Client.Tests.assets;
using Encore.Content;
using Encore.Content.Dolls;
using Encore.Content.Packer;
using Encore.Content.Screens;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Tests.Avatar;
using Message;
using static Encore.ShopStruct;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore.Client.Tests.content;

/// <summary>
/// The wardrobe's content as the screens meet it: the shop's part tabs each sell pieces of both sexes that have a
/// model and an icon, a doll wearing the smaller pieces binds each to the bone it moves with, and the animation
/// controllers have every trigger the screens send them.
/// </summary>
public sealed class WardrobeContentTests
{
    /// <summary>Every part tab of the shop: its slots, as the shop and the bag list them.</summary>
    private static IEnumerable<(string Tab, int[] Slots)> PartTabs()
    {
        for (var tab = ShopClothType.eHair; tab <= ShopClothType.eSock; tab++) yield return ("clothes " + tab, Shop.ClothPositions(tab));
        for (var tab = ShopAccessoriesType.eHat; tab <= ShopAccessoriesType.eSpecial; tab++) yield return ("accessories " + tab, Shop.AccessoriesPositions(tab));
    }

    [Fact]
    public async Task EveryPartTabSellsPiecesOfEachSexWithAModelAndAnIcon()
    {
        using var f = new ClientFixture(packer =>
        {
            var (texture, sheet) = RewardPanelTemplates.FashionAtlas(Theme.Default);
            packer.Bundle(SpriteAtlasManager.AtlasBundle).Add(texture.Name, texture).Add(texture.Name, sheet);
        });
        var tables = new ItemDataManager(new Encore.Config.MemoryConfigBundle(Content.Tables.GameTables.Assets()), ConfigWiring.ToJsonTable);
        var init = f.T.OnMain(tables.Init);
        f.T.StepUntil(() => init.IsCompleted, 60, "tables");
        ItemDataManager.UseInstance(tables);
        try
        {
            Shop.InitShopBaseData();
            var loading = f.T.OnMain(() => SpriteAtlasManager.Instance.LoadAtlas("Fashion"));
            await f.T.StepUntilAsync(() => loading.IsCompleted, TimeSpan.FromSeconds(60));
            var atlas = await loading;
            foreach (var (tab, slots) in PartTabs())
            {
                var goods = Shop.FashionList.Where(g => slots.Contains(Shop.FindFashionType(g.itemId))).ToList();
                foreach (int sex in new[] { 1, 2 })
                {
                    var rows = goods.Select(g => tables.FashionData.DataList.Single(r => r.id == g.itemId)).Where(r => r.sex == sex).ToList();
                    // The tabs that opened empty sell eight pieces or more; every tab sells every model of its slots
                    // but the starting clothes each character begins in.
                    if (slots.Any(slot => slot is 6 or 7 or 8 or 9 or >= 13 and not 25))
                        Assert.True(rows.Count >= 8, $"{tab}: {rows.Count} goods for sex {sex}");
                    var unsold = DollWardrobe.All.Where(p => p.Sex == sex && slots.Contains(p.Slot) && !(p.Model == 1 && p.Slot <= 4))
                        .Where(p => !rows.Any(r => r.id == p.FashionId)).Select(p => p.AssetName);
                    Assert.True(!unsold.Any(), $"{tab}: not sold: {string.Join(", ", unsold)}");
                    foreach (var row in rows)
                    {
                        var part = DollAssembling.GetDollAssembing(row.model!);
                        Assert.True(DollWardrobe.Find(sex, part.PartID, part.ModelID) is not null, $"{tab}: {row.id} has no model {row.model}");
                        var item = tables.ItemData.DataList.Single(i => i.id == row.id);
                        Assert.True(SpriteAtlasManager.Instance.GetSpriteByName(atlas, item.iconName!) is not null, $"{tab}: no icon {item.iconName} in {item.atlasName}");
                    }
                }
            }
        }
        finally
        {
            ItemDataManager.UseInstance(null);
        }
    }

    /// <summary>The bone each smaller slot's pieces must be bound to (one of them, for pieces on both sides).</summary>
    private static readonly Dictionary<int, string> Bones = new()
    {
        [6] = "Bip001 R Hand", [7] = DollSkeleton.Head, [8] = "Bip001 L Forearm", [9] = "Bip001 R Foot", [13] = "Bip001 L Hand",
        [14] = "Bip001 R Hand", [15] = "Bip001 R Clavicle", [16] = "Bip001 R Hand", [17] = DollSkeleton.Pelvis, [18] = "Bip001 L UpperArm",
        [19] = "Bip001 R Calf", [26] = DollSkeleton.Head, [27] = "Bip001 L Finger0", [28] = "Bip001 R Finger0",
    };

    [Fact]
    public async Task ADollWearingEachSmallerPieceBindsItToTheDollsOwnBoneItMovesWith()
    {
        using var f = new DollFixture();
        foreach (int sex in new[] { 1, 2 })
            foreach (var pieces in DollWardrobe.All.Where(p => p.Sex == sex && Bones.ContainsKey(p.Slot)).GroupBy(p => p.Model))
            {
                var doll = await f.Doll((PlayerSex)sex, [(1, 1), (2, 1), (3, 1), (4, 1), .. pieces.Select(p => (p.Slot, p.Model))]);
                Assert.NotNull(doll);
                var worn = DollFixture.Worn(doll);
                var bones = doll.Bones.ToHashSet();
                foreach (var piece in pieces)
                {
                    Assert.Equal(piece.AssetName, worn[piece.Slot]);
                    var skins = doll.SlotParts[(ushort)piece.Slot].GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
                    Assert.NotEmpty(skins);
                    foreach (var skin in skins)
                        Assert.All(skin.Bones, b => Assert.True(b is not null && bones.Contains(b), $"{piece.AssetName}: a bone is not the doll's own"));
                    Assert.Contains(skins.SelectMany(s => s.Bones), b => b!.Name == Bones[piece.Slot]);
                }
                Node.Destroy(doll.CharacterObject!);
                f.T.Step();
            }
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void EveryShoesToeIsWiderThanItIsTallSoFromTheFrontItReadsAsAShoe()
    {
        var look = new DollLook();
        foreach (var shoes in DollWardrobe.All.Where(p => p.Slot == 4))
        {
            var skeleton = DollSkeleton.For(shoes.Sex);
            var foot = skeleton.At("Bip001 R Foot");
            var template = shoes.Template(look);
            var upper = template.Find("upper")!.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Vertices;
            // The right shoe's toe, in front of the ankle's shaft: what the front views see of it.
            var toe = upper.Where(v => v.X > 0 && v.Z > foot.Z + 0.1f).ToList();
            Assert.NotEmpty(toe);
            float width = toe.Max(v => v.X) - toe.Min(v => v.X), height = toe.Max(v => v.Y) - toe.Min(v => v.Y);
            // A ball of a toe, as the shoes once were, is about as wide as it is tall (1.1 to 1.2 here).
            Assert.True(width >= 1.3f * height, $"{shoes.AssetName}: the toe is {width:0.000} wide and {height:0.000} tall");
        }
    }

    /// <summary>The triggers the screens send, by the controllers they send them to.</summary>
    private static readonly (string Controller, string[] Triggers)[] Sent =
    [
        // A new artist's reveal and the artist screen.
        ("ArtistGirl", ["Play", "Girl_Idl"]),
        // Home, hall and story line-ups settle the player's doll into its idle.
        ("BagBoy", ["Girl_Idl", "Boy_Idle"]),
        ("BagGirl", ["Girl_Idl", "Boy_Idle"]),
        // The wait room's casual games.
        ("LobbyBoy", ["SingleAction", "CoupleActionApply", "CoupleActionInvited", "CoupleActionEnd", "Reset", "win", "lose"]),
        ("LobbyGirl", ["SingleAction", "CoupleActionApply", "CoupleActionInvited", "CoupleActionEnd", "Reset", "win", "lose"]),
        // A dialogue's figures, body and face.
        ("PoltAnimatorOverrideController", ["Play"]),
        // The battle camera.
        ("CameraMain", ["dance", "ending", "win"]),
    ];

    public static TheoryData<string, string[]> SentTriggers()
    {
        var data = new TheoryData<string, string[]>();
        foreach (var (controller, triggers) in Sent) data.Add(controller, triggers);
        return data;
    }

    [Theory]
    [MemberData(nameof(SentTriggers))]
    public void EveryTriggerTheScreensSendIsAParameterOfTheControllerItIsSentTo(string controller, string[] triggers)
    {
        var found = GameContent.DollControllers().Single(c => c.Name == controller).Controller.Definition!;
        foreach (var trigger in triggers)
            Assert.True(found.Parameters.Any(p => p.Name == trigger && p.Type == AnimatorParameterType.Trigger), $"{controller} has no trigger {trigger}");
    }

    [Fact]
    public void EveryDanceControllerHasTheBattlesTriggers()
    {
        var screens = Sent.Select(row => row.Controller).Append("RankingBoy").Append("RankingGirl").Append("Locomotions_boy").Append("Locomotions_girl").ToHashSet();
        var dances = GameContent.DollControllers().Where(c => !screens.Contains(c.Name)).ToList();
        Assert.NotEmpty(dances);
        foreach (var (name, controller) in dances)
            foreach (var trigger in new[] { "dance", "showtime", "lose", "ending", "Girl_Idl", "Boy_Idle" })
                Assert.True(controller.Definition!.Parameters.Any(p => p.Name == trigger && p.Type == AnimatorParameterType.Trigger), $"{name} has no trigger {trigger}");
    }
}

/// <summary>The skills' icons against their texts: a skill that raises a value shows that value's icon.</summary>
public sealed class SkillIconContentTests
{
    /// <summary>The icons each value's skills may show: its percent skill's and its fixed skill's.</summary>
    private static readonly (string Value, string[] Icons)[] Families =
    [
        ("舞蹈", ["dancer", "zap"]), ("音乐", ["music", "bell"]), ("表演", ["sparkles", "crown"]),
    ];

    [Fact]
    public void ASkillThatRaisesAValueShowsThatValuesIcon()
    {
        var assets = Content.Tables.GameTables.Assets().ToDictionary(a => a.Key, a => a.Value);
        var texts = Rows(assets["language"]).ToDictionary(r => r[0].GetInt32(), r => r[1].GetString()!);
        var checkedSkills = 0;
        foreach (var row in Rows(assets["skill"]))
        {
            string description = texts[row[3].GetInt32()], sprite = row[4].GetString()!;
            var icon = Content.Art.ArtKit.SkillIcons.Single(s => s.Sprite == sprite).Icon;
            foreach (var (value, icons) in Families)
            {
                if (!description.StartsWith(value, StringComparison.Ordinal)) continue;
                Assert.True(icons.Contains(icon), $"skill {row[0]} says \"{description}\" but shows the icon {icon}");
                checkedSkills++;
            }
        }
        Assert.True(checkedSkills >= 6, $"only {checkedSkills} skills raise a value");
    }

    private static List<System.Text.Json.JsonElement[]> Rows(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Skip(1).Select(r => r.EnumerateArray().Select(c => c.Clone()).ToArray()).ToList();
    }
}
