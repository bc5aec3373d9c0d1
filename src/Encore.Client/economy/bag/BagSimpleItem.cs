using System.Globalization;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>
/// A compact item cell of an item id and a count: quality frame, icon, count, and for clothing its duration in whole
/// days ("永久" when it has none). Used by gift previews, reward grids and the previews of other screens.
/// </summary>
public sealed class BagSimpleItem : UIDialog
{
    private Image? _Image_Quality, _Image_Icon, _Image_New;
    private Text? _Text_Number, _Text_Day;

    public Config.Itemitem.Data? m_CurrentConfigData { get; private set; }

    /// <summary>The last fill's loads; done once frame and icon are in.</summary>
    public Task Filling { get; private set; } = Task.CompletedTask;

    protected override void InitUIComponent()
    {
        _Image_Quality = Node.Find("_Image_Quality")?.GetComponent<Image>();
        _Image_Icon = Node.Find("_Image_Icon")?.GetComponent<Image>();
        _Text_Number = Node.Find("_Text_Number")?.GetComponent<Text>();
        _Text_Day = Node.Find("_Text_Day")?.GetComponent<Text>();
        _Image_New = Node.Find("_Image_New")?.GetComponent<Image>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    /// <summary>Fills the cell; <paramref name="days"/> of 0 or less means no limit.</summary>
    public Task InitItem(int itemId, int count, int days)
    {
        EnsureCreated();
        return Filling = Fill(itemId, count, days);
    }

    private async Task Fill(int itemId, int count, int days)
    {
        var row = Bag.ItemRow(itemId);
        _Image_New?.Node.SetActive(Bag.IsNewBagItem(itemId));
        if (row is null)
        {
            _Text_Day?.Node.SetActive(false);
            return;
        }
        m_CurrentConfigData = row;
        if (_Image_Quality is not null) await PublicTools.LoadSpriteByName(_Image_Quality, "bag1", PublicTools.SetQualitySprite(row.rarity), false);
        if (_Text_Number is not null) _Text_Number.SetNumber(count);
        if (_Image_Icon is not null) await PublicTools.LoadSpriteByName(_Image_Icon, row.atlasName, row.iconName, false);
        if (_Text_Day is null) return;
        _Text_Day.Node.SetActive(false);
        if (row.type != protocol.ProtoclBag.FashionItemType) return;
        _Text_Day.Content = days > 0
            ? days.ToString(CultureInfo.InvariantCulture) + LocalizationString.GetLocalizationString("天")
            : LocalizationString.GetLocalizationString("永久");
        _Text_Day.Node.SetActive(true);
    }
}
