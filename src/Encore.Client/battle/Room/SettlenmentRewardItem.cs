using System.Globalization;
using Encore.Config;
using Encore.Engine.Ui;
using Message;

namespace Encore.Client.Battle;

/// <summary>One reward slot of a result: the item's icon on its rarity frame, with the count.</summary>
public sealed class SettlenmentRewardItem : UIDialog
{
    public Image? _IconBG;
    public Image? _RewardIcon;
    public Text? _Text_ItemCount;

    protected override void InitUIComponent()
    {
        _IconBG = Node.GetComponent<Image>();
        _RewardIcon = Node.Find("_RewardIcon")?.GetComponent<Image>();
        _Text_ItemCount = Node.Find("_Text_AddScore")?.GetComponent<Text>();
        if (_Text_ItemCount is { } count) count.Content = "";
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    /// <summary>Shows a reward; the player-experience item and an item without a row leave the slot as it is.</summary>
    public async Task SetItemData(SimpleItem item)
    {
        EnsureCreated();
        if (item.ItemConfigId == DialogBattle.ExperienceItem) return;
        if (ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == item.ItemConfigId) is not { } row) return;
        if (_Text_ItemCount is { } count) count.Content = item.ItemCount.ToString(CultureInfo.InvariantCulture);
        if (_IconBG is { } frame) await PublicTools.LoadSpriteByName(frame, PublicTools.QualityAtlas, PublicTools.SetQualitySprite(row.rarity), false);
        if (_RewardIcon is { } icon) await PublicTools.LoadSpriteByName(icon, row.atlasName, row.iconName, false);
    }
}
