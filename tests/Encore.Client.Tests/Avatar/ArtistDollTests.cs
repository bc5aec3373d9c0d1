/*
 * Tests how a doll puts on, swaps, remembers and drops its parts, using real models loaded through
 * DollFixture. A test builds a doll from slot and model pairs, changes it on the main thread
 * through OnMain, then compares three views of it: the nodes it wears, its CharacterPartList and
 * its RememberedParts. The suit in slot 5 excludes the coat in slot 2 and the trousers in slot 3,
 * and most of the harder cases come from that rule. The three views can differ on purpose, so a
 * change to one does not imply the others. Logged errors are compared as well, since a missing
 * model is reported and not thrown.
 */
using Encore.Engine.Nodes;
using Message;
using ClothType = Encore.BagStruct.BagClothType;

namespace Encore.Tests.Avatar;

/// <summary>The doll's part rules on the game's own dolls and wardrobe.</summary>
public sealed class ArtistDollTests : IDisposable
{
    private readonly DollFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// DollAssembling takes the model first and the slot second, so this helper swaps them to let
    /// tests write slot, model. The slot is what the part later reports as PartID.
    /// </summary>
    private static DollAssembling Part(int slot, int model) => new((ushort)model, (ushort)slot);

    /// <summary>
    /// A null off list takes nothing off. Slots in it are cleared after the new parts are attached,
    /// so a slot named in both ends up empty.
    /// </summary>
    private Task Change(ArtistDoll doll, List<int>? off, params (int Slot, int Model)[] parts) =>
        _f.OnMain(() => doll.ChangeModelParts(parts.Select(p => Part(p.Slot, p.Model)).ToArray(), off));

    [Fact]
    public async Task ADollComesBackVisibleWearingItsParts()
    {
        var doll = (await _f.Doll(PlayerSex.Girl, (1, 2), (2, 3), (3, 4), (4, 5)))!;
        Assert.True(doll.CharacterObject!.ActiveInHierarchy);
        // A model name is built from kind, two-digit slot, sex (1 boy, 2 girl) and four-digit
        // model number: slot 1 with model 2 on a girl is hair_01_2_0002.
        Assert.Equal(new Dictionary<int, string> { [1] = "hair_01_2_0002", [2] = "coat_02_2_0003", [3] = "pant_03_2_0004", [4] = "shoes_04_2_0005" }, DollFixture.Worn(doll));
        Assert.Equal([Part(1, 2), Part(2, 3), Part(3, 4), Part(4, 5)], doll.CharacterPartList);
        Assert.Empty(_f.T.Errors);
    }

    [Fact]
    public async Task ADollOfNoSexUsesTheGirlsSkeletonAndFindsNoModels()
    {
        var doll = (await _f.Doll(PlayerSex.None, (1, 1)))!;
        Assert.Empty(doll.SlotParts);
        // With no sex the third part of the name is 0, and no such model exists. The doll is still
        // returned, only without that part, and the error is logged once.
        Assert.Equal(["缺少模型： model/hair_01_0_0001"], _f.T.Errors);
        var bare = (await _f.Doll(PlayerSex.Boy))!;
        Assert.True(bare.CharacterObject!.ActiveSelf);
    }

    [Fact]
    public async Task ACoatOverASuitBringsModelOneTrousersAndRemembersThem()
    {
        var doll = (await _f.Doll(PlayerSex.Girl, (1, 1), (5, 3), (4, 1)))!;
        // The coat pushes the suit out, which would leave slot 3 empty, so the doll adds trousers
        // of model 1 for its sex and enters them as remembered.
        await Change(doll, null, (2, 4));
        var worn = DollFixture.Worn(doll);
        Assert.False(worn.ContainsKey(5));
        Assert.Equal(("coat_02_2_0004", "pant_03_2_0001"), (worn[2], worn[3]));
        Assert.True(doll.RememberedParts.ContainsKey(ClothType.ePant));
        // The doll's own rules leave the worn list to the caller: the suit is still listed, the coat joined it.
        Assert.Equal([Part(1, 1), Part(5, 3), Part(4, 1), Part(2, 4)], doll.CharacterPartList);
    }

    [Fact]
    public async Task ASuitRemembersTheFirstCoatAndTrousersInactiveAndTrousersBringTheCoatBack()
    {
        var doll = (await _f.Doll(PlayerSex.Boy, (2, 2), (3, 2)))!;
        // The first suit stores coat 2 and trousers 2. Coat 7 is worn in between, but the second
        // suit does not overwrite the stored coat, so when trousers 6 replace that suit it is coat
        // 2 that returns, not coat 7.
        await Change(doll, null, (5, 1));
        Assert.Equal([5], DollFixture.Worn(doll).Keys);
        await Change(doll, null, (2, 7));
        await Change(doll, null, (5, 1));
        await Change(doll, null, (3, 6));
        var worn = DollFixture.Worn(doll);
        Assert.Equal(("coat_02_1_0002", "pant_03_1_0006"), (worn[2], worn[3]));
        Assert.False(worn.ContainsKey(5));
        // The remembered entries survive the coat's return and stay inactive, so they are not
        // shown beside the worn parts.
        Assert.All(doll.RememberedParts.Values, kept => Assert.False(kept.ActiveSelf));
        Assert.Equal("coat_02_1_0002", doll.RememberedParts[ClothType.eCoat].Name);
    }

    [Fact]
    public async Task ACoatOverASuitWithTrousersInTheSameChangePutsNoDefaultTrousersBack()
    {
        var doll = (await _f.Doll(PlayerSex.Girl, (5, 1)))!;
        await Change(doll, null, (2, 2), (3, 5));
        var worn = DollFixture.Worn(doll);
        Assert.Equal(("coat_02_2_0002", "pant_03_2_0005"), (worn[2], worn[3]));
        Assert.False(doll.RememberedParts.ContainsKey(ClothType.ePant));
        // Worn reports by slot, so the child nodes are counted too: a default pair attached next
        // to model 5 would show up here.
        Assert.Single(doll.CharacterObject!.Children(), c => c.Name.StartsWith("pant_", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ADefaultThatCannotLoadIsLoggedNeitherAttachedNorRemembered()
    {
        var doll = (await _f.Doll(PlayerSex.Girl, (5, 1)))!;
        // The girl's coat is loaded before the sex is changed, because RequestDoll takes nodes
        // that are already loaded. Only the default trousers are then looked up with the new sex,
        // as pant_03_0_0001, and that load fails while the coat still replaces the suit.
        var coat = await _f.OnMain(() => CharacterManager.LoadAsset<Node>("model/coat_02_2_0002"));
        doll.Sex = PlayerSex.None;   // model 1 trousers of this sex do not exist
        await _f.OnMain(() => doll.RequestDoll([KeyValuePair.Create(Part(2, 2), coat!)]));
        Assert.Equal([2], DollFixture.Worn(doll).Keys);
        Assert.Empty(doll.RememberedParts);
        // Only missing-model messages are compared; other errors logged during the failed load are
        // not checked.
        Assert.Equal(["缺少模型： model/pant_03_0_0001"], _f.T.Errors.Where(e => e.StartsWith("缺少模型", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task ChangesTakeOffTheListedSlotsThenUpdateTheWornList()
    {
        var doll = (await _f.Doll(PlayerSex.Boy, (1, 1), (2, 1), (3, 1), (10, 1)))!;
        // Slot 2 is both taken off and given a new part, slot 10 is only taken off and slot 11
        // only added.
        await Change(doll, [10, 2], (2, 3), (11, 1));
        Assert.Equal([1, 3, 11], DollFixture.Worn(doll).Keys.Order());
        // The coat was attached and taken off again, yet the list keeps it (appended after the take-off emptied its slot).
        Assert.Equal([Part(1, 1), Part(3, 1), Part(2, 3), Part(11, 1)], doll.CharacterPartList);
        // Removing a slot that is neither worn nor listed does nothing. The second call shows that
        // a listed entry goes even when no node is worn in its slot.
        doll.RemoveModePart(12);
        doll.CharacterPartList!.Add(Part(12, 1));
        doll.RemoveModePart(12);
        Assert.DoesNotContain(doll.CharacterPartList, p => p.PartID == 12);
    }

    [Fact]
    public async Task OverlappingChangesOnOneDollRunInOrder()
    {
        var doll = (await _f.Doll(PlayerSex.Girl, (1, 1)))!;
        // Both changes start before either is awaited. Without queueing, a slower first load could
        // finish last and leave model 5 on, or leave two hair nodes; the last request has to win
        // with a single node.
        await _f.OnMain(() => Task.WhenAll(doll.ChangeModelParts([Part(1, 5)], null), doll.ChangeModelParts([Part(1, 7)], null)));
        Assert.Equal("hair_01_2_0007", DollFixture.Worn(doll)[1]);
        Assert.Single(doll.CharacterObject!.Children(), c => c.Name.StartsWith("hair_", StringComparison.Ordinal));
    }

    [Fact]
    public async Task OverlappingBuildsKeepTheirOwnParts()
    {
        // Two builds with overlapping slots and different sexes run at once, so parts or sex held
        // in shared state would mix and show in the model names.
        var dolls = await _f.OnMain(() => Task.WhenAll(
            _f.Characters.CreatePlayerDollAsync([Part(1, 3), Part(2, 3)], PlayerSex.Boy, false),
            _f.Characters.CreatePlayerDollAsync([Part(1, 6), Part(5, 6)], PlayerSex.Girl, false)));
        Assert.Equal(["hair_01_1_0003", "coat_02_1_0003"], DollFixture.Worn(dolls[0]!).Values);
        Assert.Equal(["hair_01_2_0006", "suit_05_2_0006"], DollFixture.Worn(dolls[1]!).Values);
    }

    [Fact]
    public async Task EffectsHangOnTheirJointOnceAndGoWithThePartAndTheDoll()
    {
        var doll = (await _f.Doll(PlayerSex.Boy, (12, 1)))!;
        var spine = doll.Bones.First(b => b.Name == "Bip001 Spine");
        Assert.Single(spine.Children(), c => c.Name == "ef_fashion_feather01");
        // Asking again for a part whose effect is already hanging logs a message and adds no
        // second node to the joint.
        await _f.OnMain(() => doll.CopyLoadModelEffectToNewMedel("wing_12_1_0001"));
        Assert.Single(spine.Children(), c => c.Name == "ef_fashion_feather01");
        Assert.Contains("服饰特效存在！", _f.T.Log.Select(l => l.Message));
        // PartEffects is keyed by model name. The node is fetched before the part is removed so
        // that its destruction can still be checked, which is done after a runtime step.
        var effect = doll.PartEffects["wing_12_1_0001"][0];
        doll.RemoveModePart(12);
        _f.T.Step();
        Assert.True(effect.IsDestroyed);
        await _f.OnMain(() => doll.CopyLoadModelEffectToNewMedel("wing_12_9_0001"));
        Assert.Contains("FashionData model 数据空：wing_12_9_0001", _f.T.Errors);
    }

    [Fact]
    public async Task DestroyTakesTheRememberedCopiesAndEffectsWithIt()
    {
        var doll = (await _f.Doll(PlayerSex.Girl, (2, 1), (3, 1), (12, 1)))!;
        await Change(doll, null, (5, 2));
        // Both lists are copied before Destroy, so the checks do not depend on what the doll keeps
        // in its collections afterwards. The suit has put the coat and the trousers into memory,
        // hence two copies.
        var kept = doll.RememberedParts.Values.ToList();
        var effects = doll.PartEffects.Values.SelectMany(e => e).ToList();
        Assert.Equal(2, kept.Count);
        // Assert.All passes on an empty sequence, so this makes sure that there are effects to
        // check.
        Assert.NotEmpty(effects);
        doll.Destroy();
        _f.T.Step();
        Assert.All(kept.Concat(effects), n => Assert.True(n.IsDestroyed));
        Assert.Null(doll.CharacterObject);
    }

    [Fact]
    public async Task ManagedDollsAreFoundAndRemovedByIdFirstMatchOnly()
    {
        // The last argument, true, hands the doll to the manager, which is what lets GetDoll find
        // it.
        var a = (await _f.OnMain(() => _f.Characters.CreatePlayerDollAsync([], PlayerSex.Boy, true)))!;
        var b = (await _f.OnMain(() => _f.Characters.CreatePlayerDollAsync([], PlayerSex.Girl, true)))!;
        // Both dolls share id 7, and lookups and removals take the first match in order of
        // creation: a goes first, then b is found. An unknown id such as 99 is ignored, and
        // ClearAll destroys what is left.
        a.ArtistID = b.ArtistID = 7;
        Assert.Same(a, _f.Characters.GetDoll(7));
        _f.Characters.RevmoveDoll(7);
        Assert.Same(b, _f.Characters.GetDoll(7));
        _f.Characters.RevmoveDoll(99);
        _f.Characters.ClearAll();
        Assert.Null(_f.Characters.GetDoll(7));
        Assert.Null(b.CharacterObject);
    }

    [Fact]
    public async Task AControllerIsGivenByNameAndAMissingOneChangesNothing()
    {
        var doll = (await _f.Doll(PlayerSex.Girl, (1, 1)))!;
        await _f.OnMain(() => doll.AddBodyRuntimeAnimatorController("BagGirl"));
        var given = doll.DollBodyAnimator!.Controller;
        Assert.Equal("BagGirl", given!.Name);
        // A name that cannot be loaded leaves the current controller in place and logs exactly one
        // error, so a doll does not lose its animation over a wrong name.
        await _f.OnMain(() => doll.AddBodyRuntimeAnimatorController("NoSuchController"));
        Assert.Same(given, doll.DollBodyAnimator.Controller);
        Assert.Single(_f.T.Errors);
    }
}
