/*
 * Runs the rename dialog from the first typed character to the request that goes to the server.
 * Each change of the input passes through a character filter that rewrites the field, so confirm
 * works on text already reduced. Confirm puts the name through a static check and then shows a tip
 * or sends it; nothing is renamed locally. The answer comes back through a static event on which
 * this dialog only empties its input, while InformationIDCardDialog writes the name on the card
 * and closes the dialog.
 */
using System.Text;
using System.Text.RegularExpressions;
using Encore.Engine;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using Information = protocol.ProtoclInformation.ClientCallBack.SendCallback;
using Request = protocol.ProtoclInformation.ClientRequest.ReceiveRequest;

namespace Encore;

/// <summary>
/// The rename dialog: typing keeps common CJK ideographs, Latin letters and digits only; confirm refuses an empty,
/// unchanged, masked or too wide name (an ideograph weighs two, at most 16 in all) and asks the server (205).
/// </summary>
public sealed partial class InformationEditPlayerNameDialog : UIDialog
{
    /// <summary>
    /// The limit counts weight, not characters: eight ideographs (8 × 2) or sixteen Latin letters
    /// just fit.
    /// </summary>
    public const int MaxWeight = 16;

    public ButtonPointer? m_Button_Close, m_Button_Sure;
    public InputField? m_InputField_Name;
    public Text? m_Text_Num;
    public int strLength;

    public static PlayerData PlayerInfo => Player.Instance.PlayerInfo;

    protected override void InitUIComponent()
    {
        m_Button_Close = Node.Find("_Button_Close")?.GetComponent<ButtonPointer>();
        m_Button_Sure = Node.Find("_Button_Confirm")?.GetComponent<ButtonPointer>();
        m_InputField_Name = Node.Find("_InputField_NewName")?.GetComponent<InputField>();
        m_Text_Num = Node.Find("_Text_Num")?.GetComponent<Text>();
    }

    protected override void RegisterUIEvent()
    {
        if (m_Button_Close is { } close) close.OnButtonPointerClick += OnClickBackBtn;
        if (m_Button_Sure is { } sure) sure.OnButtonPointerClick += OnClickSureBtn;
        m_InputField_Name?.OnValueChanged.AddListener(ChangedValue);
        Information.OnInfomationEvent += RefreshPlayerName;
    }

    /// <summary>
    /// OnInfomationEvent is static and would go on holding and calling this dialog if the handler
    /// were not taken off here.
    /// </summary>
    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Close is { } close) close.OnButtonPointerClick -= OnClickBackBtn;
        if (m_Button_Sure is { } sure) sure.OnButtonPointerClick -= OnClickSureBtn;
        m_InputField_Name?.OnValueChanged.RemoveListener(ChangedValue);
        Information.OnInfomationEvent -= RefreshPlayerName;
    }

    public override void Show()
    {
        // The input is null until InitUIComponent has run, and the emptying below would then be
        // skipped without a sign.
        EnsureCreated();
        base.Show();
        if (m_InputField_Name is { } input) input.Content = "";
    }

    /// <summary>The characters a name may hold, in order: U+4E00–U+9FA5, A–Z, a–z and 0–9.</summary>
    public static string Kept(string typed)
    {
        var kept = new StringBuilder(typed.Length);
        foreach (char c in typed)
            if (c is >= '\u4e00' and <= '\u9fa5' or >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9') kept.Append(c);
        return kept.ToString();
    }

    /// <summary>A name's weight: a Latin letter or digit 1, any other character above U+00FF 2, anything else 0.</summary>
    public static int Weight(string name)
    {
        int weight = 0;
        foreach (char c in name)
        {
            string one = c.ToString();
            // Worked example: "小明ab1" weighs 2 + 2 + 1 + 1 + 1 = 7. The letter and digit test
            // comes first, so a full-width digit, which lies above U+00FF but matches \d, weighs
            // 1.
            if (LatinLetter().IsMatch(one) || IsInt(one)) weight += 1;
            else if (c > '\u00ff') weight += 2;
        }
        return weight;
    }

    /// <summary>
    /// An empty text and a lone sign match as well, since the sign is optional and there may be no
    /// digits; a true result does not mean that the text parses as a number.
    /// </summary>
    public static bool IsInt(string value) => SignedDigits().IsMatch(value);

    [GeneratedRegex("^[a-zA-Z]")]
    private static partial Regex LatinLetter();

    [GeneratedRegex(@"^[+-]?\d*$")]
    private static partial Regex SignedDigits();

    public void ChangedValue(string value)
    {
        string kept = Kept(value ?? "");
        // Writing only on a difference ends the chain: filtering the kept text again changes
        // nothing, so a change event raised by this write finds equal texts and stops.
        if (m_InputField_Name is { } input && input.Content != kept) input.Content = kept;
        Log.Info("输入了" + kept);
    }

    public void GetValueIsEng()
    {
        strLength = Weight(m_InputField_Name?.Content ?? "");
        Log.Info(strLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Why <paramref name="name"/> cannot be sent (a tip), or null when it can; a masked name also empties the input.</summary>
    public static (string? Tip, bool Clear) Refusal(string name, string current)
    {
        // The order decides the tip when several reasons apply: a name that is both masked and too
        // wide gets the masking tip and empties the input.
        if (name.Length == 0) return ("还没输入昵称啊！", false);
        if (name == current) return ("输入昵称与原名称相同！", false);
        if (StringFilter.GetTheString(name).Contains('*')) return ("名称包含敏感词汇！", true);
        if (Weight(name) > MaxWeight) return ("名字长度超过8个字", false);
        return (null, false);
    }

    private void OnClickSureBtn(PointerEventData e)
    {
        if (m_InputField_Name is not { } input) return;
        if (input.Content.Contains(' ')) input.Content = input.Content.Replace(" ", "", StringComparison.Ordinal);
        string name = input.Content;
        var (tip, clear) = Refusal(name, InformationIDCardDialog.CardInfoAvatar?.PlayerName ?? "");
        // Only fills strLength and the log; the width was already judged inside Refusal.
        GetValueIsEng();
        if (tip is not null)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(tip));
            if (clear) input.Content = "";
            return;
        }
        Request.Send(MessageID.C2SAlterPlayerName, new C2SAlterPlayerName { AlterName = name });
    }

    private void RefreshPlayerName(MessageID id, IMessage message)
    {
        if (id == MessageID.S2CAlterPlayerName && m_InputField_Name is { } input) input.Content = "";
    }

    private void OnClickBackBtn(PointerEventData e)
    {
        if (m_InputField_Name is { } input) input.Content = "";
        Node.SetActive(false);
    }
}
