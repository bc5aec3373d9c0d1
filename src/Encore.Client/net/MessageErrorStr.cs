using Encore.Engine;
using Message;

namespace Encore;

/// <summary>
/// Short texts for the server's error names, one row per <see cref="ERROR"/> member that has one. The message
/// dispatcher shows the configuration tables' texts instead; this table is for code that has no tables at hand.
/// Rows whose text is not known yet hold the empty text: <see cref="GetErr"/> answers the name for them, so a
/// player sees what went wrong rather than nothing.
/// </summary>
public static class MessageErrorStr
{
    private static readonly (string Name, string Text)[] Rows =
    [
        ("Scuess", "成功"), ("ClientParamError", ""), ("ServerError", "服务器内部错误"), ("AccountApkGetFail", ""),
        ("AccountApkReadFail", ""), ("AccountApkUnmarshalFail", ""), ("AccountApkVerifyFail", ""),
        ("AccountNameError", ""), ("PlayerExist", ""), ("PlayerNameExist", "角色昵称已存在"), ("PlayerNameEmpty", ""),
        ("PlayerNameFormatError", ""), ("PlayerNameTooLong", ""), ("PlayerNotEnoughCoin", ""),
        ("PlayerNotEnoughStone", ""), ("PlayerNotEnoughMoney", ""), ("ClothgroupNotConfig", ""),
        ("ClothgroupNotGroup", ""), ("ClothgroupMutex", ""), ("ClothgroupNotDefault", ""), ("ClothgroupNotItem", ""),
        ("ClothgroupSexError", ""), ("ItemNotEnough", ""), ("ItemNotConfig", ""), ("ItemParamWrong", ""),
        ("ItemNotExist", ""), ("ItemNoSell", ""), ("ItemNoFragment", ""), ("ItemConfigError", ""), ("ItemNoBox", ""),
        ("ArtistExpNotEnough", ""), ("ArtistStarNotEnough", ""), ("ArtistSkillNotEnough", ""),
        ("ArtistSkinNotEnough", ""), ("AritstMaterialNotEnough", ""), ("AritstPlayerLevelLess", ""),
        ("AritstNotExist", ""), ("AritstStarNotConfig", ""), ("AritstNotSatisfiedCond", ""), ("AritstParamWrong", ""),
        ("ArtistSkillNotConfig", ""), ("ArtistStarNotConfig", ""), ("ArtistSkinNotConifg", ""),
        ("ArtistCoinNotEnougn", ""), ("LeisureroomNoHost", ""), ("LeisureroomPosNotEmpty", ""),
        ("LeisureroomNot", ""), ("LeisureroomPasswordError", ""), ("LeisureroomFull", ""),
        ("LeisureroomPlayerNotOnline", ""), ("LeisureroomNotInRoom", ""), ("LeisureroomHasMember", ""),
        ("LeisureroomPosNotPlayer", ""), ("LeisureroomHasHost", ""), ("LeisureroomInRoom", ""),
        ("LeisureroomNotHost", ""), ("LeisureroomHasLock", ""), ("LeisureroomHostChangePosError", ""),
        ("LeisureroomNotAllReady", ""), ("LeisureroomNotMusicConfig", ""), ("LeisureroomNotInHall", ""),
        ("LeisureroomPlayPosFull", ""), ("LeisureroomAudiencePosFull", ""), ("BoardNotPlayerExist", ""),
        ("BoardNotItemExist", ""), ("BoardNotItemEnougn", ""), ("BoardParamError", ""), ("BoardNameForbid", ""),
        ("BoardPhotoForbid", ""), ("BoardNotChangecardEnougn", ""), ("BoardNameUsed", ""),
        ("BoardSignatureError", ""), ("BoardAddressError", ""), ("BoardStarError", ""), ("BoardBirthdayError", ""),
        ("MallNotConfig", ""), ("MallSelectindexError", ""), ("MallTimeOut", ""), ("MallItemNotConfig", ""),
        ("MallNoSell", ""), ("MallConfigError", ""), ("MallHasLimitCount", ""), ("ChatPlayerNotOnline", ""),
        ("ChatNotSkin", ""), ("ChatHasSelect", ""), ("ChatHasExpire", ""), ("ChatNotInLeisureroom", ""),
        ("ChatNotInHall", ""), ("ChatInFriendBlack", ""), ("ChatNotEnoughHorn", ""), ("ChatInAnotherFriendBlack", ""),
        ("FriendNoFriends", ""), ("FriendNotExist", ""), ("FriendParamsError", ""), ("FriendVitHasSend", ""),
        ("FriendHasNoList", ""), ("FriendVitHasLimited", ""), ("FriendNumHasLimited", ""),
        ("FriendBlackHasLimited", ""), ("FriendOptNumHasLimited", ""), ("FriendAlready", ""),
        ("FriendHasApplied", ""), ("FriendIsBlack", ""), ("QuestNotExist", ""), ("QuestNotComplete", ""),
        ("QuestHasReward", ""), ("QuestNotConfig", ""), ("QuestActiveHasReward", ""), ("QuestNotEnoughActive", ""),
        ("StoryNotConfig", ""), ("StoryNotActive", ""), ("StoryNotEnoughVit", ""), ("StoryNotChapterConfig", ""),
        ("StoryRewardConfigErr", ""), ("StoryHasReward", ""), ("StoryNotMusicConfig", ""),
        ("StoryNotMusicstageConfig", ""), ("SignNotConfig", ""), ("SignErrParams", ""), ("SignTimeNotreach", ""),
        ("SignBinddiamondNotEnough", ""), ("SignDiamondNotEnough", ""), ("RewardHasGeted", ""),
        ("RechargeRepeated", "充值"), ("RechargeVerofyErrorCode21000", ""), ("RechargeVerofyErrorCode21002", ""),
        ("RechargeVerofyErrorCode21003", ""), ("RechargeVerofyErrorCode21004", ""),
        ("RechargeVerofyErrorCode21005", ""), ("RechargeVerofyErrorCode21006", ""),
        ("RechargeVerofyErrorCode21007", ""), ("RechargeVerofyErrorCode21008", ""), ("RechargeNotConfig", ""),
        ("RechargeRequestFail", ""), ("RechargeDoFail", ""), ("RechargeReadFail", ""), ("RechargeUnmarshalFail", ""),
        ("RechargeVerifyFail", ""), ("DrawPrizeCountLimited", ""), ("DrawPrizeItemNotEnougn", ""),
        ("DrawPrizePreNotDatas", ""), ("DrawParamsError", ""), ("DrawShopExchangeNotEnough", ""),
        ("DrawDiamondNotEnough", ""), ("AdvertisementNotConfig", ""), ("AdvertisementMaxCount", ""),
        ("AdvertisementCd", "CD中"),
    ];

    private static readonly HashSet<string> s_missingLogged = new(StringComparer.Ordinal);

    /// <summary>The rows, keyed by the error member's name, in the order above.</summary>
    public static IReadOnlyDictionary<string, string> ErrStrDic { get; } = Rows.ToDictionary(r => r.Name, r => r.Text, StringComparer.Ordinal);

    /// <summary>
    /// The text of <paramref name="error"/>'s row; the member's name when the row has no text yet (logged once per
    /// name); the empty text when the member has no row.
    /// </summary>
    public static string GetErr(ERROR error)
    {
        string name = error.ToString();
        if (!ErrStrDic.TryGetValue(name, out var text)) return "";
        if (text.Length > 0) return text;
        bool first;
        lock (s_missingLogged) first = s_missingLogged.Add(name);
        if (first) Log.Warning($"error text of {name} is not written yet; its name is shown");
        return name;
    }
}
