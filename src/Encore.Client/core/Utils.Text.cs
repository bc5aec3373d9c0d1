using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Encore;

public static partial class Utils
{
    /// <summary>Text formatting (invariant culture), line reading and display names.</summary>
    public static partial class Text
    {
        [ThreadStatic] private static StringBuilder? t_cachedStringBuilder;

        private static StringBuilder Builder
        {
            get
            {
                var sb = t_cachedStringBuilder ??= new StringBuilder(1024);
                sb.Clear();
                return sb;
            }
        }

        public static string? Format(string? format, object? arg0) =>
            string.IsNullOrEmpty(format) ? null : Builder.AppendFormat(CultureInfo.InvariantCulture, format, arg0).ToString();

        public static string? Format(string? format, object? arg0, object? arg1) =>
            string.IsNullOrEmpty(format) ? null : Builder.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1).ToString();

        public static string? Format(string? format, object? arg0, object? arg1, object? arg2) =>
            string.IsNullOrEmpty(format) ? null : Builder.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1, arg2).ToString();

        public static string? Format(string? format, params object?[] args) =>
            string.IsNullOrEmpty(format) ? null : Builder.AppendFormat(CultureInfo.InvariantCulture, format, args).ToString();

        /// <summary>
        /// The line starting at <paramref name="position"/>, up to the next CR or LF; moves past the line end
        /// (CR LF counts as one). Nothing when the text is empty or the position is at or past its end.
        /// </summary>
        public static string? ReadLine(string? text, ref int position)
        {
            if (string.IsNullOrEmpty(text) || position < 0 || position >= text.Length) return null;
            int start = position;
            int end = text.IndexOfAny(['\r', '\n'], start);
            if (end < 0)
            {
                position = text.Length;
                return text[start..];
            }
            position = end + 1;
            if (text[end] == '\r' && position < text.Length && text[position] == '\n') position++;
            return text[start..end];
        }

        /// <summary>All lines; a final line end adds no empty line, an empty line between two line ends gives "".</summary>
        public static string[] SplitToLines(string? text)
        {
            var lines = new List<string>();
            int position = 0;
            while (ReadLine(text, ref position) is { } line) lines.Add(line);
            return lines.ToArray();
        }

        public static string GetFullName(Type? type, string? name)
        {
            if (type is null) return name ?? "";
            var full = type.FullName ?? type.Name;
            return string.IsNullOrEmpty(name) ? full : full + "." + name;
        }

        public static string GetFullName<T>() => GetFullName(typeof(T), null);

        public static string GetFullName<T>(string? name) => GetFullName(typeof(T), name);

        /// <summary>"m_PlayerName" → "Player Name": drops a leading "m_" and spaces the words apart.</summary>
        public static string FieldNameForDisplay(string? fieldName)
        {
            if (string.IsNullOrEmpty(fieldName)) return "";
            var name = fieldName.StartsWith("m_", StringComparison.Ordinal) ? fieldName[2..] : fieldName;
            return WordStart().Replace(name, " $1").TrimStart();
        }

        [GeneratedRegex("((?<=[a-z])[A-Z]|[A-Z](?=[a-z]))", RegexOptions.CultureInvariant)]
        private static partial Regex WordStart();
    }
}
