using System.Collections;
using System.Globalization;
using System.Text;

namespace Encore;

public static partial class Utils
{
    /// <summary>
    /// The lenient JSON reader the tables are parsed with, and its writer. Every scalar comes back as text (numbers,
    /// true, false and null included, with any blanks that stood before the next delimiter), objects are
    /// dictionaries whose keys ignore case, and bad input never throws: a malformed object or list is nothing,
    /// unterminated strings and containers are cut at the end of the input, and anything before the first
    /// '{' or '[' is skipped. Working state is kept per thread, so parallel callers do not disturb each other.
    /// </summary>
    public static class Json
    {
        /// <summary>A size of input the tables reach; longer input is read whole all the same.</summary>
        public const int MAX_BUFFER = 2097152;

        /// <summary>Deepest nesting of objects and lists read; deeper input is refused whole (see <see cref="LastError"/>).</summary>
        public const int MAX_DEPTH = 256;

        private const char COLON = ':';
        private const char COMMA = ',';
        private const char QUOTE = '"';
        private const char BRACE_L = '{';
        private const char BRACE_R = '}';
        private const char BRACKET_L = '[';
        private const char BRACKET_R = ']';
        private const string NULL = "null";
        private const string TRUE = "true";
        private const string FALSE = "false";

        public enum Token
        {
            None = 0,
            Null = 1,
            True = 2,
            False = 3,
            Colon = 4,
            Comma = 5,
            Number = 6,
            String = 7,
            BraceL = 8,
            BraceR = 9,
            BracketL = 10,
            BracketR = 11,
            Word = 12,
        }

        [ThreadStatic] private static Reader? t_reader;

        private static Reader State => t_reader ??= new Reader();

        [ThreadStatic] private static string? t_lastError;

        /// <summary>Number of characters of the last input read.</summary>
        public static int BufferCount => State.Count;

        /// <summary>
        /// Why the last read on this thread gave nothing although there was input to read, or null. The reader
        /// is lenient about everything but depth: input nested deeper than <see cref="MAX_DEPTH"/> would exhaust
        /// the stack, so it is refused whole.
        /// </summary>
        public static string? LastError => t_lastError;

        public static object? Deserialize(string? json)
        {
            t_lastError = null;
            if (string.IsNullOrEmpty(json)) return null;
            var r = State;
            r.Load(json);
            return ReadRoot(r);
        }

        public static object? Deserialize(byte[]? bytes)
        {
            t_lastError = null;
            if (bytes is null) return null;
            var r = State;
            r.Load(bytes);
            return ReadRoot(r);
        }

        private static object? ReadRoot(Reader r)
        {
            try
            {
                return r.ReadRoot();
            }
            catch (TooDeepException e)
            {
                t_lastError = $"nested deeper than {MAX_DEPTH} levels at character {e.Index}";
                return null;
            }
        }

        private sealed class TooDeepException(int index) : Exception
        {
            public int Index { get; } = index;
        }

        /// <summary>
        /// Reads the next word at the current read position, trimmed: an int when it holds no '.', else a float;
        /// 0 when it does not parse.
        /// </summary>
        public static object ReadNumber()
        {
            var word = State.ReadWord().Trim();
            if (word.Contains('.'))
                return float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
            return int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
        }

        public static string Serialize(object? value)
        {
            var sb = new StringBuilder(256);
            WriteObj(sb, value);
            return sb.ToString();
        }

        /// <summary>UTF-8 bytes of <see cref="Serialize"/>, without a byte-order mark.</summary>
        public static byte[] SerializeToBytes(object? value) => Encoding.UTF8.GetBytes(Serialize(value));

        private static void WriteObj(StringBuilder sb, object? value)
        {
            switch (value)
            {
                case string s: WriteString(sb, s); break;
                case bool b: sb.Append(b ? TRUE : FALSE); break;
                case IDictionary d: WriteTable(sb, d); break;
                case IList l: WriteList(sb, l); break;
                case IFormattable f when value is ValueType: sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); break;
                case ValueType v: sb.Append(v.ToString()); break;
                default: sb.Append(NULL); break;
            }
        }

        private static void WriteTable(StringBuilder sb, IDictionary d)
        {
            sb.Append(BRACE_L);
            bool first = true;
            foreach (DictionaryEntry e in d)
            {
                if (!first) sb.Append(COMMA);
                first = false;
                WriteString(sb, e.Key.ToString() ?? "");
                sb.Append(COLON);
                WriteObj(sb, e.Value);
            }
            sb.Append(BRACE_R);
        }

        private static void WriteList(StringBuilder sb, IList l)
        {
            sb.Append(BRACKET_L);
            for (int i = 0; i < l.Count; i++)
            {
                if (i > 0) sb.Append(COMMA);
                WriteObj(sb, l[i]);
            }
            sb.Append(BRACKET_R);
        }

        private static void WriteString(StringBuilder sb, string s)
        {
            sb.Append(QUOTE);
            foreach (char c in s)
            {
                switch (c)
                {
                    case '\t': sb.Append("\\t"); break;
                    case '\n': sb.Append("\\n"); break;
                    case '\r': sb.Append("\\r"); break;
                    case QUOTE: sb.Append("\\\""); break;
                    case '\\': sb.Append("\\\\"); break;
                    default: sb.Append(c); break;
                }
            }
            sb.Append(QUOTE);
        }

        /// <summary>
        /// The reader's working state: the last text read (in place, not copied into a buffer of its own; bytes are
        /// decoded to one string) and a position in it, which <see cref="ReadNumber"/> goes on from.
        /// </summary>
        private sealed class Reader
        {
            private string _text = "";
            private int _index;
            private int _count;
            private int _depth;
            private readonly StringBuilder _stringBuffer = new(256);

            public int Count => _count;

            public void Load(string text)
            {
                Reset();
                _text = text;
                _count = text.Length;
                SkipToStart();
            }

            public void Load(byte[] bytes) => Load(Encoding.UTF8.GetString(bytes));

            private void Reset()
            {
                _index = 0;
                _count = 0;
                _depth = 0;
            }

            private void SkipToStart()
            {
                var b = _text;
                int i = 0;
                while (i < _count && b[i] != BRACE_L && b[i] != BRACKET_L) i++;
                _index = i;
            }

            public object? ReadRoot() => _index < _count ? ReadObject() : null;

            private Token ReadToken()
            {
                var b = _text;
                int i = _index;
                int n = _count;
                while (i < n && char.IsWhiteSpace(b[i])) i++;
                _index = i;
                if (i >= n) return Token.None;
                return b[i] switch
                {
                    QUOTE => Token.String,
                    COMMA => Token.Comma,
                    COLON => Token.Colon,
                    BRACKET_L => Token.BracketL,
                    BRACKET_R => Token.BracketR,
                    BRACE_L => Token.BraceL,
                    BRACE_R => Token.BraceR,
                    _ => Token.Word,
                };
            }

            private object? ReadObject()
            {
                switch (ReadToken())
                {
                    case Token.String: return ReadString();
                    case Token.BraceL:
                        Enter();
                        try { return ReadTable(); } finally { _depth--; }
                    case Token.BracketL:
                        Enter();
                        try { return ReadList(); } finally { _depth--; }
                    case Token.Word: return ReadWord();
                    default:
                        if (_index < _count) _index++;
                        return null;
                }
            }

            private void Enter()
            {
                if (++_depth > MAX_DEPTH) throw new TooDeepException(_index + 1);
            }

            public string ReadWord()
            {
                var b = _text;
                int start = _index;
                int i = start;
                int n = _count;
                while (i < n)
                {
                    char c = b[i];
                    if (c == COMMA || c == COLON || c == BRACKET_R || c == BRACE_R) break;
                    i++;
                }
                _index = i;
                return b.Substring(start, i - start);
            }

            private string ReadString()
            {
                var b = _text;
                int n = _count;
                int i = _index + 1; // the opening quote
                int start = i;
                while (i < n)
                {
                    char c = b[i];
                    if (c == QUOTE)
                    {
                        _index = i + 1;
                        return b.Substring(start, i - start);
                    }
                    if (c == '\\') break;
                    i++;
                }
                if (i >= n)
                {
                    _index = n; // unterminated: keep what was there
                    return b.Substring(start, i - start);
                }

                var sb = _stringBuffer;
                sb.Clear();
                sb.Append(b, start, i - start);
                while (i < n)
                {
                    char c = b[i++];
                    if (c == QUOTE) break;
                    if (c != '\\')
                    {
                        sb.Append(c);
                        continue;
                    }
                    if (i >= n) break; // a lone backslash at the very end is dropped
                    char e = b[i++];
                    switch (e)
                    {
                        case QUOTE: sb.Append(QUOTE); break;
                        case '\\': sb.Append('\\'); break;
                        case 'n': sb.Append('\n'); break;
                        case 'r': sb.Append('\r'); break;
                        case 't': sb.Append('\t'); break;
                        default: sb.Append('\\').Append(e); break;
                    }
                }
                _index = i;
                return sb.ToString();
            }

            private Dictionary<string, object?>? ReadTable()
            {
                _index++; // '{'
                var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
                while (_index < _count)
                {
                    switch (ReadToken())
                    {
                        case Token.None:
                            return table;
                        case Token.Comma:
                            _index++;
                            break;
                        case Token.BraceR:
                            _index++;
                            return table;
                        case Token.String:
                            var key = ReadString();
                            if (key.Length > 0 && ReadToken() == Token.Colon)
                            {
                                _index++;
                                table[key] = ReadObject();
                            }
                            break;
                        default:
                            return null;
                    }
                }
                return table;
            }

            private List<object?>? ReadList()
            {
                _index++; // '['
                var list = new List<object?>();
                while (_index < _count)
                {
                    switch (ReadToken())
                    {
                        case Token.None:
                            return null;
                        case Token.Comma:
                            _index++;
                            break;
                        case Token.BracketR:
                            _index++;
                            return list;
                        default:
                            list.Add(ReadObject());
                            break;
                    }
                }
                return list;
            }
        }
    }

    /// <summary>The parsed text when it is an object, else nothing.</summary>
    public static Dictionary<string, object?>? ToJsonTable(string? json) => Json.Deserialize(json) as Dictionary<string, object?>;

    public static Dictionary<string, object?>? ToJsonTable(byte[]? bytes) => Json.Deserialize(bytes) as Dictionary<string, object?>;

    /// <summary>The parsed text when it is a list, else nothing.</summary>
    public static List<object?>? ToJsonList(string? json) => Json.Deserialize(json) as List<object?>;

    public static List<object?>? ToJsonList(byte[]? bytes) => Json.Deserialize(bytes) as List<object?>;

    public static string ToJsonText(IDictionary table) => Json.Serialize(table);

    public static string ToJsonText(IList list) => Json.Serialize(list);

    public static byte[] ToJsonBytes(IDictionary table) => Json.SerializeToBytes(table);

    public static byte[] ToJsonBytes(IList list) => Json.SerializeToBytes(list);
}
