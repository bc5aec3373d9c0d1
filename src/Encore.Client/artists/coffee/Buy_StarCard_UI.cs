/*
 * Keeps one pending purchase in shared state and draws it through the window that last ran
 * InitUIComponent. InitItem fills the state from a price row and then draws it. The plus and minus
 * buttons and the typed count change Number and MoneyCount together and redraw through WriteCount,
 * which leaves the colour to RefreshColorShow. Buying compares the diamonds held with count times
 * price, sends only the count, and hides the window. InitUIComponent has to run before InitItem
 * for the offer to be drawn, since InitItem finds its controls through the registered window.
 */
using System.Globalization;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>
/// The star-card purchase window of the coffee shop: the card, its unit price in diamonds, a count the player changes
/// with the buttons or by typing (at most 999, at least 1; text that is not a number keeps the count), and the total,
/// pink when the diamonds held do not cover it. Buying with too few diamonds opens the not-enough-diamonds window
/// instead of sending. The window is one for the run, so its state is class-wide.
/// </summary>
public sealed class Buy_StarCard_UI : UIDialog
{
    public const int Diamond = 1000103, MaxNumber = 999, GlobalPriceRow = 308;
    public const string PinkTag = "<color=#eb29a0>";

    /// <summary>
    /// Lives outside the window instance so that the static InitItem and the static getters work
    /// even when no window is registered. MoneyCount is stored rather than computed, so code that
    /// changes Number or Price has to bring it along.
    /// </summary>
    private sealed class State
    {
        public Buy_StarCard_UI? Window;
        public int ID, Number, MoneyCount, Price = 100;
        public ItemdrawPrize.Data? Data;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
    private static State S => s_state.Value!;

    public static int ID => S.ID;
    public static int Number => S.Number;
    public static int MoneyCount => S.MoneyCount;
    public static int Price => S.Price;
    public static ItemdrawPrize.Data? Data => S.Data;

    private ButtonPointer? m_Button_Close, m_Button_Buy, m_Button_Add, m_Button_Del;
    private Node? m_UI_Buy_StarCard, m_UI_Buy_Diamond;
    private Image? m_Image_ItemQuality, m_Image_ItemIcon, m_Image_ItemMoneyIcon, m_Image_MoneyIcon;
    private Text? m_Text_Name, m_Text_ItemMoneyCount, m_Text_MoneyCount;
    private InputField? m_InputField;

    public string TotalText => m_Text_MoneyCount?.Content ?? "";
    public string CountText => m_InputField?.Content ?? "";

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void InitUIComponent()
    {
        S.Window = this;
        m_Button_Close = _GetComponent<ButtonPointer>("_Button_Close");
        m_Button_Buy = _GetComponent<ButtonPointer>("_Button_Buy");
        m_UI_Buy_StarCard = Node.Parent;
        // Looked up beside this window's parent, so moving either node in the template leaves the
        // field null and the purchase check then opens nothing.
        m_UI_Buy_Diamond = Node.Parent?.Parent?.Find("_UI_Buy_Diamond");
        m_Button_Add = _GetComponent<ButtonPointer>("_Button_Add");
        m_Button_Del = _GetComponent<ButtonPointer>("_Button_Del");
        m_Image_ItemQuality = _GetComponent<Image>("_Image_ItemQuality");
        m_Image_ItemIcon = _GetComponent<Image>("_Image_ItemIcon");
        m_Image_ItemMoneyIcon = _GetComponent<Image>("_Image_ItemMoneyIcon");
        m_Image_MoneyIcon = _GetComponent<Image>("_Image_MoneyIcon");
        m_Text_Name = _GetComponent<Text>("_Text_Name");
        m_Text_ItemMoneyCount = _GetComponent<Text>("_Text_ItemMoneyCount");
        m_Text_MoneyCount = _GetComponent<Text>("_Text_MoneyCount");
        m_InputField = _GetComponent<InputField>("_InputField");
    }

    protected override void RegisterUIEvent()
    {
        m_Button_Close!.OnButtonPointerClick += OnClick_Btn_Close;
        m_Button_Buy!.OnButtonPointerClick += OnClick_Btn_ToBuy;
        m_Button_Add!.OnButtonPointerClick += OnClickNormalAdd;
        m_Button_Del!.OnButtonPointerClick += OnClickNormalDel;
        m_InputField!.OnEndEdit.AddListener(OnEndEdit);
    }

    protected override void UnRegisterUIEvent()
    {
        // The close button stands for the whole set of controls: when it is null, InitUIComponent
        // has not filled the fields and there is nothing to detach.
        if (m_Button_Close is null) return;
        m_Button_Close.OnButtonPointerClick -= OnClick_Btn_Close;
        m_Button_Buy!.OnButtonPointerClick -= OnClick_Btn_ToBuy;
        m_Button_Add!.OnButtonPointerClick -= OnClickNormalAdd;
        m_Button_Del!.OnButtonPointerClick -= OnClickNormalDel;
        m_InputField!.OnEndEdit.RemoveListener(OnEndEdit);
        // Only the registered instance empties the slot, so tearing down an older window does not
        // unregister a newer one.
        if (S.Window == this) S.Window = null;
    }

    private void OnEndEdit(string text) => InputCallBack();

    /// <summary>Prepares the window for the price row and the count offered.</summary>
    public static async Task InitItem(ItemdrawPrize.Data data, int number)
    {
        // The row's own price is the fallback. The second element of the global row's value
        // replaces it when it parses as a whole number: with a row price of 100 and "150" as
        // second element the price becomes 150, while a missing row, a single element or
        // unreadable text leaves 100.
        S.Price = data.price;
        var global = ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == GlobalPriceRow);
        if (global?.value is { Length: > 1 } value && int.TryParse(value[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int price)) S.Price = price;
        // The first cost entry is the id of the item whose picture, quality and name are shown
        // below; an absent entry gives 0.
        S.ID = data.cost?.ElementAtOrDefault(0) ?? 0;
        S.Data = data;
        S.Number = Math.Clamp(number, 1, MaxNumber);
        S.MoneyCount = S.Number * S.Price;
        // The state is complete by now, so a missing window skips only the drawing. The local
        // keeps the same window across the awaits, even if S.Window changes meanwhile.
        if (S.Window is not { } w) return;
        var items = ItemDataManager.InstanceOrNull?.ItemData.DataList;
        if (items?.FirstOrDefault(r => r.id == S.ID) is not { } row) return;
        if (w.m_Image_ItemQuality is { } quality) await PublicTools.LoadSpriteByName(quality, "bag1", PublicTools.SetQualitySprite(row.rarity), false);
        if (w.m_Image_ItemIcon is { } icon) await PublicTools.LoadSpriteByName(icon, row.atlasName, row.iconName, true);
        if (w.m_Text_ItemMoneyCount is not null) w.m_Text_ItemMoneyCount.Content = N(S.Price);
        if (w.m_Text_MoneyCount is not null) w.m_Text_MoneyCount.Content = N(S.Number * S.Price);
        if (w.m_InputField is not null) w.m_InputField.Content = N(S.Number);
        // Comes after the plain total was written, because it rewrites that same text with or
        // without the pink tag.
        w.RefreshColorShow();
        if (items.FirstOrDefault(r => r.id == Diamond) is { } diamond)
        {
            if (w.m_Image_ItemMoneyIcon is { } unit) await PublicTools.LoadSpriteByName(unit, diamond.atlasName, diamond.iconName, false);
            if (w.m_Image_MoneyIcon is { } total) await PublicTools.LoadSpriteByName(total, diamond.atlasName, diamond.iconName, false);
        }
        if (ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(l => l.id == row.nameId) is { } name && w.m_Text_Name is not null)
            w.m_Text_Name.Content = name.text ?? "";
    }

    public void OnClickNormalAdd(PointerEventData? eventData)
    {
        if (S.Data is null) return;
        S.Number++;
        // One unit price per step keeps the total in line with the count: 3 cards at 100 are 300,
        // and the next click makes 4 and 400.
        S.MoneyCount += S.Price;
        WriteCount();
    }

    public void OnClickNormalDel(PointerEventData? eventData)
    {
        // At 1 the click does nothing, so the count cannot reach 0 by this button.
        if (S.Number <= 1) return;
        S.Number--;
        S.MoneyCount -= S.Price;
        WriteCount();
    }

    /// <summary>The typed count: at most 999 and at least 1; text that is not a whole number keeps the count.</summary>
    public void InputCallBack()
    {
        if (m_InputField is null) return;
        // Typing 1500 gives 999 and 0 gives 1. A number too big for int, such as 5000000000, fails
        // the first parse but passes the second and becomes 999, its negative becomes 1. Text that
        // fails both parses leaves Number alone, and WriteCount puts the old count back in the
        // field.
        if (int.TryParse(m_InputField.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int typed))
            S.Number = Math.Clamp(typed, 1, MaxNumber);
        else if (long.TryParse(m_InputField.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out long huge))
            S.Number = huge > 0 ? MaxNumber : 1;
        S.MoneyCount = S.Number * S.Price;
        WriteCount();
    }

    private void WriteCount()
    {
        if (m_InputField is not null) m_InputField.Content = N(S.Number);
        if (m_Text_MoneyCount is not null) m_Text_MoneyCount.Content = N(S.MoneyCount);
        RefreshColorShow();
    }

    /// <summary>
    /// Read from the player data at each use, so a changed balance counts at the next redraw or
    /// purchase; missing data counts as 0.
    /// </summary>
    private static int Diamonds => Login.PlayerInfo?.Currency?.Diamond ?? 0;

    /// <summary>The total in pink while the diamonds held do not cover it.</summary>
    public void RefreshColorShow()
    {
        if (m_Text_MoneyCount is null) return;
        // A balance exactly equal to the total stays plain, which matches the purchase check.
        m_Text_MoneyCount.Content = Diamonds < S.MoneyCount ? PinkTag + N(S.MoneyCount) + "</color>" : N(S.MoneyCount);
    }

    public void OnClick_Btn_ToBuy(PointerEventData? eventData)
    {
        // Widened to long so that the product cannot wrap: 999 at 3000000 is 2997000000, more than
        // an int holds.
        if (Diamonds < (long)S.Number * S.Price) m_UI_Buy_Diamond?.SetActive(true);
        else
        {
            var request = new C2SBuyStarStone { DrawPrizeId = 0, StarStoneCnt = S.Number };
            ProtocolCoffee.ReceiveRequest.C2SBuyStarStone(MessageID.C2SBuyStarStone, request.ToByteArray());
        }
        // Runs after either outcome, so the window also goes when the not-enough-diamonds window
        // opens.
        m_UI_Buy_StarCard?.SetActive(false);
        Follower(true);
    }

    public void OnClick_Btn_Close(PointerEventData? eventData)
    {
        m_UI_Buy_StarCard?.SetActive(false);
        Follower(true);
    }

    /// <summary>The coffee shop's cup that follows the pointer, switched back on as the window goes.</summary>
    private void Follower(bool on)
    {
        // The path starts at the parent of the hidden node; if a step is missing, nothing is
        // switched.
        if (m_UI_Buy_StarCard?.Parent?.Find("Image_UsableArea/Image")?.GetComponent<UI2DanchoredPosition>() is { } follower) follower.Enabled = on;
    }

    internal static void ResetForTests() => s_state.Value = null;
}
