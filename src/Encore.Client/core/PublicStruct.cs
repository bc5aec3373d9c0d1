namespace Encore;

/// <summary>Enumerations shared by screens, tables and messages; each is stored in one unsigned byte.</summary>
public class PublicStruct
{
    /// <summary>Features that the jump dispatcher opens and that table rows name in their jump columns.</summary>
    public enum FunctionType : byte
    {
        eNone = 0,
        eActivity = 1,
        ePlot = 2,
        eShop = 3,
        eCoffeeShop = 4,
        eGrandTheatre = 5,
        eLobby = 6,
        eArtist = 7,
        eMail = 8,
        eFriend = 9,
        eTask = 10,
        eAction = 11,
        eBag = 12,
        eChat = 13,
        eInformation = 14,
        eCharge = 15,
        eSignin = 16,
        elimitLogin = 17,
        eCumulativeOnline = 18,
        eZynQarStar = 19,
        eZynQarPrivilege = 20,
        eFirstCharge = 21,
        eTraining = 22,
        eGuide = 23,
        eAds = 24,
        eShopSendGift = 25,
        eShare = 26,
        eUpLoadHead = 27,
        eTitle = 28,
        eAchievement = 29,
        eRank = 30,
        eLike = 31,
        eSendFlower = 32,
    }

    /// <summary>The full-screen backgrounds of the UI manager.</summary>
    public enum ImageBGType : byte
    {
        ImageBG = 0,
        ImageBGBlue = 1,
        ImageBGCoffee = 2,
    }

    /// <summary>Activity ids as the server and the activity table give them.</summary>
    public enum ActivityType : byte
    {
        eZynQarBaoDian = 101,
        eZynQarTeQuan = 102,
        eFristChange = 103,
        eTraining = 104,
        eSginIn = 201,
        eLimitLogin = 202,
        eCumulativeOnline = 203,
    }

    /// <summary>Features unlocked by player level; the row ids of the function-open table.</summary>
    public enum FunctionOpenType : byte
    {
        eBag = 1,
        eLobby = 2,
        eShop = 3,
        eArtistLevelUp = 4,
        eTask = 5,
        eArtistUpStar = 6,
        eAchieve = 7,
        eTitle = 8,
        eRanking = 9,
    }

    /// <summary>Achievement categories.</summary>
    public enum AchievementType : byte
    {
        eStarWay = 1,
        eFashion = 2,
        eSoundDance = 3,
        eSocial = 4,
    }
}
