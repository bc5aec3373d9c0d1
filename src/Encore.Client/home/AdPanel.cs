using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using Function = Encore.PublicStruct.FunctionType;

namespace Encore;

/// <summary>
/// The login notice: one item per notice row down the left, the chosen notice's picture beside them (a tap
/// follows its jump path), a do-not-remind tick and the close button. The items, the choice and the tick live as
/// long as the popup, so coming back from a jump shows it as it was left. Closing with the tick set tells the
/// server not to show it at the next login.
/// </summary>
public sealed class AdPanel : UIBasePanel
{
    public const string ItemTemplatePath = "Content/_Template/AdItem";

    private Node? m_ItemArea, m_ItemTemplate, m_Image_Toggle;
    private RawImage? m_Image;
    private ButtonPointer? m_Image_Button, m_Toggle, m_Button_Close, m_Image_Blocking;
    private readonly List<AdItem> m_ADItemList = new();

    /// <summary>The chosen notice item, kept from show to show.</summary>
    public AdItem? m_CurrentItem { get; private set; }

    /// <summary>The do-not-remind tick.</summary>
    public bool IsSelect { get; private set; }

    public IReadOnlyList<AdItem> Items => m_ADItemList;

    /// <summary>The running picture load, for callers (tests) that want to see it end.</summary>
    public Task? Loading { get; private set; }

    public override E_UItype UIType => E_UItype.AD;

    protected override void InitUIComponent()
    {
        m_ItemArea = Node.Find("Content/_ItemArea");
        m_ItemTemplate = Node.Find(ItemTemplatePath);
        m_Image = _GetComponent<RawImage>("Content/_Image");
        m_Image_Button = _GetComponent<ButtonPointer>("Content/_Image");
        m_Toggle = _GetComponent<ButtonPointer>("Content/_Toggle");
        m_Image_Toggle = Node.Find("Content/_Toggle/_Image_Toggle");
        m_Button_Close = _GetComponent<ButtonPointer>("Content/_Button_Close");
        m_Image_Blocking = _GetComponent<ButtonPointer>("Content/_Image_Blocking");
    }

    protected override void RegisterUIEvent()
    {
        m_Button_Close!.OnButtonPointerClick += CloseADPanel;
        m_Image_Blocking!.OnButtonPointerClick += CloseADPanel;
        m_Image_Button!.OnButtonPointerClick += JumpPanel;
        m_Toggle!.OnButtonPointerClick += OnClickSelect;
    }

    protected override void UnRegisterUIEvent() { }

    /// <summary>Blurs what is behind, then fills the items and shows the chosen notice.</summary>
    public override void Show()
    {
        if (CameraManager.Instance is { BlurRender: not null } cameras && Node.GetComponent<RawImage>() is { } backdrop)
        {
            cameras.AddBlurRawImage(E_UItype.AD, backdrop);
            cameras.EnablePostBlur(E_UItype.AD, ShowBlurred);
        }
        else ShowBlurred();
    }

    private void ShowBlurred()
    {
        base.Show();
        InitAdItemList();
        if (m_CurrentItem is null && m_ADItemList.Count > 0 && m_ADItemList[0].Node.ActiveSelf) m_CurrentItem = m_ADItemList[0];
        if (m_CurrentItem is { CurrentData: { } row } current)
        {
            current.SelectItem(true);
            Loading = ShowItemImage(row);
        }
        m_Image_Toggle?.SetActive(IsSelect);
    }

    /// <summary>Hides every item, then fills one item per notice row in table order.</summary>
    public void InitAdItemList()
    {
        foreach (var item in m_ADItemList) item.Node.SetActive(false);
        var rows = ItemDataManager.InstanceOrNull?.ItemNoticeData.DataList ?? [];
        if (m_ItemArea is null || m_ItemTemplate is null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            AdItem item;
            if (i < m_ADItemList.Count) item = m_ADItemList[i];
            else
            {
                var node = Node.Instantiate(m_ItemTemplate, m_ItemArea);
                node.Name = "AdItem" + i;
                item = node.GetComponent<AdItem>()!;
                item.EnsureCreated();
                m_ADItemList.Add(item);
            }
            item.InitItem(rows[i]);
            if (item.m_ButtonPointer is { } button)
            {
                button.OnButtonPointerClick -= OnClickItem;
                button.OnButtonPointerClick += OnClickItem;
            }
            item.Node.SetParent(m_ItemArea, false);
            item.Node.LocalScale = Vector3.One;
            item.Node.SetActive(true);
        }
        if (m_CurrentItem is { } current && !current.Node.ActiveSelf) m_CurrentItem = null;
    }

    public async Task ShowItemImage(Config.Itemnotice.Data row)
    {
        if (m_Image is null || row.imageName is null || PublicTools.ChangeNameByLanguage(row.imageName) is not { } name) return;
        await PublicTools.LoadBgTexture(m_Image, name);
    }

    public void OnClickItem(PointerEventData? e)
    {
        var item = e?.PointerPress?.GetComponentInParent<AdItem>();
        if (item?.CurrentData is not { } row) return;
        if (m_Image is { } image) image.Texture = null;
        Loading = ShowItemImage(row);
        if (m_CurrentItem is { } current) current.SelectItem(false);
        m_CurrentItem = item;
        item.SelectItem(true);
    }

    /// <summary>Follows the chosen notice's jump path; a notice without one does nothing.</summary>
    public void JumpPanel(PointerEventData? e)
    {
        if (m_CurrentItem?.CurrentData is not { } row) return;
        var path = ItemDataManager.InstanceOrNull?.ItemJumpPathData.DataList.FirstOrDefault(r => r.id == row.getPath);
        if (path is null) return;
        FunctionJumpPanel.JumpToTarget((Function)(byte)path.functionId, E_UItype.AD);
    }

    public void OnClickSelect(PointerEventData? e)
    {
        IsSelect = !IsSelect;
        m_Image_Toggle?.SetActive(IsSelect);
    }

    /// <summary>Closes to the home; with the tick set, the server is told not to show the notice at the next login.</summary>
    public void CloseADPanel(PointerEventData? e)
    {
        if (IsSelect)
            protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2SUpdateAdvertNotice(MessageID.C2SUpdateAdvertNotice,
                new C2SUpdateAdvertNotice { AdvertNotice = 1 }.ToByteArray());
        Hide();
        UIManager.Instance?.ShowUIPanel(E_UItype.Home, true);
    }
}

/// <summary>One notice in the login notice's list: its title and the highlight of the chosen one.</summary>
public sealed class AdItem : UIDialog
{
    private Text? m_Text;
    private Node? m_Image_Mask;

    public Color m_SelectColor = new(1f, 0.84f, 0.36f, 1f);
    public Color m_OriginalColor = new(0.96f, 0.95f, 1f, 1f);

    public ButtonPointer? m_ButtonPointer { get; private set; }

    /// <summary>The notice row shown.</summary>
    public Config.Itemnotice.Data? CurrentData { get; private set; }

    public string Title => m_Text?.Content ?? "";

    public bool Selected => m_Image_Mask?.ActiveSelf == true;

    protected override void InitUIComponent()
    {
        m_Text = _GetComponent<Text>("_Text");
        m_Image_Mask = Node.Find("_Image_Mask");
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void InitItem(Config.Itemnotice.Data row)
    {
        CurrentData = row;
        if (PublicTools.GetUICommpentText(row.title) is { } title && m_Text is { } text) text.Content = title;
        m_Image_Mask?.SetActive(false);
    }

    public void SelectItem(bool on)
    {
        m_Image_Mask?.SetActive(on);
        if (m_Text is { } text) text.Color = on ? m_SelectColor : m_OriginalColor;
    }
}
