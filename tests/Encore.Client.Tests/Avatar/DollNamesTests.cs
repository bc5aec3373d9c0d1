/*
 * Pins the strings that tie dolls to their assets: part model names built from slot, model and sex
 * and parsed back again, controller names by sex, animator parameter names and the joints that
 * carry effects.
 */
using Message;

namespace Encore.Tests.Avatar;

public sealed class DollNamesTests
{
    /// <summary>
    /// The slot is padded to two digits and the model to at least four, so slot 5, model 12, Boy
    /// gives "suit_05_1_0012", while model 12345 keeps its five digits.
    /// </summary>
    [Theory]
    [InlineData(5, 12, PlayerSex.Boy, "suit_05_1_0012")]
    [InlineData(27, 1, PlayerSex.Girl, "leftfinger_27_2_0001")]
    [InlineData(2, 5, PlayerSex.Girl, "coat_02_2_0005")]
    [InlineData(3, 12345, PlayerSex.Boy, "pant_03_1_12345")]
    [InlineData(33, 1, PlayerSex.Girl, "3_33_2_0001")]
    public void ModelNamesAreBuiltFromSlotModelAndSex(int slot, int model, PlayerSex sex, string name) =>
        Assert.Equal(name, ArtistDoll.GetDollPartIdToFullName((ushort)slot, (ushort)model, sex));

    /// <summary>
    /// The prefix and the padding don't matter when parsing: "x_2_1_7" still gives slot 2, model 7.
    /// </summary>
    [Theory]
    [InlineData("coat_02_2_0005", 2, 5)]
    [InlineData("x_2_1_7", 2, 7)]
    [InlineData("suit_05_1_0012", 5, 12)]
    public void ModelNamesParseBackToTheirPart(string name, int slot, int model) =>
        Assert.Equal(new DollAssembling((ushort)model, (ushort)slot), DollAssembling.GetDollAssembing(name));

    /// <summary>
    /// Each name fails in its own way: a field short, a slot that is no number, a third field of
    /// 300.
    /// </summary>
    [Theory]
    [InlineData("coat_02_2")]
    [InlineData("coat_xx_2_0005")]
    [InlineData("coat_02_300_0005")]
    public void NamesThatDoNotFitThrow(string name) =>
        Assert.ThrowsAny<Exception>(() => DollAssembling.GetDollAssembing(name));

    [Theory]
    [InlineData(PlayerSex.Girl, "BagGirl", "RankingGirl")]
    [InlineData(PlayerSex.Boy, "BagBoy", "RankingBoy")]
    [InlineData(PlayerSex.None, "BagBoy", "RankingBoy")]
    public void ControllersFollowTheSex(PlayerSex sex, string bag, string ranking)
    {
        using var rt = new Encore.Testing.TestRuntime();
        rt.Runtime.MakeCurrent();
        // The first two names below take no argument and follow this gender, so even the member
        // called BagGirl gives "BagBoy" for a boy. None counts as a boy.
        Player.Instance.Gender = sex;
        Assert.Equal((bag, bag, bag, ranking),
            (AnimationControllerName.HomeUI, AnimationControllerName.BagGirl, AnimationControllerName.NatrueGender(sex), AnimationControllerName.NatrueGender_Ranking(sex)));
    }

    [Fact]
    public void TheGirlsIdleIsEightCharacters() =>
        Assert.Equal(("Girl_Idl", "", "showtime"), (AnimationParameterName.Girl_Idle, AnimationParameterName.Stop, AnimationParameterName.ShowTime));

    /// <summary>
    /// A slot without joints gives an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData(E_DollBodyID.eHair, new string[0])]
    [InlineData(E_DollBodyID.eShoes, new[] { "Bip001 L Foot", "Bip001 R Foot" })]
    [InlineData(E_DollBodyID.ePant, new[] { "Bip001 L Thigh", "Bip001 R Thigh" })]
    [InlineData(E_DollBodyID.eSuit, new[] { "Bip001 Spine" })]
    public void EffectJointsPerSlot(E_DollBodyID slot, string[] joints) =>
        Assert.Equal(joints, DollEffectBipNodeNameDefine.DollPartIdToBipName(slot));
}
