/*
 * Holds the enums nested in PublicStruct to fixed names, numbers and a one-byte size. Each enum is
 * turned into a name=value list and compared with the expected text, so a renamed, renumbered,
 * added or missing member fails.
 */
namespace Encore.Client.Tests.Core;

public class PublicStructTests
{
    /// <summary>
    /// The position is the expected number, from eNone = 0 to eSendFlower = 32, so inserting a name
    /// in the middle shifts those after it.
    /// </summary>
    private static readonly string[] FunctionTypes =
    [
        "eNone", "eActivity", "ePlot", "eShop", "eCoffeeShop", "eGrandTheatre", "eLobby", "eArtist", "eMail", "eFriend", "eTask",
        "eAction", "eBag", "eChat", "eInformation", "eCharge", "eSignin", "elimitLogin", "eCumulativeOnline", "eZynQarStar",
        "eZynQarPrivilege", "eFirstCharge", "eTraining", "eGuide", "eAds", "eShopSendGift", "eShare", "eUpLoadHead", "eTitle",
        "eAchievement", "eRank", "eLike", "eSendFlower",
    ];

    public static TheoryData<Type, string> Lists => new()
    {
        { typeof(PublicStruct.FunctionType), string.Join(",", FunctionTypes.Select((n, i) => $"{n}={i}")) },
        { typeof(PublicStruct.ImageBGType), "ImageBG=0,ImageBGBlue=1,ImageBGCoffee=2" },
        { typeof(PublicStruct.ActivityType), "eZynQarBaoDian=101,eZynQarTeQuan=102,eFristChange=103,eTraining=104,eSginIn=201,eLimitLogin=202,eCumulativeOnline=203" },
        { typeof(PublicStruct.FunctionOpenType), "eBag=1,eLobby=2,eShop=3,eArtistLevelUp=4,eTask=5,eArtistUpStar=6,eAchieve=7,eTitle=8,eRanking=9" },
        { typeof(PublicStruct.AchievementType), "eStarWay=1,eFashion=2,eSoundDance=3,eSocial=4" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void MembersHaveTheirValuesInOneByte(Type type, string expected)
    {
        Assert.Equal(typeof(byte), Enum.GetUnderlyingType(type));
        // Enum.GetValues sorts by number, not by declaration, so the expected lists must be in
        // ascending order.
        var actual = string.Join(",", Enum.GetValues(type).Cast<object>().Select(v => $"{Enum.GetName(type, v)}={Convert.ToInt32(v)}"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void AValueWithoutAMemberStaysANumber()
    {
        // A cast does not check for a member; 200 fits the byte and prints as digits.
        var value = (PublicStruct.FunctionType)200;
        Assert.False(Enum.IsDefined(value));
        Assert.Equal("200", value.ToString());
    }
}
