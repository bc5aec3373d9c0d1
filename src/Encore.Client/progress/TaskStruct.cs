namespace Encore;

/// <summary>The task enumerations: states, groups, goal kinds and the coded parameters of goals.</summary>
public class TaskStruct
{
    /// <summary>A task's state as the server reports it.</summary>
    public enum TaskStateType : byte
    {
        eNone = 0,
        eProcessing = 1,
        eComplete = 2,
        eReceived = 3,
    }

    /// <summary>A task group's kind, the task-group table's <c>type</c>.</summary>
    public enum TaskBigType : byte
    {
        eNone = 0,
        eGrowth = 1,
        eDaily = 2,
        eChallege = 3,
    }

    /// <summary>Whose activity points open a box: the day's or the week's.</summary>
    public enum TaskActivityType : byte
    {
        eNone = 0,
        eDay = 1,
        eWeek = 2,
    }

    /// <summary>The red dots of the task window.</summary>
    public enum TaskRedType : byte
    {
        eGrowthRed = 0,
        eDailyRed = 1,
        eActivityRed = 2,
    }

    /// <summary>Sprites of the activity boxes; the member's name is the sprite's name.</summary>
    public enum ActivityBoxImageName
    {
        item_4001_box1 = 0,
        item_4001_box1_open = 1,
        item_4001_box2 = 2,
        item_4001_box2_open = 3,
        item_4001_box3 = 4,
        item_4001_box3_open = 5,
    }

    /// <summary>What a task, achievement or season-pass task counts.</summary>
    public enum TaskTargetType : byte
    {
        eNone = 0,
        eLevelUP = 1,
        eArtistLevelUp = 2,
        eArtistStarLevelUp = 3,
        eArtistLevelUpDo = 4,
        eArtistStarLevelUpDo = 5,
        ePlot = 6,
        ePlaySong = 7,
        ePlaySongValue = 8,
        ePlaySongAssess = 9,
        ePlaySongCombos = 10,
        ePlaySongRanking = 11,
        ePerfectCombos = 12,
        eArtistPlaySong = 13,
        eShare = 14,
        eShopping = 15,
        eBuyPower = 16,
        eLottery = 17,
        eConsumeMoney = 18,
        eSendSpeaker = 19,
        eChat = 20,
        eOnlineTime = 21,
        eLoginGame = 22,
        eAddFriend = 23,
        eChangeCloth = 24,
        eConsumePower = 25,
        eAristAdvance = 26,
        eCumulativeSignIn = 27,
        eCumulativeSendPower = 28,
        eCumulativeGetPower = 29,
        eCumulativeLikeNumber = 30,
        eCumulativeGetLikeNumber = 31,
        eCumulativeSendFlower = 32,
        eCumulativeGetFlower = 33,
        eCumulativeHallGames = 34,
        eCumuDoubleInteract = 35,
        eCumuPermanentFashion = 36,
        ePlotStarNumber = 37,
        eRanking = 38,
    }

    /// <summary>Where a song is played, a coded goal parameter.</summary>
    public enum TaskCheckpointType : byte
    {
        eNone = 0,
        eHall = 1,
        ePlot = 2,
        eRanking = 3,
    }

    /// <summary>The grade a song must reach, a coded goal parameter.</summary>
    public enum TaskSongAssess : byte
    {
        eNone = 0,
        eAssessD = 1,
        eAssessC = 2,
        eAssessB = 3,
        eAssessA = 4,
        eAssessS = 5,
    }

    /// <summary>The draw pool a goal counts, a coded goal parameter.</summary>
    public enum TaskLotteryType : byte
    {
        eNone = 0,
        eCoffee = 1,
        eCake = 2,
    }

    /// <summary>The currency a goal counts, a coded goal parameter.</summary>
    public enum TaskMoneyType : byte
    {
        eNone = 0,
        eDiamond = 1,
        eBindDiamond = 2,
        eGold = 3,
        ePower = 4,
    }

    /// <summary>The casual game a goal counts, a coded goal parameter.</summary>
    public enum TaskGamesType : byte
    {
        eNone = 0,
        eMora = 1,
        eRollDice = 2,
    }

    /// <summary>A training box's claimed flag.</summary>
    public enum TrainingActiveState : byte
    {
        eUnReceive = 0,
        eReceive = 1,
    }

    /// <summary>The day of the seven-day training a task belongs to.</summary>
    public enum TrainingDayType : byte
    {
        eOneDay = 1,
        eTwoDay = 2,
        eThreeDay = 3,
        eFourthDay = 4,
        eFifthDay = 5,
        eSixthDay = 6,
        eSeventDay = 7,
    }
}
