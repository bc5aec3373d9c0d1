using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// The user agreement's texts on the start screen's agreement window: the Chinese parts or the English ones by the
/// game's language. The Chinese opening text is stored with written "\n" line breaks and the operator's name, which
/// is shown masked.
/// </summary>
public sealed class UserAgreement : Behaviour
{
    /// <summary>The scrolled content holding every agreement text.</summary>
    public Node? Content;

    /// <summary>The text objects shown last.</summary>
    public Node? Obj_textAgreemrnt;
    public Node? Obj_textAgreemrnt_02;

    protected override void Awake() => Content = Node.Find("Scroll View/Viewport/Content");

    public void ShowAgreement()
    {
        if (Content is null) return;
        foreach (var child in Content.Children) child.SetActive(false);
        bool chinese = LoginScreens.InChinese;
        string[] shown = chinese ? ["Text_Cn", "Text-02", "Text-03"] : ["Text_En_01", "Text_En_02"];
        foreach (var name in shown) Content.Find(name)?.SetActive(true);
        Obj_textAgreemrnt = Content.Find(shown[^2]);
        Obj_textAgreemrnt_02 = Content.Find(shown[^1]);
        if (chinese && Content.Find("Text_Cn")?.GetComponent<Text>() is { } opening)
            opening.Content = opening.Content.Replace("\\n", "\n").Replace("岚澈", "**");
    }
}
