/*
 * Fills one bag cell from an item entry and keeps its time line current. InitItem stores the entry
 * and its config row, then writes the texts, pictures and marks; for a timed entry, Update lowers
 * the countdown each frame and WriteCountdown turns it into text. When the time runs out,
 * WriteCountdown also asks the bag to delete the entry. The worn mark is read from the cloth
 * module's shared dictionary and redone on that module's event, so it follows a change of outfit
 * without a refill.
 */
using Encore.Engine;
using Encore.Engine.Ui;
using Encore.UI;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore;

/// <summary>
/// One entry of the bag list: quality frame, icon, name, time-or-count line, the gift pack's red dot, the new mark
/// (shown once, the first time a cell shows the entry) and the worn mark. A running timed entry counts itself down
/// and, once it runs out, says so and has the bag drop it.
/// </summary>
public sealed class BagItem : UIDialog
{
    private Image? _Image_Quality_BG, _Image_Icon;
    private Engine.Nodes.Node? _Image_New, _Image_Select, _Image_Red;
    private Text? _Text_Item_Nmae, _Text_Details;
    private readonly DisplayTime m_TimeShow = new();
    /// <summary>
    /// Set when the time runs out and cleared by the next InitItem, so one fill asks for at most
    /// one deletion.
    /// </summary>
    private bool _expired;

    public ButtonPointer? m_ButtonPointer { get; private set; }
    public Item? m_CurrentitemInfo { get; private set; }
    public Config.Itemitem.Data? m_CurrentConfigData { get; private set; }
    /// <summary>
    /// Seconds left, kept as a double so that frame times far below a second add up; 0 for an entry
    /// that does not run.
    /// </summary>
    public double m_cutdownTime { get; private set; }

    /// <summary>The last fill's loads (frame, then icon).</summary>
    public Task Filling { get; private set; } = Task.CompletedTask;

    public string Details => _Text_Details?.Content ?? "";
    public bool NewShown => _Image_New?.ActiveSelf == true;
    public bool WornShown => _Image_Select?.ActiveSelf == true;
    public bool RedShown => _Image_Red?.ActiveSelf == true;

    /// <summary>
    /// False without an entry, and also when Duration is -1 or ValidTime is 0; such entries get
    /// their line once from ShowItemTime and Update skips them.
    /// </summary>
    private bool Running => m_CurrentitemInfo is { Duration: not -1, ValidTime: not 0 };

    protected override void InitUIComponent()
    {
        _Image_Quality_BG = Node.Find("_Image_Quality_BG")?.GetComponent<Image>();
        _Image_New = Node.Find("_Image_New");
        _Image_Select = Node.Find("_Image_Select");
        _Image_Icon = Node.Find("_Image_Icon")?.GetComponent<Image>();
        _Text_Item_Nmae = Node.Find("_Text_Item_Nmae")?.GetComponent<Text>();
        _Text_Details = Node.Find("_Text_Details")?.GetComponent<Text>();
        _Image_Red = Node.Find("_Image_Red");
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() => Cloth.RefreshItemSelectEvent += ShowWorn;

    protected override void UnRegisterUIEvent() => Cloth.RefreshItemSelectEvent -= ShowWorn;

    public void InitItem(Item? entry)
    {
        EnsureCreated();
        if (entry is null) return;
        m_CurrentitemInfo = entry;
        m_CurrentConfigData = Bag.ItemRow(entry.ItemConfigId);
        _expired = false;
        if (m_CurrentConfigData is { } row && PublicTools.GetUICommpentText(row.nameId) is { } name) _Text_Item_Nmae?.ShowLiteral(name);
        if (Running)
        {
            m_cutdownTime = Bag.GetCountdownTime(entry);
            WriteCountdown();
        }
        else
        {
            m_cutdownTime = 0;
            if (_Text_Details is not null) _Text_Details.Content = Bag.ShowItemTime(entry) ?? "";
        }
        Filling = LoadPictures();
        _Image_Red?.SetActive(m_CurrentConfigData?.type == (int)BagStruct.BagItemType.eGiftPackage);
        // Remove reports whether the id was listed and takes it out in the same step, so the next
        // fill for this id finds it gone and hides the mark.
        bool fresh = Bag.NewList.Remove(entry.ItemId);
        if (fresh) Log.Info("NewList.count" + Bag.NewList.Count);
        _Image_New?.SetActive(fresh);
        ShowWorn();
    }

    private async Task LoadPictures()
    {
        if (m_CurrentConfigData is not { } row) return;
        if (_Image_Quality_BG is not null) await PublicTools.LoadSpriteByName(_Image_Quality_BG, "bag1", PublicTools.SetQualitySprite(row.rarity), false);
        if (_Image_Icon is not null) await PublicTools.LoadSpriteByName(_Image_Icon, row.atlasName, row.iconName, false);
    }

    private void ShowWorn() =>
        _Image_Select?.SetActive(m_CurrentitemInfo is { } entry && Cloth.CurrentUUIDDic.ContainsValue(entry.ItemId));

    protected override void Update()
    {
        if (!Running || m_cutdownTime <= 0 || _expired) return;
        // Clamped at zero: 0.01 left and a frame of 0.02 gives 0, and the write below then handles
        // the expiry in the same frame.
        m_cutdownTime = Math.Max(0, m_cutdownTime - Engine.Loop.Time.DeltaTime);
        WriteCountdown();
    }

    private void WriteCountdown()
    {
        if (_Text_Details is null || m_CurrentitemInfo is null) return;
        if (m_cutdownTime > 0)
        {
            // The cast drops the fraction, so 59.9 shows as 59, and the last part of a second
            // shows as 0 while the entry still counts as running.
            _Text_Details.Content = m_TimeShow.parseTimeSeconds((long)m_cutdownTime, 0);
            return;
        }
        _Text_Details.Content = LocalizationString.GetLocalizationString("已过期");
        if (_expired) return;
        // Set before the call, so a pass through this method during the deletion does not ask
        // again.
        _expired = true;
        Bag.DeleteExpiredItem(m_CurrentitemInfo.ItemId);
    }
}
