/*
 * Turns a task row's target type and string parameters into what the player reads:
 * GetTaskTargetStr swaps coded parameters for names, and GetTaskTargetInt picks out the number to
 * reach. Describe feeds the first into a localised language text by way of Fill. Names come either
 * from the fixed code maps, through Coded, or from table rows, through Named. Both write into the
 * array they are given, so GetTaskTargetStr works on a clone. A code that finds no name stays in
 * the text as it was.
 */
using System.Globalization;
using Encore;
using Target = Encore.TaskStruct.TaskTargetType;

namespace protocol;

public static partial class ProtoclTask
{
    public static partial class SendCallback
    {
        /// <summary>
        /// Code 0 has an entry here, and GetValueByIndex gives 0 for text that is not a number, so
        /// an unparsable first parameter also takes the name of 0.
        /// </summary>
        private static readonly Dictionary<int, string> Places = new() { [0] = "任意", [1] = "大厅", [2] = "剧情", [3] = "排位" };
        /// <summary>
        /// There is no entry for 0, so a grade that cannot be parsed keeps its text.
        /// </summary>
        private static readonly Dictionary<int, string> Grades = new() { [1] = "D", [2] = "C", [3] = "B", [4] = "A", [5] = "S" };
        private static readonly Dictionary<int, string> Lotteries = new() { [0] = "任意", [1] = "咖啡", [2] = "蛋糕" };
        private static readonly Dictionary<int, string> Moneys = new() { [1] = "紫钻", [2] = "蓝钻", [3] = "金币", [4] = "体力" };
        private static readonly Dictionary<int, string> Games = new() { [0] = "任意", [1] = "猜拳", [2] = "掷骰子" };
        /// <summary>
        /// Some codes share a name (1 and 16, 13 and 14, 27 and 28); a code without an entry, such
        /// as 20, stays a number in the description.
        /// </summary>
        private static readonly Dictionary<int, string> ClothParts = new()
        {
            [1] = "发型", [16] = "发型", [2] = "上装", [3] = "下装", [4] = "鞋子", [5] = "套装", [6] = "手套", [7] = "表情", [8] = "底袖",
            [9] = "袜子", [10] = "头饰", [11] = "面饰", [12] = "翅膀", [13] = "手持", [14] = "手持", [15] = "肩膀", [17] = "尾巴",
            [18] = "臂饰", [19] = "腿饰", [25] = "项链", [26] = "耳饰", [27] = "戒指", [28] = "戒指",
        };
        private static readonly Dictionary<int, string> RankKinds = new()
        {
            [1] = "消费榜", [2] = "艺人榜", [3] = "魅力榜", [4] = "喇叭榜", [5] = "获赞榜", [6] = "收花榜", [7] = "成就榜", [8] = "cp榜",
        };
        private static readonly Dictionary<int, string> RankPeriods = new() { [1] = "总榜", [2] = "周榜" };

        /// <summary>A copy of the row's target parameters with the coded ones named: the arguments of its description.</summary>
        public static string[] GetTaskTargetStr(int targetType, string[]? targetValue)
        {
            // The naming helpers overwrite elements in place; without the clone the row's own
            // codes would be lost, and a second call would try to parse names.
            var list = targetValue is null ? [] : (string[])targetValue.Clone();
            // The type is narrowed to a byte before matching. A kind without a case gets its copy
            // back with the raw parameters.
            switch ((Target)(byte)targetType)
            {
                case Target.eArtistLevelUp or Target.eArtistStarLevelUp or Target.eArtistPlaySong: ArtistNameStr(list); break;
                case Target.ePlot: PlotIdName(list); break;
                case Target.ePlaySong or Target.ePlaySongValue or Target.ePlaySongCombos or Target.ePlaySongRanking or Target.ePerfectCombos:
                    CheckpointStr(list); break;
                // Two passes over one array: the place at index 0, then the grade at index 2.
                // ["1","3","5"] becomes the localised "大厅", "3" and "S".
                case Target.ePlaySongAssess: SongAssessStr(CheckpointStr(list)); break;
                case Target.eLottery: LotteryName(list); break;
                case Target.eConsumeMoney: MoneyName(list); break;
                case Target.eCumulativeHallGames: GamesTypeName(list); break;
                case Target.eCumuPermanentFashion: ClothPartName(list); break;
                case Target.ePlotStarNumber: StoryIDName(list); break;
                // Names index 0 and index 1 only; index 2 stays a number, the one GetTaskTargetInt
                // reads for rankings.
                case Target.eRanking: RankSmallTypeName(RankTypeName(list)); break;
            }
            return list;
        }

        /// <summary>The number the task must reach: for most kinds the first parameter, for kinds with a place or a name the second (the first when it is missing or 0), for rankings the third.</summary>
        public static int GetTaskTargetInt(int targetType, string[]? targetValue)
        {
            var list = targetValue ?? [];
            switch ((Target)(byte)targetType)
            {
                // The parameters play no part for these kinds: the target is 1 even when the array
                // is null.
                case Target.ePlot or Target.eOnlineTime: return 1;
                // The range takes in each enum value from ePlaySong to eArtistPlaySong, so a
                // member numbered between them joins this case. ["2","5"] gives 5, while ["3"] and
                // ["3","0"] both fall back to 3.
                case Target.eArtistLevelUp or Target.eArtistStarLevelUp or (>= Target.ePlaySong and <= Target.eArtistPlaySong) or Target.eLottery
                    or Target.eConsumeMoney or Target.eCumulativeHallGames or Target.eCumuPermanentFashion or Target.ePlotStarNumber:
                    if (GetValueByIndex(list, 1) is not 0 and var second) return second;
                    break;
                case Target.eRanking:
                    // ["1","2","50"] gives 50; with only ["1","2"] the break leads to the first
                    // parameter, 1.
                    if (GetValueByIndex(list, 2) is not 0 and var third) return third;
                    break;
            }
            return OneParameter(list);
        }

        public static int OneParameter(string[]? arrStr) => GetValueByIndex(arrStr, 0);

        /// <summary>
        /// A null array, an index past the end, text that is not a whole number and one too large
        /// for an int all give 0, so callers cannot tell these from a real 0. The index must not be
        /// negative.
        /// </summary>
        public static int GetValueByIndex(string[]? arrStr, int index) =>
            arrStr is not null && index < arrStr.Length && int.TryParse(arrStr[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

        /// <summary>
        /// Replaces one coded element with its localised name, in the caller's array, and returns
        /// that same array so that calls can be chained. The length check comes first because a
        /// missing element reads as 0, which some maps name, and writing it would go past the end.
        /// </summary>
        private static string[] Coded(string[] list, int index, Dictionary<int, string> names)
        {
            if (index < list.Length && names.TryGetValue((byte)GetValueByIndex(list, index), out var text))
                list[index] = LocalizationString.GetLocalizationString(text);
            return list;
        }

        public static string[] CheckpointStr(string[] list) => Coded(list, 0, Places);

        /// <summary>The grade letter, stored as it is; lists of two or fewer elements are left alone.</summary>
        public static string[] SongAssessStr(string[] list)
        {
            // The length check guards the write to index 2, and a code outside 1 to 5 keeps its
            // text.
            if (list.Length > 2 && Grades.TryGetValue((byte)GetValueByIndex(list, 2), out var letter)) list[2] = letter;
            return list;
        }

        public static string[] LotteryName(string[] list) => Coded(list, 0, Lotteries);
        public static string[] MoneyName(string[] list) => Coded(list, 0, Moneys);
        public static string[] GamesTypeName(string[] list) => Coded(list, 0, Games);
        public static string[] ClothPartName(string[] list) => Coded(list, 0, ClothParts);
        public static string[] RankTypeName(string[] list) => Coded(list, 0, RankKinds);
        public static string[] RankSmallTypeName(string[] list) => list.Length > 1 ? Coded(list, 1, RankPeriods) : list;

        public static string[] ArtistNameStr(string[] list)
        {
            int id = OneParameter(list);
            // 0 is what OneParameter gives for a missing or unreadable id, so it is never looked
            // up as an artist.
            if (id != 0 && Tables?.ArtistData.DataList.FirstOrDefault(a => a.id == id) is { } artist) Named(list, artist.nameId);
            return list;
        }

        public static string[] PlotIdName(string[] list)
        {
            int id = OneParameter(list);
            // An empty list arrives here as id 0; should a row match it, the length check in Named
            // still prevents a write.
            if (Tables?.ItemstoryCopyData.DataList.FirstOrDefault(s => s.id == id) is { } stage) Named(list, stage.nameId);
            return list;
        }

        public static string[] StoryIDName(string[] list)
        {
            int id = OneParameter(list);
            if (Tables?.ItemstoryChapterData.DataList.FirstOrDefault(c => c.id == id) is { } chapter) Named(list, chapter.chapterNameId);
            return list;
        }

        private static void Named(string[] list, int languageId)
        {
            // When the language row is missing, the element keeps its id instead of turning blank.
            if (list.Length > 0 && Language(languageId) is { } text) list[0] = LocalizationString.GetLocalizationString(text);
        }

        /// <summary>The stored text of a language row; none when the row is missing.</summary>
        public static string? Language(int id) => Tables?.ItemlanguageData.DataList.FirstOrDefault(l => l.id == id)?.text;

        /// <summary>
        /// A row's description: its language text localised, then each "{n}" replaced by the n-th argument. None when
        /// the language row is missing (the caller keeps what it showed).
        /// </summary>
        public static string? Describe(int descriptionId, int targetType, string[]? targetValue) =>
            Language(descriptionId) is { } text ? Fill(LocalizationString.GetLocalizationString(text), GetTaskTargetStr(targetType, targetValue)) : null;

        /// <summary>Each "{n}" of <paramref name="format"/> replaced by the n-th argument; a text without placeholders is kept.</summary>
        public static string Fill(string format, IReadOnlyList<string> args)
        {
            // Replacement runs one argument after another, so a "{1}" inside argument 0 would
            // itself be filled on the next pass. Repeats of a placeholder are all replaced, and
            // one numbered past the last argument stays visible: "{0}/{1}" with only "5" gives
            // "5/{1}".
            for (int i = 0; i < args.Count; i++) format = format.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", args[i], StringComparison.Ordinal);
            return format;
        }
    }
}
