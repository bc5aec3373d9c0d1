using System.Globalization;
using Message;

namespace Encore;

/// <summary>
/// The texts a mail shows. Gift mails name a language row in their title; the sender's name and message are other
/// players' words, so inside the coloured formats they go in literally and can neither restyle nor hide the price.
/// </summary>
public static class MailText
{
    public const string AskTitle = "3711", GiftTitle_ = "3712", AgreedTitle = "3713", RefusedTitle = "3714", FreeTitle = "3715";

    public const string AskFormat = "您的好友<color=#D18F07>{0}</color>希望你送给Ta一份礼物,礼物共计<color=#eb29a0>{1}</color>钻石,是否愿意替Ta埋单？";
    public const string GiftFormat = "您的好友<color=#D18F07>{0}</color>送给你一份礼物,快来领取吧!";
    public const string AgreedFormat = "您的好友<color=#D18F07>{0}</color>欣然同意了，并将礼物送到了你面前!";
    public const string RefusedFormat = "<color=#D18F07>{0}</color>拒绝了你的礼物请求。";
    public const string AgreeQuestion = "需要花费<color=#eb29a0>{0}</color>钻石,赠送<color=#4e7ce4>{1}</color>一份礼物,确定赠送吗?";

    /// <summary>A gift mail's title: the language row its title names, or the raw title when it names none.</summary>
    public static string GiftTitle(string title)
    {
        if (!int.TryParse(title, NumberStyles.None, CultureInfo.InvariantCulture, out int row)) return title;
        var text = ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == row)?.text;
        return text is null ? title : LocalizationString.GetLocalizationString(text);
    }

    /// <summary>Text from outside, to be put into rich text: shown as written.</summary>
    public static string Literal(string? text) => Engine.Ui.Fonts.RichText.Literal(text);

    private static string Format(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, LocalizationString.GetLocalizationString(format), args);

    /// <summary>The content text of a gift mail by its title; a title outside the five shows the mail's text, as a free-text mail does.</summary>
    public static string GiftContent(MailInfo mail)
    {
        string sender = Literal(mail.SenderName);
        return mail.MailTitle switch
        {
            AskTitle => Format(AskFormat, sender, mail.MallMailInfo?.Price ?? 0),
            GiftTitle_ => Format(GiftFormat, sender),
            AgreedTitle => Format(AgreedFormat, sender),
            RefusedTitle => Format(RefusedFormat, sender),
            _ => Literal(mail.MailContent),
        };
    }

    /// <summary>Whether a gift mail also shows the asker's own message.</summary>
    public static bool ShowsMessage(MailInfo mail) => mail.MailTitle is AskTitle or GiftTitle_;

    public static string Question(MailInfo mail) => Format(AgreeQuestion, mail.MallMailInfo?.Price ?? 0, Literal(mail.SenderName));
}
