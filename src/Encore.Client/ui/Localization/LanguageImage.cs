using Encore.Engine.Nodes;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>One sprite per game language for the image of its node, chosen when it is created (none without an entry).</summary>
public sealed class LanguageImage : Behaviour
{
    public record struct LocalizationImage(int language, Sprite? sprite);

    public LocalizationImage[] m_Language_InfoStruct = [];
    public Image? _Image;

    protected override void Awake()
    {
        _Image = Node.GetComponent<Image>();
        if (_Image is null) return;
        Sprite? chosen = null;
        foreach (var entry in m_Language_InfoStruct)
            if (entry.language == Game.Language) { chosen = entry.sprite; break; }
        _Image.Sprite = chosen;
        _Image.SetNativeSize();
    }
}
