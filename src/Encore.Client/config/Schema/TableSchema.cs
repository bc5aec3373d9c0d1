/*
 * Describes the game's table sheets as data: each sheet is one compact line of column tokens,
 * parsed into TableSchema and ColumnSchema objects when TableCatalog is first used. T builds a
 * schema and hands its column string to ParseColumns. R then pairs a sheet with the manager member
 * that holds it and looks up the asset name in the finished Tables list, so Tables has to be
 * initialised before Registrations. A misspelt sheet or cell kind throws inside the static
 * initialiser, which makes every use of the catalog fail with a TypeInitializationException
 * instead of yielding a half-built list.
 */
namespace Encore.Config.Schema;

/// <summary>How a cell is read: the four column types of a sheet.</summary>
internal enum CellKind { Int, String, IntArray, StringArray }

/// <summary>The extra index a table keeps beside its row list.</summary>
internal enum TableIndex { None, ById, ByText }

/// <summary>
/// Name is kept exactly as written before the colon, so the "ID" of music and the "id" of most
/// other sheets are different names, and names outside ASCII such as those of dance pass through
/// unchanged. The record holds no cell index: a column's position is its place in
/// TableSchema.Columns, which is why that list must keep the order of the sheet.
/// </summary>
internal sealed record ColumnSchema(string Name, CellKind Kind);

/// <summary>One sheet: its key in the asset, the workbook (asset) name, its columns in cell order and its index.</summary>
/// <remarks><paramref name="RuntimeInt"/> names an int property of the row that no cell fills (set at run time by its users).</remarks>
internal sealed record TableSchema(string Sheet, string Asset, IReadOnlyList<ColumnSchema> Columns, TableIndex Index, string? RuntimeInt)
{
    /// <summary>
    /// Built from the sheet key and not from the asset name, because two sheets may share an asset:
    /// language and zh_cn both live in "language" but become Itemlanguage and Itemzh_cn. The case
    /// of the key is kept, so loudSpeaker gives ItemloudSpeaker, the name that the hand-written
    /// partial class with GetSkin also uses. Changing a sheet key here therefore renames the class,
    /// and hand-written parts have to follow.
    /// </summary>
    public string ClassName => "Item" + Sheet;
}

/// <summary>A table the loader creates and fills, in load order, with the member of the manager that holds it.</summary>
internal sealed record Registration(string Asset, string Sheet, string Accessor, bool IsField);

/// <summary>
/// Every table of the game in one place. The row classes and the manager's table members are generated from this
/// list (see <see cref="TableCodeWriter"/>); a test proves the checked-in output current.
/// </summary>
internal static class TableCatalog
{
    /// <summary>
    /// Each column string is a space-separated list of name:kind, where i is an int, s a string and
    /// a trailing [] an array of them. The asset argument is given only where it differs from the
    /// sheet key, as for dance, which is read from "danceStartAndWinAction". Sheet keys must stay
    /// unique, since look-ups take the first match and would never reach a second entry. Assets may
    /// repeat, as with language and zh_cn, but the manager keys its registered tables by asset
    /// name, so only one of such a pair can be registered; here that is language.
    /// </summary>
    public static readonly IReadOnlyList<TableSchema> Tables =
    [
        // Texts, names and tags.
        T("language", "id:i text:s remark:s English:s", index: TableIndex.ByText),
        T("zh_cn", "id:i text:s", asset: "language"),
        T("ChineseName", "id:i boyName1:s boyName2:s girlName1:s girlName2:s boyNameEnglish:s girlNameEnglish:s lastNameEnglish:s"),
        T("tags", "id:i remarks:s type:i tagsId:s[]"),

        // Player, looks and fashion.
        T("player", "id:i sex:i headIconName:s atlasName:s model:s sendGroupId:i fashionGroupId:i"),
        T("playerLevel", "id:i exp:i"),
        T("initialize", "id:i itemId:i type:i value:i"),
        T("fashion", "id:i remarks:s sex:i pos:i mutex:s[] model:s modelEffect:s[] attribute:s[] animation:s parentJoint:s[]"),
        T("fashionGroup", "id:i fashion:s[]"),
        T("physicsBone", "id:i model:s part:s physicsBoneRootName:s otherBone:s[]"),
        T("playerheadframe", "id:i nameId:i descptionId:s iconName:s atlasName:s unlockType:i unlockValue:i"),
        T("ColthEffect", "id:i effectName:s boneName:s offsetPos:i[]", asset: "clothEffect"),

        // Artists and skills.
        T("artist", "id:i remarks:s job:i attribute:s[] skill:s[] decompose:s[] headIconName:s atlasName:s bigAtlasName:s model:s animation:s showSound:s changeSound:s interactSound:s[] age:i nameId:i descriptionId:i birthday:i weight:i constellation:i blood:i imageName:s bigAtlasName1:s", index: TableIndex.ById),
        T("artistLevel", "id:i exp:i levelGrowth:i needStar:i needPlayerlevel:i", index: TableIndex.ById),
        T("artistStar", "id:i starLevel:i artistId:i cost:s[] starGrowth:i unlocklevel:i unlockSkill:i[] unlockSkin:i"),
        T("artistSkin", "id:i artistId:i nameId:i needSkin:i needStar:i cost:s[] attribute:s[] skillLevel:s[] titleIconName:s atlasName:s BigSkinIconName:s model:s skinLevel:i", index: TableIndex.ById),
        T("attribute", "id:i remarks:s type:i attribute:s nameId:i", index: TableIndex.ById),
        T("skill", "id:i remarks:s nameId:i descriptionId:i iconName:s atlasName:s group:i level:i rarity:i type:i effectValue:i[] limitNumber:i[]"),

        // Music, scenes, hall and actions.
        T("music", "ID:i Name:s Author:s Composer:s Arrangement:s BPM:i Time:i MP3name:s Dancename:s coverName:s nameId:i authorId:i composerId:i arrangementId:i", runtimeInt: "priority"),
        T("musicStage", "musicId:i type:i difficultyType:i keyNumber:i score:i priority:i"),
        T("hallMusic", "id:i musicId:i type:i difficultyType:i sign:i Language:i"),
        T("scene", "ID:i SceneName:s SceneModelPosition:s[] RoomName:s"),
        T("action", "id:i remarks:s boyAction:s girlAction:s coordinate1:i[] coordinate2:i[] coordinate3:i[] coordinate4:i[]"),
        T("actionInteract", "id:i actionId:i[] type:i sex:i remarks:s nameId:i iconName:s atlasName:s unlock:i showId:i"),
        T("danceScene", "id:i sceneName:s imageName:s alteName:s"),
        T("hallScene", "sceneId:i"),
        T("hallAward", "id:i dropId1:i dropId2:i[]"),
        T("dance", "性别:i 文件名称:i 解锁条件:i 条件参数:i", asset: "danceStartAndWinAction"),
        T("showtime", "动作编号:i 文件名称:i 解锁条件:i 条件参数:i", asset: "showtimeAction"),
        T("world", "性别:i 初始动作:i 随机播放:i[]", asset: "worldAction"),

        // Story, dialogue and guide.
        T("storyChapter", "id:i chapterNameId:i nameId:i type:i picName:s atlasName:s needLevel:i dropId1:s dropId2:s copyBg:s starNumber:i[] star1Reward1:s[] star2Reward1:s[] star3Reward1:s[] star4Reward1:s[] star1Reward2:s[] star2Reward2:s[] star3Reward2:s[] star4Reward2:s[]"),
        T("storyCopy", "id:i chapterId:i nameId:i descriptionId:i type:i needJob:i[] addEffect:s[] jobEffectDecId:s[] vit:i difficultyType:i jobType:i musicId:i scene:i starTarget:s[] passTarget:s lowestTarget:s starDropId1:s[] starDropId2:s[] passDropId:s[] lowestDropId:s[] artistGetExp:i position:i[] score:i passReward1:i[] passReward2:i[] star1Reward1:i[] star2Reward1:i[] star3Reward1:i[] star1Reward2:i[] star2Reward2:i[] star3Reward2:i[]"),
        T("dialogueGroup", "id:i conditionType:i conditionTarget:i"),
        T("dialogueStage", "id:i step:i group:i action:i"),
        T("dialogueAction", "id:i type:i talkerId:s talkings:i buttons:s[] sound:s background:s music:s animation:s[]"),
        T("dialogueText", "id:i remark:s cn:s en:s"),
        T("npc", "id:i remarks:s nameId:i model:s image:s sex:i"),
        T("guide", "id:i remarks:s group:i groupType:i step:i stepBreak:i textFrame:i[] arrow:i[] panelName:s controlName:s sequence:i clickNext:i dialogueGroupId:i other:i[]"),
        T("dialogueCondition", "id:i type:i target:i"),
        T("god", "godsay:s"),

        // Global variables, servers, error codes, keywords and holidays.
        T("globalVariable", "id:i key:s value:s[] remarks:s"),
        T("serverIP", "ID:i IP:s Port:i ServerName:s ServerRun:i ServerNameId:i"),
        T("errorCode", "errorId:i errorTextId:i"),
        T("keywords", "keyWords:s"),
        T("holiday", "date:s"),

        // Items, drops, flowers, titles and rank rewards.
        T("item", "id:i remarks:s type:i typeParameter:i nameId:i descriptionId:i rarity:i numLimit:i sellShop:s[] useType:s[] batchUse:i iconName:s atlasName:s getPath:s[] compose:s[] giftShow1:s[] giftShow2:s[]"),
        T("title", "id:i remarks:s descriptionId:i effectiveTime:i effect:s"),
        T("flower", "id:i remarks:s dropId:i itemId:i"),
        T("rankRewards", "id:i remarks:s ranking:i rankingRange:i[] rewardsDropId:i mailId:i"),
        T("drop", "id:i remarks:s dropType:i circulation:i itemId:i itemNum:i effectiveTime:i Probability:i PseudoRandom:i remarks2:s"),

        // Function unlocks and jump paths.
        T("functionOpen", "id:i remarks:s needLevel:i descriptionId:i iconName:s iconAtlas:s drop:i[] guideId:i taskGroupId:i awardShow1:s[] awardShow2:s[]"),
        T("jumpPath", "id:i remarks:s functionId:i value:i"),
        T("functionClose", "id:i remarks:s"),
        T("functionList", "id:i remarks:s"),

        // Shop, draws and recharge.
        T("shop", "id:i shopType:i shopMark:i itemId:i remarks:s effectiveTime:s[] priceItemId:i realPrice:s[] price:i limitCountType:i limitCount:i sellDate:s sellTime:i needVip:i payType:s[] isSell:i"),
        T("advertisement", "id:i type:i imageName:s alteName:s getPath:i"),
        T("drawPrize", "id:i remark:s type:i drawType:i cost:i[] drawCount:i freeCount:i totalCount:i priceType:i price:i getItem:i[] firstDropId:i[] DropId:i[] itemShow1:s[] itemShow2:s[] descriptionId:i"),
        T("drawShop", "id:i type:i sex:i itemId:i[] cost:i[] remarks:s"),
        T("recharge", "conditions:i currency:i diamonds:i rechargePlatformId:s"),
        T("rechargePlatform", "id:i currency:i diamonds:i productId:s type:i remark:s"),
        T("activityRechargeFirst", "id:i conditions:i descriptionId:i rewardShow1:s[] rewardShow2:s[] dropId:s[] number:i"),
        T("activityRechargeDouble", "id:i conditions:i currency:i additionalDiamonds:i number:i"),
        T("activityDoubleRecharge", "id:i conditions:i additionalDiamonds:i number:i"),
        T("activityRecharge", "id:i conditions:i diamonds:i additionalDiamonds:i number:i productId:s"),

        // Tasks, achievements and the season pass.
        T("taskTarget", "id:i remarks:s nameId:i descriptionId:i targetType:i targetTypeValue:s[] awardShow1:s[] awardShow2:s[] awardDropId:s[] getPath:i groupId:i needLevel:i reset:i actionVauleShow:i"),
        T("taskGroup", "id:i needLevel:i type:i openNameId:i"),
        T("taskActive", "id:i type:i conditionValue:i awardShow1:s[] awardShow2:s[] awardDropId:s[]"),
        T("achievement", "id:i remarks:s type:i preAchievementId:i nameId:i descriptionId:i achievementType:i achievementTypeValue:s[] iconName:s atlasName:s awardShow1:s[] awardShow2:s[] awardDropId:s[] achievementVaule:i group:i level:s iconColor:i"),
        T("activityBookTask", "id:i remarks:s groupId:i groupNameId:i descriptionId:i targetType:i targetTypeValue:s[] getPath:s[] actionVauleShow:i number:i"),
        T("activityBookTaskLevel", "level:i exp:i awardShow1:s[] awardShow2:s[] awardDropId:s[] seniorAwardShow1:s[] seniorAwardShow2:s[] seniorAwardDropId:s[] isShowReward:i number:i"),
        T("activityBookTaskPay", "id:i remarks:s currency:i conditions:i rechargePlatformId:s"),

        // Activities, adverts, notices, broadcasts, loudspeakers, mail and sharing.
        T("activity", "id:i remarks:s number:i descriptionId:i nameId:i entrance:i order:i openType:s showStartDay:s showEndDay:s startDay:s endDay:s displayType:i"),
        T("activityLogon", "id:i startTime:s endTime:s rewardShow1:s[] rewardShow2:s[] dropId:s[] number:i"),
        T("advertisementExternal", "id:i remarks:s minTime:i awardShow:s[] dropId:i coldCd:i maxCount:i"),
        T("notice", "id:i title:i imageName:s getPath:i"),
        T("lamp", "id:i remark:s type:i priority:i parameter1:i parameter2:i[] textId:i skin:s atlasName:s effect:s"),
        T("loudSpeaker", "id:i nameId:i descriptionId:i unlock:i unlockValue:i color:s outlineColor:s iconName:s atlasName:s", index: TableIndex.ById),
        T("mail", "id:i type:i titleTextId:i contentTextId:i nameTextId:s nameTextEn:s titleCn:s titleEn:s contentCn:s contentEn:s"),
        T("share", "id:i remarks:s type:i descriptionId:i claimCount:i rewards:s[] dropId:i"),
        T("activityPowerCard", "id:i conditions:s[] days:s[] descriptionId:i rewardShow1:s[] rewardShow2:s[] dropId1:s[] dropId2:s[] powerRight1:i powerRight2:i powerRight3:i maxDays:i"),

        // Novice training, online time and sign-in.
        T("activeNoviceTask", "id:i remarks:s nameId:i descriptionId:i targetType:i targetTypeValue:s[] awardShow1:s[] awardShow2:s[] awardDropId:s[] getPath:i textId:i needLevel:i needDays:i actionVauleShow:i number:i", asset: "activityNoviceTask"),
        T("activityNoviceTaskActive", "id:i conditionValue:i iconName:s atlasName:s awardShow1:s[] awardShow2:s[] awardDropId:s[]"),
        T("activityOnline", "id:i conditions:i descriptionId:i rewardShow1:s[] rewardShow2:s[] dropId:s[]"),
        T("activitySign", "id:i remarks:s number:i type:i conditions:i rewardMultiple:s rewardShow1:s[] rewardShow2:s[] dropId:s[]"),
        T("activitySignRepair", "id:i count:i price:i"),
    ];

    /// <summary>The tables the loader fills, in load order (sheet, accessor); the rest are carried but never loaded.</summary>
    public static readonly IReadOnlyList<Registration> Registrations =
    [
        R("ChineseName", "ChineseNameData"),
        R("dialogueGroup", "DialogueGroupData"),
        R("dialogueStage", "DialogueStageData"),
        R("dialogueAction", "DialogueActionData"),
        R("artist", "ArtistData"),
        R("artistLevel", "ArtistLevelData"),
        R("artistStar", "ArtistStarData"),
        R("artistSkin", "ArtistSkinData"),
        R("fashion", "FashionData"),
        R("item", "ItemData"),
        R("attribute", "ItemattributeData"),
        R("fashionGroup", "ItemfashionGroupData"),
        R("initialize", "IteminitializeData"),
        R("npc", "ItemnpcData"),
        R("player", "ItemplayerData"),
        R("playerLevel", "ItemplayerLevelData"),
        R("skill", "ItemskillData"),
        R("storyChapter", "ItemstoryChapterData"),
        R("storyCopy", "ItemstoryCopyData"),
        R("globalVariable", "ItemglobalVariableData"),
        R("language", "ItemlanguageData"),
        R("music", "ItemmusicData"),
        R("tags", "ItemtagsData"),
        R("physicsBone", "ItemphysicsBoneData"),
        R("shop", "ItemShopData"),
        R("advertisement", "ItemADData"),
        R("keywords", "ItemkeywordsData"),
        R("loudSpeaker", "ItemloudSpeakerData"),
        R("scene", "ItemsceneData"),
        R("activity", "ItemactivityData"),
        R("activityLogon", "ItemactivityLogonData"),
        R("activityOnline", "ItemactivityOnlineData"),
        R("activitySign", "ItemactivitySignData"),
        R("activitySignRepair", "ItemactivitySignRepairData"),
        R("serverIP", "ItemserverIPData"),
        R("taskActive", "ItemtaskActiveData"),
        R("taskGroup", "ItemtaskGroupData"),
        R("taskTarget", "ItemtaskTargetData"),
        R("jumpPath", "ItemJumpPathData"),
        R("notice", "ItemNoticeData"),
        R("activeNoviceTask", "ItemactiveNoviceTaskData"),
        R("activityNoviceTaskActive", "ItemNoviceTaskActiveData"),
        R("musicStage", "ItemMusicStageData"),
        R("errorCode", "ItemErrorData"),
        R("recharge", "ItemrechargeData"),
        R("activityRechargeDouble", "ItemactivityRechargeDoubleData"),
        R("hallMusic", "ItemhallMusicData"),
        R("drawPrize", "ItemdrawPrizeData"),
        R("drawShop", "ItemdrawShopData"),
        R("guide", "ItemguideData"),
        R("functionOpen", "ItemfunctionOpenData"),
        R("advertisementExternal", "ItemadvertisementExternalData"),
        R("dialogueText", "ItemdialogueTextData"),
        R("activityRechargeFirst", "ItemRechargeFristData"),
        R("share", "ItemshareData"),
        R("mail", "ItemmailData"),
        R("lamp", "ItemlampData"),
        R("activityBookTask", "ItemactivityBookTaskData"),
        R("activityBookTaskLevel", "ItemactivityBookTaskLevelData"),
        R("activityBookTaskPay", "ItemactivityBookTaskPayData"),
        R("rechargePlatform", "ItemrechargePlatformData"),
        R("action", "ItemactionData", isField: true),
        R("actionInteract", "ItemactionInteractData", isField: true),
        R("title", "ItemTitleData"),
        R("flower", "ItemflowerData"),
        R("achievement", "ItemachievementData"),
        R("rankRewards", "ItemrankRewardsData"),
    ];

    /// <summary>Members of the manager declared for two carried tables and never set.</summary>
    public static readonly IReadOnlyList<(string Sheet, string Accessor)> DeclaredOnly =
    [
        ("dialogueCondition", "ItemdialogueConditionData"),
        ("functionList", "ItemfunctionListData"),
    ];

    /// <summary>
    /// Scans the list from the top and compares the sheet key exactly, including case. The argument
    /// is neither the asset nor the class name: "world" finds the schema whose asset is
    /// "worldAction", while "worldAction" matches no sheet and makes First throw an
    /// InvalidOperationException. Sheets that are carried but not registered, such as god, are
    /// found as well, so a result does not mean that the loader fills the table.
    /// </summary>
    public static TableSchema BySheet(string sheet) => Tables.First(t => t.Sheet == sheet);

    /// <summary>
    /// Leaving out asset means that the asset is named like the sheet: tags gets the asset "tags",
    /// while ColthEffect names "clothEffect" itself. The index is stored as given, without a look
    /// at the columns, so an entry that asks for ById or ByText needs the matching id or text
    /// column in its string, as the present ones have. The runtimeInt name must not also be a
    /// column; music uses "priority", which its own string does not contain.
    /// </summary>
    private static TableSchema T(string sheet, string columns, string? asset = null, TableIndex index = TableIndex.None, string? runtimeInt = null) =>
        new(sheet, asset ?? sheet, ParseColumns(columns), index, runtimeInt);

    /// <summary>
    /// The accessor is spelled out by hand because it follows no single pattern: artist is held by
    /// ArtistData, shop by ItemShopData and advertisement by ItemADData. Other code uses these
    /// names directly, as Init does with ItemlanguageData, so a changed accessor has to be changed
    /// at its users too. The order of the R calls becomes the load order.
    /// </summary>
    private static Registration R(string sheet, string accessor, bool isField = false)
    {
        // Resolving the sheet here also proves that it exists: a key with no schema, for example
        // "playerlevel" instead of "playerLevel", throws while the catalog is being initialised,
        // long before a bundle is opened.
        var table = BySheetIn(sheet);
        // Asset and sheet are both kept because loading needs them at different steps: the asset
        // name picks the text in the bundle, then the sheet key picks the rows inside the parsed
        // object. For activeNoviceTask these are "activityNoviceTask" and "activeNoviceTask". Both
        // are plain strings, so the compiler would not notice if the first two arguments were
        // swapped.
        return new Registration(table.Asset, sheet, accessor, isField);
    }

    // Registrations are built after Tables (static field order), so they can resolve asset names from it.
    private static TableSchema BySheetIn(string sheet) => Tables.First(t => t.Sheet == sheet);

    /// <summary>
    /// Turns a column string into schemas in written order: "id:i dropId1:i dropId2:i[]" gives two
    /// Int columns and one IntArray. Doubled spaces are harmless because empty entries are dropped,
    /// but only the space character separates tokens, and an empty string gives no columns. ToList
    /// runs the parsing at once, so a bad token fails when its table is declared, and later readers
    /// share the same column objects instead of parsing again on each enumeration.
    /// </summary>
    private static List<ColumnSchema> ParseColumns(string columns) =>
        columns.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c =>
        {
            // Splits at the last colon, so the kind is whatever follows it and an earlier colon
            // would stay in the name. Without a colon the index is -1 and the slice below starts
            // at 0, so the whole token is taken as the kind: "id" alone ends in the
            // FormatException.
            int colon = c.LastIndexOf(':');
            // The match is exact and case-sensitive, so "I" or "int" is refused just like an empty
            // kind. The message quotes both the kind and the whole token, which is the quickest
            // way to the faulty entry; look for it in the inner exception, since the type
            // initialiser wraps it. A new cell kind needs a CellKind member as well as an arm
            // here.
            var kind = c[(colon + 1)..] switch
            {
                "i" => CellKind.Int,
                "s" => CellKind.String,
                "i[]" => CellKind.IntArray,
                "s[]" => CellKind.StringArray,
                var other => throw new FormatException($"unknown cell kind '{other}' in column '{c}'"),
            };
            // Takes the text before the colon without trimming or changing case: "BPM:i" gives the
            // name "BPM" with the kind Int, and "cost:s[]" gives "cost" with StringArray.
            return new ColumnSchema(c[..colon], kind);
        }).ToList();
}
