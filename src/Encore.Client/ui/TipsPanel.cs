using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// Floating tips: each <see cref="RollMessage"/> clones the "Tip" template, which rises from y 320 to y 380 in
/// half a second, stays half a second and goes. The same text is not repeated while its tip still rises; a
/// different text starts another tip at once, so tips may overlap.
/// </summary>
public sealed class TipsPanel : UIDialog
{
    public static readonly Vector3 TipStart = new(0, 320, 0);
    public static readonly Vector3 TipEnd = new(0, 380, 0);
    public const float RiseSeconds = 0.5f;
    public const float StaySeconds = 0.5f;

    public Text? Text_Tips;
    public Node? Tips;
    public Node? p_Tip;
    public bool isShowMsg;
    public string InfoMsg = "";

    private static readonly PerRuntime<TipsPanel> s_instance = new();

    public static TipsPanel? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    internal static void ResetInstance() => Instance = null;

    protected override void InitUIComponent()
    {
        Instance = this;
        Tips = Node.Find("Image_bg");
        Text_Tips = Node.Find("Image_bg/Text_tips")?.GetComponent<Text>();
        p_Tip = Node.Find("Tip");
        Tips?.SetActive(false);
        p_Tip?.SetActive(false);
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows a floating tip with the localised <paramref name="info"/>, unless the same text still rises.</summary>
    public void ShowTip(string info)
    {
        if (isShowMsg && info == InfoMsg) return;
        InfoMsg = info;
        RollMessage(info);
    }

    public void RollMessage(string info)
    {
        if (p_Tip is null) return;
        isShowMsg = true;
        Node.SetAsLastSibling();
        var tip = Node.Instantiate(p_Tip, Node, keepWorld: true);
        tip.SetActive(true);
        tip.LocalScale = Vector3.One;
        tip.LocalPosition = TipStart;
        if (tip.Find("Text_tips")?.GetComponent<Text>() is { } label) label.Content = LocalizationString.GetLocalizationString(info);
        tip.TweenLocalMove(TipEnd, RiseSeconds).OnComplete(() =>
        {
            isShowMsg = false;
            Tweens.Value(0f, 1f, StaySeconds, _ => { }).SetTarget(tip).OnComplete(() => Node.Destroy(tip));
        });
    }

    public override void Show() => Tips?.SetActive(true);

    public override void Hide() => Tips?.SetActive(false);
}
