/*
 * On start, looks up the entry whose Language equals Game.Language and writes its four values to
 * the text; a language change after that is not picked up here.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;

namespace Encore;

/// <summary>Font size, alignment and overflow of one text per game language, applied once when it starts.</summary>
public sealed class UITextLocalizationConfig : Behaviour
{
    public sealed class TextConfig
    {
        public int Language;
        public int FontSize;
        public UiAlignment alignment;
        public HorizontalWrap horizontalOverflow;
        public VerticalWrap verticalOverflow;
    }

    public TextConfig[] _TextConfig = [];
    public Text? _Text;

    protected override void Start()
    {
        if (_Text is null) return;
        // The first matching entry wins, so a later duplicate for the same language is ignored;
        // with no match the text keeps the values it had.
        foreach (var config in _TextConfig)
        {
            if (config.Language != Game.Language) continue;
            _Text.FontSize = config.FontSize;
            _Text.Alignment = config.alignment;
            _Text.HorizontalOverflow = config.horizontalOverflow;
            _Text.VerticalOverflow = config.verticalOverflow;
            return;
        }
    }
}
