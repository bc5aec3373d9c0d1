using System.Globalization;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Bag = protocol.ProtoclBag.SendCallback;
using Coffee = protocol.ProtocolCoffee.SendCallback;

namespace Encore;

/// <summary>
/// The advance-draw result list: the pending prizes (cell i shows entry i; an entry of count 0 or less leaves its
/// cell hidden), the advance draws left today and the star cards held against the ten a claim takes. With ten cards
/// or more the claim is sent; with fewer the purchase window opens for exactly the missing cards. Ten cells are made
/// at first and more on demand, so a longer set is shown whole.
/// </summary>
public sealed class CoffeePropSearchResultList : UIDialog
{
    public const int ClaimCards = 10, FirstCells = 10;
    public const string WhiteTag = "<color=#FFFFFF>", PinkTag = "<color=#eb29a0>";

    public CoffeePropSearchResultItem? m_Template;

    private ButtonPointer? m__Button_Close, m_Button_Get;
    private Node? m_UI_SearchResult, m_UI_Content;
    private Text? m_Text_StarCard_AdvanceDrawNumber, m_Text_StarCardNumber;
    private Task? _building;

    public Task Building => _building ?? Task.CompletedTask;

    public string LeftText => m_Text_StarCard_AdvanceDrawNumber?.Content ?? "";
    public string CardsText => m_Text_StarCardNumber?.Content ?? "";

    /// <summary>The cells as they stand: whether each shows, and its item.</summary>
    public IReadOnlyList<(bool Shown, int Id)> Cells =>
        m_UI_Content?.Children.Select(c => (c.ActiveSelf, c.GetComponent<CoffeePropSearchResultItem>()?.CurrentConfigID ?? 0)).ToList() ?? [];

    protected override void InitUIComponent()
    {
        const string P = "_UI_SearchResult/Image_BG/";
        m__Button_Close = _GetComponent<ButtonPointer>(P + "_Button_Close");
        m_Button_Get = _GetComponent<ButtonPointer>(P + "_Button_Get");
        m_UI_SearchResult = Node.Find("_UI_SearchResult");
        m_UI_Content = Node.Find(P + "UI_RewardPreview/Viewport/Content");
        m_Text_StarCard_AdvanceDrawNumber = _GetComponent<Text>(P + "Image_Residue_Degree/_Text");
        m_Text_StarCardNumber = _GetComponent<Text>(P + "_Star_Card/_Text_StarCardNumber");
    }

    protected override void RegisterUIEvent()
    {
        Bag.OnBattleEvent += Refresh;
        m__Button_Close!.OnButtonPointerClick += On_SearchResult_UI;
        m_Button_Get!.OnButtonPointerClick += OnClickGet;
        refresh();
    }

    protected override void UnRegisterUIEvent()
    {
        Bag.OnBattleEvent -= Refresh;
        if (m__Button_Close is null) return;
        m__Button_Close.OnButtonPointerClick -= On_SearchResult_UI;
        m_Button_Get!.OnButtonPointerClick -= OnClickGet;
    }

    private void OnClickGet(PointerEventData eventData) => _ = OnClick_Get(eventData);

    public void ShowPropPart()
    {
        _building = CreatePropContentList();
        refresh();
    }

    private static int StarCards => Bag.ReturnBagItemUUID(ProtocolCoffee.StarCard).ItemCount;

    public void refresh()
    {
        int total = ItemDataManager.InstanceOrNull?.ItemdrawPrizeData.DataList.FirstOrDefault(r => r.id == ProtocolCoffee.AdvanceDrawRow)?.totalCount ?? 0;
        if (m_Text_StarCard_AdvanceDrawNumber is not null)
            m_Text_StarCard_AdvanceDrawNumber.Content = LocalizationString.GetLocalizationString("剩余次数:")
                + (total - Coffee.DrawCnt_AdvanceDraw).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        WriteCards();
    }

    /// <summary>The bag changed: only the star-card text follows.</summary>
    public void Refresh(MessageID id, IMessage message) => WriteCards();

    private void WriteCards()
    {
        int cards = StarCards;
        if (m_Text_StarCardNumber is not null)
            m_Text_StarCardNumber.Content = (cards < ClaimCards ? PinkTag : WhiteTag) + cards.ToString(CultureInfo.InvariantCulture) + "</color>/" + ClaimCards;
    }

    public void On_SearchResult_UI(PointerEventData? eventData) => m_UI_SearchResult?.SetActive(false);

    /// <summary>The claim: sent with ten cards or more; otherwise the purchase window offers the missing cards.</summary>
    public async Task OnClick_Get(PointerEventData? eventData)
    {
        int cards = StarCards;
        if (cards > ClaimCards - 1)
        {
            ProtocolCoffee.ReceiveRequest.C2SGetPreDraw(MessageID.C2SGetPreDraw, new C2SGetPreDraw().ToByteArray());
            m_UI_SearchResult?.SetActive(false);
        }
        else
        {
            NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString("抽奖物品材料不足"));
            var panel = GetComponent<UICoffeeShopPanel>();
            panel?.OnClick_AddStarCard(eventData);
            if (panel?.Data1 is { } row) await Buy_StarCard_UI.InitItem(row, ClaimCards - cards);
        }
        refresh();
    }

    /// <summary>Shows the pending set: ten cells made at first (more when the set is longer), all hidden, then entry i in cell i.</summary>
    public async Task CreatePropContentList()
    {
        if (m_UI_Content is null || m_Template is null) return;
        var entries = Coffee.Items_jd;
        if (entries is null)
        {
            foreach (var child in m_UI_Content.Children.ToList()) Node.Destroy(child);
            return;
        }
        var pending = Coffee.PendingEntries();
        Log.Info((m_UI_Content.ChildCount > 0 ? "数据2长度" : "数据长度") + pending.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var child in m_UI_Content.Children) child.SetActive(false);
        int live = m_UI_Content.Children.Count(c => !c.IsDestroyed);
        for (int i = live; i < Math.Max(FirstCells, pending.Count); i++)
        {
            var cell = Node.Instantiate(m_Template.Node, m_UI_Content);
            CoffeeCells.Scale(cell);
            cell.SetActive(false);
        }
        var cells = m_UI_Content.Children.Where(c => !c.IsDestroyed).ToList();
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Count < 1) continue;
            cells[i].SetActive(true);
            await cells[i].GetComponent<CoffeePropSearchResultItem>()!.InitItem(pending[i].Id);
            CoffeeCells.Scale(cells[i]);
        }
    }
}

/// <summary>A pending prize: its frame, icon and name, and the new mark for an item the bag does not hold.</summary>
public sealed class CoffeePropSearchResultItem : UIDialog
{
    private Image? m_Image_Quility, m_Image_Icon;
    private Node? m_Image_New;
    private Text? m_Text_Name;

    public int CurrentConfigID { get; private set; }

    public bool NewMarkShown => m_Image_New?.ActiveSelf == true;

    protected override void InitUIComponent()
    {
        m_Image_Quility = _GetComponent<Image>("_Image_Quility");
        m_Image_Icon = _GetComponent<Image>("_Image_Icon");
        m_Image_New = Node.Find("_Image_New");
        m_Text_Name = _GetComponent<Text>("Image_NameBG/_Text_Name");
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public Task InitItem(int configID)
    {
        EnsureCreated();
        CurrentConfigID = configID;
        m_Image_New?.SetActive(!Bag.ReturnBagHasItem(configID));
        return CoffeeCells.ShowItem(m_Image_Quility, m_Image_Icon, m_Text_Name, configID);
    }
}
