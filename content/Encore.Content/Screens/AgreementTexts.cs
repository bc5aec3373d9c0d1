namespace Encore.Content.Screens;

/// <summary>
/// The user agreement and the age note of the start screen. The Chinese opening part is stored as the agreement
/// files are written: line breaks as a written "\n" and the operator's name, which the screen masks when shown.
/// </summary>
public static class AgreementTexts
{
    public static readonly (string Name, string Text)[] All =
    [
        ("Text_Cn",
            "欢迎来到《Encore》！\\n本协议是您与岚澈（以下简称“我们”）之间关于使用《Encore》游戏服务所订立的协议。" +
            "请您在注册、登录或使用本游戏前仔细阅读本协议的全部内容，点击“同意”即表示您已阅读、理解并接受本协议。\\n" +
            "一、账号\\n您应妥善保管自己的账号，不得将账号出借、转让或出售给他人。因您保管不善造成的损失由您自行承担。"),
        ("Text-02",
            "二、行为规范\n您在游戏中应遵守法律法规和社会公德，不得发布违法、侮辱、诽谤、色情或暴力的内容，不得使用外挂、" +
            "作弊程序或利用游戏漏洞获取不正当利益。违反规范的，我们有权视情节暂停或终止您的账号。\n" +
            "三、虚拟物品\n游戏中的服装、道具、钻石等虚拟物品的使用权归您所有，仅限在本游戏内使用，不得进行线下交易。"),
        ("Text-03",
            "四、未成年人保护\n未满十八周岁的用户应在监护人的陪同和同意下使用本游戏，并遵守防沉迷的相关规定，合理安排游戏时间。\n" +
            "五、个人信息\n我们仅在提供服务所必需的范围内收集和使用您的信息，并采取合理措施保护您的信息安全。\n" +
            "六、其他\n本协议的解释与适用以中华人民共和国法律为准。如有疑问，请通过游戏内的客服渠道与我们联系。"),
        ("Text_En_01",
            "Welcome to Encore!\nThis agreement is between you and the operator of Encore. Please read it before you register, " +
            "log in or play. By pressing \"Agree\" you accept it.\n1. Accounts\nKeep your account to yourself: do not lend, " +
            "sell or give it to others."),
        ("Text_En_02",
            "2. Conduct\nFollow the law and be kind to other players. Cheating, bots and abusing faults of the game are not allowed.\n" +
            "3. Virtual items\nClothes, items and diamonds can be used only inside the game.\n" +
            "4. Minors\nPlayers under 18 play with their guardians' consent and within the play-time limits."),
    ];

    public const string AgeNote =
        "1. 本游戏是一款音乐舞蹈类休闲社交游戏，适用于年满12周岁及以上的用户。\n" +
        "2. 游戏中有基于文字和语音的陌生人社交，玩家需遵守文明交流的规范。\n" +
        "3. 游戏中有用户实名认证系统，未成年人的游戏时间受到防沉迷规定的限制。\n" +
        "4. 游戏以节奏和舞步为核心玩法，有助于培养乐感和反应能力。";
}
