using System.Collections;
using System.Text;

namespace Encore.Config;

/// <summary>
/// A small reader with the game JSON reader's rules, for the table loader's tests and tools: objects are
/// case-insensitive dictionaries, lists are lists, every scalar is a string (an unquoted word keeps the white space
/// before the next , : ] or }), escapes \" \\ \n \r \t are decoded and any other escape is kept as written, text
/// before the first { or [ is ignored, and malformed objects or lists read as nothing.
/// </summary>
internal sealed class TableJsonReader
{
    private readonly string _text;
    private readonly StringBuilder _buffer = new(256);
    private int _pos;

    private TableJsonReader(string text) => _text = text;

    public static IDictionary? Read(string? text) => Parse(text) as IDictionary;

    public static object? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var reader = new TableJsonReader(text);
        int start = text.AsSpan().IndexOfAny('{', '[');
        if (start < 0) return null;
        reader._pos = start;
        return reader.ReadValue();
    }

    private char? Peek()
    {
        while (_pos < _text.Length && char.IsWhiteSpace(_text[_pos])) _pos++;
        return _pos < _text.Length ? _text[_pos] : null;
    }

    private object? ReadValue()
    {
        switch (Peek())
        {
            case '"': return ReadString();
            case '{': return ReadObject();
            case '[': return ReadList();
            case ',' or ':' or ']' or '}':
                _pos++;
                return null;
            case null: return null;
            default: return ReadWord();
        }
    }

    private string ReadWord()
    {
        int start = _pos;
        while (_pos < _text.Length && _text[_pos] is not (',' or ':' or ']' or '}')) _pos++;
        return _text[start.._pos];
    }

    private string ReadString()
    {
        _pos++;
        _buffer.Clear();
        while (_pos < _text.Length)
        {
            char c = _text[_pos++];
            if (c == '"') break;
            if (c != '\\') { _buffer.Append(c); continue; }
            if (_pos >= _text.Length) break;
            char e = _text[_pos++];
            switch (e)
            {
                case '"': _buffer.Append('"'); break;
                case '\\': _buffer.Append('\\'); break;
                case 'n': _buffer.Append('\n'); break;
                case 'r': _buffer.Append('\r'); break;
                case 't': _buffer.Append('\t'); break;
                default: _buffer.Append('\\').Append(e); break;
            }
        }
        return _buffer.ToString();
    }

    private Dictionary<string, object?>? ReadObject()
    {
        _pos++;
        var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        while (true)
        {
            switch (Peek())
            {
                case null: return table;
                case ',': _pos++; continue;
                case '}': _pos++; return table;
                case '"':
                    string key = ReadString();
                    if (key.Length > 0 && Peek() == ':')
                    {
                        _pos++;
                        table[key] = ReadValue();
                    }
                    continue;
                default: return null;
            }
        }
    }

    private List<object?>? ReadList()
    {
        _pos++;
        var list = new List<object?>();
        while (true)
        {
            if (_pos >= _text.Length) return list;
            switch (Peek())
            {
                case null: return null;
                case ',': _pos++; continue;
                case ']': _pos++; return list;
                default: list.Add(ReadValue()); continue;
            }
        }
    }
}
