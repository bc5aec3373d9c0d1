using System.Globalization;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;

namespace Encore;

/// <summary>The looks of a mail row: unread, read and claimed, read with attachments waiting, selected.</summary>
public enum E_MailState
{
    eNoRed = 0,
    eRed_NotWared = 1,
    eRed_HasWared = 2,
    eSelect = 3,
}

public enum E_MailHasReward
{
    eNo = 0,
    eHas = 1,
}

/// <summary>One row of the mail list: the mail's name, remaining time, attachment mark and read badge, in one of four looks.</summary>
public sealed class MailItem : UIDialog
{
    public const string TimePrefix = "剩余时间:", Days = "天", Hours = "小时";

    private Image? _Image_Left, _Image_MailIcon, _Image_HasItem, _RedImage;
    private Text? _Text_MailName;
    private UIText? _Text_MailTime;

    /// <summary>The selected look's highlight over the row.</summary>
    private Image? _Gradient;

    // The looks' colours and pictures come with the layout.
    public Color _Blue_MailName = Color.White, _Blue_MailTime = Color.White, _Yellow_MailName = Color.White, _Yellow_MailTime = Color.White;
    public Color ItemColor_Yellow = Color.White, ItemColor_Blue = Color.White, ReadColor_Yellow = Color.White, ReadColor_Blue = Color.White;
    public Color _Normal_Icon = Color.White, LeftYellow = Color.White, LeftNormal = Color.White;

    public E_MailState MailState { get; private set; }
    public E_MailHasReward _HasItem { get; private set; }
    public MailInfo? Mail_Info { get; private set; }
    public long MailID => Mail_Info?.MailId ?? 0;
    public bool IsMailRed => _RedImage?.Node.ActiveSelf ?? false;

    /// <summary>The row's button: the panel adds its click.</summary>
    public ButtonPointer? Button { get; private set; }

    protected override void InitUIComponent()
    {
        _Image_Left = _GetComponent<Image>("_Image");
        _Image_MailIcon = _GetComponent<Image>("_Image_MailIcon");
        _Text_MailName = _GetComponent<Text>("_Text_MailName");
        _Text_MailTime = _GetComponent<UIText>("_Text_MailTime");
        _Image_HasItem = _GetComponent<Image>("_Image_HasItem");
        _RedImage = _GetComponent<Image>("_Image_Red");
        _Gradient = _GetComponent<Image>("_Gradient");
        Button = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    /// <summary>The row's name: a gift mail's language row, else the plain title.</summary>
    public static string MailName(MailInfo mail) => mail.MallMailInfo is null ? mail.MailTitle : MailText.GiftTitle(mail.MailTitle);

    /// <summary>"剩余时间:" and whole days when more than one day is left, otherwise the hours within the day.</summary>
    public static string RemainingText(TimeSpan remaining)
    {
        string Local(string text) => LocalizationString.GetLocalizationString(text);
        return remaining.TotalDays > 1.0
            ? Local(TimePrefix) + remaining.Days.ToString(CultureInfo.InvariantCulture) + Local(Days)
            : Local(TimePrefix) + remaining.Hours.ToString(CultureInfo.InvariantCulture) + Local(Hours);
    }

    public void InitMailItemInfo(MailInfo mail, TimeSpan remaining)
    {
        EnsureCreated();
        _HasItem = mail.Items.Count > 0 ? E_MailHasReward.eHas : E_MailHasReward.eNo;
        Mail_Info = mail;
        if (_Text_MailName is { } name)
        {
            // A plain title is the sender's words: shown as written.
            name.RichText = false;
            name.Content = MailName(mail);
        }
        if (_Text_MailTime is { } time)
        {
            time.IsLocalization = false;
            time.Content = RemainingText(remaining);
        }
        E_MailState? state = (mail.HasRead, mail.HasReceive) switch
        {
            (0, _) => E_MailState.eNoRed,
            (1, 0) => E_MailState.eRed_HasWared,
            (1, 1) => E_MailState.eRed_NotWared,
            _ => null,
        };
        if (state is { } s) SetMialItemState(s);
    }

    public void SetMialItemState(E_MailState state)
    {
        EnsureCreated();
        MailState = state;
        _Image_Left?.Node.SetActive(_HasItem == E_MailHasReward.eHas);
        bool selected = state == E_MailState.eSelect;
        _RedImage?.Node.SetActive(state != E_MailState.eNoRed);
        if (_Gradient is { } gradient) gradient.Enabled = selected;
        if (_Image_Left is { } left) left.Color = selected ? LeftYellow : LeftNormal;
        if (_Image_MailIcon is { } icon) icon.Color = selected ? _Yellow_MailName : _Normal_Icon;
        if (_Text_MailName is { } name) name.Color = selected ? _Yellow_MailName : _Blue_MailName;
        if (_Text_MailTime is { } time) time.Color = selected ? _Yellow_MailTime : _Blue_MailTime;
        if (_Image_HasItem is { } mark)
        {
            // The mark stands beside the attachment strip, so it shows with it.
            mark.Node.SetActive(_HasItem == E_MailHasReward.eHas);
            if (!selected) mark.Color = state == E_MailState.eRed_NotWared ? ItemColor_Blue : ItemColor_Yellow;
        }
        if (state != E_MailState.eNoRed && _RedImage is { } red) red.Color = selected ? ReadColor_Yellow : ReadColor_Blue;
    }
}
