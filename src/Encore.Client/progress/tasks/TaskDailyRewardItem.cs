using System.Globalization;
using Encore.Engine;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// A reward cell filled from "id-count[-hours]": the item's quality frame and icon, and its number: the count, or
/// for clothes with hours the whole days + "天" ("永久" for 0 hours).
/// </summary>
public sealed class TaskDailyRewardItem : UIDialog
{
    private Image? m_Image_Quality, m_Image_Icon;
    private Text? m_Text_Number;

    /// <summary>The reward text shown last.</summary>
    public string? Reward { get; private set; }

    /// <summary>The last fill, for those who wait for its pictures.</summary>
    public Task Filling { get; private set; } = Task.CompletedTask;

    protected override void InitUIComponent()
    {
        m_Image_Quality = Node.Find("_Image_Quality")?.GetComponent<Image>();
        m_Image_Icon = Node.Find("_Image_Icon")?.GetComponent<Image>();
        m_Text_Number = Node.Find("_Text_Number")?.GetComponent<Text>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void InitItem(string text)
    {
        EnsureCreated();
        Filling = Fill(text);
    }

    private async Task Fill(string text)
    {
        var parts = text.Split('-');
        if (parts.Length < 2) return;
        Reward = text;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return;
        var row = ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == id);
        if (m_Text_Number is { } number) number.Content = NumberText(row?.type ?? 0, parts) ?? number.Content;
        if (row is null) return;
        try
        {
            if (m_Image_Quality is { } quality) await PublicTools.LoadSpriteByName(quality, PublicTools.QualityAtlas, PublicTools.SetQualitySprite(row.rarity), false);
            if (m_Image_Icon is { } icon) await PublicTools.LoadSpriteByName(icon, row.atlasName, row.iconName, false);
        }
        catch (Exception e) { Log.Error($"the reward cell \"{text}\" cannot show its item: {e.Message}"); }
    }

    /// <summary>
    /// The number a reward shows: the count, for clothes with hours the days ("永久" for 0); null for clothes
    /// without hours. A two-part reward shows its count too, so an amount of currency is never shown bare.
    /// </summary>
    public static string? NumberText(int itemType, string[] parts)
    {
        if (itemType != PublicTools.FashionType) return parts[1];
        if (parts.Length < 3) return null;
        if (parts[2] == "0") return LocalizationString.GetLocalizationString("永久");
        return int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int hours)
            ? (hours / 24).ToString(CultureInfo.InvariantCulture) + LocalizationString.GetLocalizationString("天")
            : null;
    }
}
