/*
 * Draws one mail attachment from an item id and a count, and turns a click on it into the item's
 * detail popup. SetItemData keeps the id as the node's name and OnClickItemInfo parses it back, so
 * nothing may rename the node in between. SetHasItem handles the claimed mark separately from the
 * picture.
 */
using System.Globalization;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Ui;
using Message;

namespace Encore;

/// <summary>One attachment cell of a mail: quality frame, icon, count and the claimed mark; a click shows the item's detail.</summary>
public sealed class MailReward : UIDialog
{
    public const string Claimed = "已领取", Agreed = "已同意", Refused = "已拒绝";
    public const string MissingAtlas = "图集不存在，name = ";

    private Image? m_Image_Quality_BG, _Image_RewardIcon;
    private Text? _Text_RewardCount, _Text_Has;
    private Engine.Nodes.Node? _ItemHas;
    private ButtonPointer? _Button_item;

    /// <summary>Where a click on a cell goes: the item detail popup, without access buttons or list.</summary>
    public static Action<int> ShowItemTips { get; set; } = static id => ItemDetailPanel.Instance?.ShowShopItemTips(id, false, false);

    protected override void InitUIComponent()
    {
        m_Image_Quality_BG = Node.GetComponent<Image>();
        _Image_RewardIcon = _GetComponent<Image>("_Image_RewardIcon");
        _Text_RewardCount = _GetComponent<Text>("_Text_RewardCount");
        _ItemHas = Node.Find("_Image_Has");
        _Text_Has = _GetComponent<Text>("_Image_Has/Text");
        _Button_item = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent()
    {
        if (_Button_item is { } button) button.OnButtonPointerClick += _ => OnClickItemInfo();
    }

    protected override void UnRegisterUIEvent() { }

    /// <summary>
    /// The mark's wording follows the gift type: 4 reads as refused, 3 as agreed, and any other
    /// type, or a mail without gift data, as claimed.
    /// </summary>
    public void SetHasItem(bool value, MailInfo mail)
    {
        EnsureCreated();
        _ItemHas?.SetActive(value);
        if (_Text_Has is { } text)
            text.Content = LocalizationString.GetLocalizationString(mail.MallMailInfo?.MailType switch { 4 => Refused, 3 => Agreed, _ => Claimed });
    }

    public async Task SetItemData(int itemId, int count)
    {
        EnsureCreated();
        Node.Name = itemId.ToString(CultureInfo.InvariantCulture);
        // An id with no item row leaves the atlas null, so the frame and icon stay as they were
        // and the error is logged. The count below is still written.
        var row = ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == itemId);
        var atlas = row is null ? null : await TryLoadAtlas(row.atlasName ?? "");
        if (atlas is not null)
        {
            if (m_Image_Quality_BG is { } frame) await PublicTools.LoadSpriteByName(frame, PublicTools.QualityAtlas, PublicTools.SetQualitySprite(row!.rarity), false);
            if (_Image_RewardIcon is { } icon)
            {
                icon.Sprite = SpriteAtlasManager.Instance.GetSpriteByName(atlas, row!.iconName ?? "");
                icon.Enabled = icon.Sprite is not null;
            }
        }
        else Log.Error(MissingAtlas + row?.atlasName);
        // A count of 0 hides the number and leaves its old text in place.
        if (_Text_RewardCount is { } number)
        {
            number.Enabled = count != 0;
            if (count != 0) number.Content = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Gives null for the two exception types named here, which SetItemData logs as a missing
    /// atlas; any other exception reaches the caller.
    /// </summary>
    private static async Task<Engine.Rendering.Texture2D?> TryLoadAtlas(string name)
    {
        try { return await SpriteAtlasManager.Instance.LoadAtlas(name); }
        catch (Exception e) when (e is FileNotFoundException or InvalidOperationException) { return null; }
    }

    public void OnClickItemInfo()
    {
        if (int.TryParse(Node.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) ShowItemTips(id);
    }
}
