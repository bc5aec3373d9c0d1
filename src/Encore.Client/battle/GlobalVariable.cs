using System.Globalization;
using Encore.Engine;

namespace Encore.Client.Battle;

/// <summary>Holder of the game's constant groups read from the global-constants table.</summary>
public class GlobalVariable
{
    /// <summary>
    /// The bubble-note battle's scoring constants and the points of one judged note.
    /// <see cref="Load"/> must succeed when a battle is prepared; until then (or after a failed load) the
    /// operations throw <see cref="InvalidOperationException"/>. Loading is explicit rather than on first use so
    /// that a bad table row refuses one battle with a clear result instead of breaking every later call.
    /// </summary>
    public static class GamePaopaoVariable
    {
        public const string KeyScore = "keyScore";
        public const string KnockPercent = "KnockPercent";
        public const string ComboPercent = "comboPercent";
        public const string NumberPercent = "numberPercent";
        public const string KnockScorePercent = "knockScorePercent";
        public const string CharmPercent = "charmPercent";
        public const int AccuracyRateId = 107;
        public const int AritstAccuracyPercentId = 108;

        // Per runtime: a failed load in one client must not clear another's constants.
        private static readonly PerRuntime<Tables> s_tables = new();

        private static Tables? _tables { get => s_tables.Value; set => s_tables.Value = value; }

        public static bool IsLoaded => _tables is not null;

        public static IReadOnlyDictionary<EKeyScoreDefine, int> KeyScoreDic => Require().KeyScore;
        public static IReadOnlyDictionary<EKnockPercentDeinfe, int> KnockPercentDic => Require().KnockPercent;

        /// <summary>Combo tiers, highest threshold first.</summary>
        public static IReadOnlyList<ComboPercentValue> ComboRangDic => Require().ComboRang;

        public static IReadOnlyList<int> NumberPercentValueArr => Require().NumberPercent;
        public static IReadOnlyList<int> AccuracyRateArr => Require().AccuracyRate;
        public static IReadOnlyList<int> AritstAccuracyPercentArr => Require().ArtistAccuracyPercent;

        /// <summary>
        /// Reads every constant from <paramref name="rows"/>. On a missing or malformed row the error is logged
        /// with the row's key or id, nothing stays loaded, and the result says which row it was.
        /// </summary>
        public static ScoringLoadResult Load(IGlobalVariableRows rows)
        {
            try
            {
                _tables = Tables.Read(rows);
                return ScoringLoadResult.Success;
            }
            catch (BadRowException e)
            {
                _tables = null;
                Log.Error(e.Message);
                return ScoringLoadResult.Refused(e.Row, e.Message);
            }
        }

        /// <summary>Forgets the loaded constants (a fresh game, or a test).</summary>
        public static void Reset() => _tables = null;

        /// <summary>
        /// Points of one judged note, in 32-bit floats and in exactly this order, truncated toward zero:
        /// S = (keycondition + 1) × base; with a combo tier passed, (K/100 + hitcondition) × S × (combocondition + tier/100);
        /// without one, S × (hitcondition + K/100).
        /// </summary>
        public static int GetPoapoKeyScroe(EKeyScoreDefine k, EKnockPercentDeinfe p, int comboPercent_count,
            float keycondition, float hitcondition, float combocondition)
        {
            var t = Require();
            float b = t.KeyScore[k];
            float knock = t.KnockPercent[p];

            ComboPercentValue? tier = null;
            foreach (var c in t.ComboRang)
            {
                // The threshold must be passed, not just reached.
                if (c.value1 < comboPercent_count)
                {
                    tier = c;
                    break;
                }
            }

            float s = (keycondition + 1f) * b;
            float result = tier is { } passed
                ? (knock / 100f + hitcondition) * s * (combocondition + passed.value2 / 100f)
                : s * (hitcondition + knock / 100f);
            return (int)result;
        }

        public static int GetNumberPercent(int artistCount) => Require().NumberPercent[artistCount];

        /// <summary>The index of the last accuracy threshold strictly below <paramref name="rightValue"/>; 0 when none is.</summary>
        public static int GetAccuracyRateIndex(int rightValue)
        {
            var rates = Require().AccuracyRate;
            for (int i = rates.Length - 1; i >= 0; i--)
                if (rates[i] < rightValue) return i;
            return 0;
        }

        public static int GetAritstAccuracyPercent(int rateIndex) => Require().ArtistAccuracyPercent[rateIndex];

        private static Tables Require() =>
            _tables ?? throw new InvalidOperationException("The scoring constants are not loaded; load them when the battle is prepared.");

        private sealed class BadRowException(string row, string message) : Exception(message)
        {
            public string Row { get; } = row;
        }

        private sealed record Tables(
            Dictionary<EKeyScoreDefine, int> KeyScore,
            Dictionary<EKnockPercentDeinfe, int> KnockPercent,
            ComboPercentValue[] ComboRang,
            int[] NumberPercent,
            int[] AccuracyRate,
            int[] ArtistAccuracyPercent)
        {
            public static Tables Read(IGlobalVariableRows rows)
            {
                int[] numberPercent = Numbers(Quote(GamePaopaoVariable.NumberPercent), rows.FindByKey(GamePaopaoVariable.NumberPercent));
                int[] accuracyRate = Numbers(IdName(AccuracyRateId), rows.FindById(AccuracyRateId));
                int[] artistAccuracy = Numbers(IdName(AritstAccuracyPercentId), rows.FindById(AritstAccuracyPercentId));
                var keyScore = Named<EKeyScoreDefine>(GamePaopaoVariable.KeyScore, rows.FindByKey(GamePaopaoVariable.KeyScore));
                var knockPercent = Named<EKnockPercentDeinfe>(GamePaopaoVariable.KnockPercent, rows.FindByKey(GamePaopaoVariable.KnockPercent));
                var combo = Tiers(rows.FindByKey(ComboPercent));
                return new Tables(keyScore, knockPercent, combo, numberPercent, accuracyRate, artistAccuracy);
            }

            private static string Quote(string key) => $"\"{key}\"";
            private static string IdName(int id) => $"id {id}";

            private static IReadOnlyList<string> Require(string row, IReadOnlyList<string>? value) =>
                value ?? throw new BadRowException(row, $"Scoring constants: the row {row} of the global-constants table is missing");

            private static int Number(string row, string element, string text) =>
                int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
                    ? n
                    : throw new BadRowException(row, $"Scoring constants: the row {row} has \"{element}\", which is not a whole number where one is expected");

            private static int[] Numbers(string row, IReadOnlyList<string>? value) =>
                Require(row, value).Select(e => Number(row, e, e)).ToArray();

            /// <summary>One entry per enumeration member, from the first element "name-number" with that name.</summary>
            private static Dictionary<TEnum, int> Named<TEnum>(string key, IReadOnlyList<string>? value) where TEnum : struct, Enum
            {
                string row = Quote(key);
                var elements = Require(row, value);
                var map = new Dictionary<TEnum, int>();
                foreach (var member in Enum.GetValues<TEnum>())
                {
                    string name = member.ToString();
                    string? element = elements.FirstOrDefault(e => string.Equals(e.Split('-')[0], name, StringComparison.Ordinal));
                    if (element is null)
                        throw new BadRowException(row, $"Scoring constants: the row {row} has no element for \"{name}\"");
                    map[member] = Number(row, element, SecondField(row, element));
                }
                return map;
            }

            private static ComboPercentValue[] Tiers(IReadOnlyList<string>? value)
            {
                string row = Quote(ComboPercent);
                return Require(row, value)
                    .Select(e => new ComboPercentValue(Number(row, e, e.Split('-')[0]), Number(row, e, SecondField(row, e))))
                    .OrderByDescending(c => c.value1)
                    .ToArray();
            }

            private static string SecondField(string row, string element)
            {
                string[] parts = element.Split('-');
                return parts.Length >= 2
                    ? parts[1]
                    : throw new BadRowException(row, $"Scoring constants: the row {row} has \"{element}\", which lacks the form name-number");
            }
        }
    }
}
