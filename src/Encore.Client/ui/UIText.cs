using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Encore.Config;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// The text of every localisable label. Whatever is assigned (<see cref="Content"/>, <see cref="text"/>) is trimmed
/// and, in an English game, replaced by the English text of its language row. <see cref="RegexText"/> serves
/// texts with numbers: the numbers become placeholders, the template is looked up, and the numbers are filled
/// into the translated template.
/// </summary>
public class UIText : Text
{
    /// <summary>One number inside a text: a non-zero digit followed by any digits.</summary>
    public string __regexString = "[1-9]\\d*";

    /// <summary>Shown when the component is created, unless something was assigned before.</summary>
    public string _TextKey = "";

    /// <summary>When false, assignments are shown unchanged (names, times and other player or server data).</summary>
    public bool IsLocalization = true;

    private Regex? _reg;
    private string _langStr = "";
    private readonly List<string> _NumberList = new(4);
    private bool _SetValue;

    /// <summary>The numbers found by the last <see cref="RegexText"/> assignment, in text order.</summary>
    public IReadOnlyList<string> NumberList => _NumberList;

    private Regex Reg => _reg ??= new Regex(__regexString, RegexOptions.CultureInvariant);

    protected override void Awake()
    {
        base.Awake();
        // The number pattern is built when a number text first asks for it: most texts never do.
        _reg = null;
        if (!_SetValue && IsLocalization && !string.IsNullOrEmpty(_TextKey)) Content = _TextKey;
    }

    /// <summary>The shown text; assigning it localises (while the game runs and <see cref="IsLocalization"/> is on).</summary>
    public override string Content
    {
        get => base.Content;
        set
        {
            _SetValue = true;
            value ??= "";
            if (Engine.Runtime.CurrentOrNull is not null && IsLocalization)
            {
                value = value.Trim();
                if (Rows()?.DataDic.GetValueOrDefault(value) is { } row && Game.Language == LocalizationString.English)
                {
                    _langStr = row.English ?? "";
                    if (_langStr.Length > 0) value = _langStr;
                }
            }
            base.Content = value;
        }
    }

    /// <summary>A number is looked up as any assigned text while the game localises; shown as it is otherwise.</summary>
    public override void SetNumber(long value)
    {
        if (Engine.Runtime.CurrentOrNull is not null && IsLocalization)
        {
            Content = value.ToString(CultureInfo.InvariantCulture);
            return;
        }
        _SetValue = true;
        base.SetNumber(value);
    }

    /// <summary>The shown text without any look-up (templates are read this way).</summary>
    internal string RawContent
    {
        get => base.Content;
        set => base.Content = value ?? "";
    }

    /// <summary>The same as <see cref="Content"/>, by the name screens use.</summary>
    public string text
    {
        get => Content;
        set => Content = value;
    }

    /// <summary>
    /// Assigning turns every number into "{0}", "{1}", ..., looks the template up and fills the numbers into its
    /// English text; without a row, or in another language, the trimmed text is shown. A translated template that
    /// cannot be formatted shows the trimmed text too.
    /// </summary>
    public string RegexText
    {
        get
        {
            _SetValue = true;
            return base.Content;
        }
        set
        {
            _SetValue = true;
            _langStr = "";
            _NumberList.Clear();
            string trimmed = (value ?? "").Trim();
            var matches = Reg.Matches(trimmed);
            bool english = Game.Language == LocalizationString.English;
            if (matches.Count == 0)
            {
                if (FirstRow(trimmed) is { } plain && english) _langStr = plain.English ?? "";
                base.Content = _langStr.Length > 0 ? _langStr : trimmed;
                return;
            }
            var template = new StringBuilder(trimmed.Length + 4 * matches.Count);
            int at = 0;
            for (int i = 0; i < matches.Count; i++)
            {
                var m = matches[i];
                template.Append(trimmed, at, m.Index - at).Append('{').Append(i).Append('}');
                at = m.Index + m.Length;
                _NumberList.Add(m.Value);
            }
            template.Append(trimmed, at, trimmed.Length - at);
            var row = FirstRow(template.ToString());
            if (row is not null && english) _langStr = row.English ?? "";
            if (row is null || _langStr.Length == 0)
            {
                base.Content = trimmed;
                return;
            }
            try { base.Content = string.Format(CultureInfo.InvariantCulture, _langStr, _NumberList.ToArray<object>()); }
            catch (FormatException) { base.Content = trimmed; }
        }
    }

    private static Itemlanguage? Rows() => ItemDataManager.InstanceOrNull?.ItemlanguageData;

    private static Itemlanguage.Data? FirstRow(string text)
    {
        if (Rows() is not { } table) return null;
        foreach (var row in table.DataList)
            if (row.text == text) return row;
        return null;
    }
}
