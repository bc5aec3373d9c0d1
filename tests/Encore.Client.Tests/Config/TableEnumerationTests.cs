/*
 * Pins the names, numbers and underlying types of the enumerations whose values correspond to
 * numbers in the tables. Lists supplies one expected text per enumeration, Members writes the real
 * enumeration in the same form, and the theory compares the two. TaskTargetType is checked apart,
 * by its full range of values and a sample of its names.
 */
namespace Encore.Client.Tests.Config;

public class TableEnumerationTests
{
    /// <summary>
    /// Writes the members as name=number, joined by commas. Enum.GetValues sorts by value and not
    /// by declaration, so expected texts must ascend, as in eLeg=19 followed by eNeck=25.
    /// Convert.ToInt64 takes byte and int enumerations alike.
    /// </summary>
    private static string Members(Type type) =>
        string.Join(",", Enum.GetValues(type).Cast<object>().Select(v => $"{Enum.GetName(type, v)}={Convert.ToInt64(v)}"));

    /// <summary>
    /// Each entry holds the enumeration, its underlying type and its expected members. The
    /// comparison is plain text, so spellings such as ePoewr and efinger must stay exactly as
    /// declared, and adding, renaming or renumbering a member means editing its entry.
    /// </summary>
    public static TheoryData<Type, Type, string> Lists => new()
    {
        { typeof(E_DollBodyID), typeof(byte), "eHair=1,eCoat=2,ePant=3,eShoes=4,eSuit=5,eHand=6,eHead=7,eShirt=8,eSock=9,eHat=10,eFace=11,eWing=12,eLeftcane=13,eRightcane=14,eShoulder=15,eWrist=16,eHip=17,eArm=18,eLeg=19,eNeck=25,eEar=26,eLeftfinger=27,eRightfinger=28" },
        { typeof(ArtistType), typeof(byte), "None=0,eDance=1,eMusic=2,ePerform=3" },
        { typeof(BagStruct.BagBigType), typeof(byte), "eCloth=0,eAccessories=1,eProps=2" },
        { typeof(BagStruct.BagClothType), typeof(byte), "eAll=0,eHair=1,eCoat=2,ePant=3,eShoes=4,eSuit=5,eHand=6,eHead=7,eSock=8" },
        { typeof(BagStruct.BagAccessoriesType), typeof(byte), "eAll=0,eHat=1,eFace=2,eEar=3,efinger=4,eNeck=5,eTail=6,eWing=7,eHolding=8,eArm=9,eSpecial=10" },
        { typeof(BagStruct.BagPropsType), typeof(byte), "eAll=0,eMaterial=1,eShard=2,eGift=3" },
        { typeof(BagStruct.BagItemType), typeof(byte), "eNothing=1,eMoney=2,eMaterial=3,eShard=4,eGiftPackage=5,eFashion=6,eChatSpeaker=7,eDropShard=8,eLamp=10,eTitle=11" },
        { typeof(BagStruct.BagItemQualityType), typeof(byte), "eWhite=1,eGreen=2,eBlue=3,ePurple=4,eOrange=5" },
        { typeof(BagStruct.BagTimeType), typeof(byte), "eLasting=1,eTimelimit=2,eActivity=3" },
        { typeof(BagStruct.MoneyTypeId), typeof(int), "eDiamond=1000103,eBindDiamond=1000104,eGold=1000105,ePoewr=1000106" },
        { typeof(ShopStruct.ShopBigType), typeof(byte), "eRecommend=0,eCloth=1,eAccessories=2,eProps=3" },
        { typeof(ShopStruct.ShopClothType), typeof(byte), "eAll=0,eHair=1,eCoat=2,ePant=3,eShoes=4,eSuit=5,eHand=6,eHead=7,eSock=8" },
        { typeof(ShopStruct.ShopAccessoriesType), typeof(byte), "eAll=0,eHat=1,eFace=2,eEar=3,efinger=4,eNeck=5,eTail=6,eWing=7,eHolding=8,eArm=9,eSpecial=10" },
        { typeof(ShopStruct.ShopPropsType), typeof(byte), "eAll=0,eMaterial=1,eShard=2,eGift=3" },
        { typeof(ShopStruct.ShopRecommendType), typeof(byte), "eHot=1,eGiftBox=2,eVip=3,eOther=4" },
        { typeof(ShopStruct.ShopItemLablesType), typeof(byte), "eNew=1,eHot=2" },
        { typeof(ShopStruct.ShopLimitBuyType), typeof(byte), "eDayLimit=1,eWeekLimit=2,eLasting=3,eFullService=4" },
        { typeof(ShopStruct.ShopMoneyTypeId), typeof(int), "eDiamond=1,eBindDiamond=2,eGold=3" },
        { typeof(ShopStruct.ShopClothCartType), typeof(byte), "eBuy=0,eGiving=1,eAskFor=2" },
        { typeof(CoffeeStruct.DrawType), typeof(byte), "eOneDraw=0,eTenDraw=1,eAdvanceDraw=2,enullDraw=3" },
        { typeof(CoffeeStruct.CoffeeJackpotType), typeof(byte), "eCoffee=1,eCake=2" },
        { typeof(TaskStruct.TaskStateType), typeof(byte), "eNone=0,eProcessing=1,eComplete=2,eReceived=3" },
        { typeof(TaskStruct.TaskBigType), typeof(byte), "eNone=0,eGrowth=1,eDaily=2,eChallege=3" },
        { typeof(TaskStruct.TaskActivityType), typeof(byte), "eNone=0,eDay=1,eWeek=2" },
        { typeof(TaskStruct.TaskRedType), typeof(byte), "eGrowthRed=0,eDailyRed=1,eActivityRed=2" },
        { typeof(TaskStruct.ActivityBoxImageName), typeof(int), "item_4001_box1=0,item_4001_box1_open=1,item_4001_box2=2,item_4001_box2_open=3,item_4001_box3=4,item_4001_box3_open=5" },
        { typeof(TaskStruct.TaskCheckpointType), typeof(byte), "eNone=0,eHall=1,ePlot=2,eRanking=3" },
        { typeof(TaskStruct.TaskSongAssess), typeof(byte), "eNone=0,eAssessD=1,eAssessC=2,eAssessB=3,eAssessA=4,eAssessS=5" },
        { typeof(TaskStruct.TaskLotteryType), typeof(byte), "eNone=0,eCoffee=1,eCake=2" },
        { typeof(TaskStruct.TaskMoneyType), typeof(byte), "eNone=0,eDiamond=1,eBindDiamond=2,eGold=3,ePower=4" },
        { typeof(TaskStruct.TaskGamesType), typeof(byte), "eNone=0,eMora=1,eRollDice=2" },
        { typeof(TaskStruct.TrainingActiveState), typeof(byte), "eUnReceive=0,eReceive=1" },
        { typeof(TaskStruct.TrainingDayType), typeof(byte), "eOneDay=1,eTwoDay=2,eThreeDay=3,eFourthDay=4,eFifthDay=5,eSixthDay=6,eSeventDay=7" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void MembersHaveTheTablesValues(Type type, Type underlying, string expected)
    {
        // Checked separately because the text from Members looks the same whether the enumeration
        // is stored as a byte or an int.
        Assert.Equal(underlying, Enum.GetUnderlyingType(type));
        Assert.Equal(expected, Members(type));
    }

    [Fact]
    public void EveryGoalKindFromNoneToRankingHasAMember()
    {
        var values = Enum.GetValues<TaskStruct.TaskTargetType>().Select(v => (int)v);
        // The second argument is a count, so this means 0 to 38 with no gap and no repeat. A new
        // kind numbered 39 fails until the count is raised.
        Assert.Equal(Enumerable.Range(0, 39), values);
        // Only these seven names are fixed. Formatting a defined value prints its name, so 1 gives
        // eLevelUP=1; a number without a member would print as 1=1 and fail.
        Assert.Equal(
            "eLevelUP=1,ePlot=6,eArtistPlaySong=13,eOnlineTime=21,eAristAdvance=26,eCumuDoubleInteract=35,eRanking=38",
            string.Join(",", new[] { 1, 6, 13, 21, 26, 35, 38 }.Select(v => $"{(TaskStruct.TaskTargetType)v}={v}")));
    }
}
