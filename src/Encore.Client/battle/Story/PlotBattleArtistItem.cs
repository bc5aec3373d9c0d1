using Encore.Config;
using Encore.Engine;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Client.Battle;

/// <summary>A team card of the story battle: head icon on a background of the artist's job, up to three stars and the level.</summary>
public sealed class PlotBattleArtistItem : UIDialog
{
    public Image? _Image_IconBG;
    public Image? _Image_Icon;
    public readonly Image?[] Star = new Image?[3];
    public Text? _Text_Artist_Lv;

    /// <summary>The star sprites, one per tier of three star levels.</summary>
    public Sprite?[] m_ColorSprite = [];

    /// <summary>The background sprites, one per artist job (job − 1).</summary>
    public Sprite?[] m_IconBG = [];

    protected override void InitUIComponent()
    {
        _Image_IconBG = Node.GetComponent<Image>();
        _Image_Icon = Node.Find("_Image_Icon")?.GetComponent<Image>();
        for (int i = 0; i < 3; i++) Star[i] = Node.Find("_start" + (i + 1))?.GetComponent<Image>();
        _Text_Artist_Lv = Node.Find("_Text_Artist_Lv")?.GetComponent<Text>();
        // The layout keeps the sprites as the pictures of its hidden "Sprites/Star*" and "Sprites/Job*" children.
        if (Node.Find("Sprites") is { } sprites)
        {
            m_ColorSprite = sprites.Children.Where(c => c.Name.StartsWith("Star", StringComparison.Ordinal)).Select(c => c.GetComponent<Image>()?.Sprite).ToArray();
            m_IconBG = sprites.Children.Where(c => c.Name.StartsWith("Job", StringComparison.Ordinal)).Select(c => c.GetComponent<Image>()?.Sprite).ToArray();
        }
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    /// <summary>Stars 1 to 3 for levels 1 to 3; above, all three in the tier's sprite ((level − 1) / 3).</summary>
    public void SetStarLevel(int level)
    {
        int tier = (level - 1) / 3;
        var sprite = tier >= 0 && tier < m_ColorSprite.Length ? m_ColorSprite[tier] : null;
        for (int i = 0; i < Star.Length; i++)
        {
            if (Star[i] is not { } star) continue;
            star.Node.SetActive(i < level);
            if (sprite is not null) star.Sprite = sprite;
        }
    }

    public void SetIconBG(int job)
    {
        if (_Image_IconBG is { } bg && job >= 1 && job <= m_IconBG.Length && m_IconBG[job - 1] is { } sprite) bg.Sprite = sprite;
    }

    /// <summary>The artist's head icon from its atlas; a missing row or atlas is logged and the icon kept.</summary>
    public async Task SetItemArtistIcon(UIArtistInfo info)
    {
        if (ItemDataManager.InstanceOrNull?.ArtistData.DataDic.GetValueOrDefault(info.BaseInfo.ArtistId) is not { } row)
        {
            Log.Error("艺人数据缺少 ");
            return;
        }
        if (_Image_Icon is not { } icon) return;
        var keep = icon.Sprite;
        await PublicTools.LoadSpriteByName(icon, row.atlasName, row.headIconName, false);
        if (icon && icon.Sprite is null)
        {
            Log.Error("艺人头像图缺少");
            icon.Sprite = keep;
        }
    }

    public void SetArtistLevel(string text)
    {
        if (_Text_Artist_Lv is { } level) level.Content = text;
    }
}
