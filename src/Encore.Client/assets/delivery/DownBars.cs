/*
 * Drives the widgets of the download screen: two progress bars, a retry box and a version and
 * notice panel, plus a plain counter object. Each widget class looks its parts up by fixed paths
 * and keeps them nullable, so a part the layout lacks is skipped when updated. Progress flows in
 * from BundleRun.ForBars, which hands the same text and ratio to both bars. The retry box sends
 * control the other way: its stored action sets DownloadQueue.RunDown, which lets
 * DownLoadFile.Update work again. DownFileMsg.Init has to run before the box is used, since Show
 * wires no buttons.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;

namespace Encore.Client.assets.delivery;

/// <summary>What both download bars have: an info line, a size line and the bar with its marker, found below the root.</summary>
public abstract class DownBar
{
    protected DownBar(Node self)
    {
        this.self = self;
        _TextAllFileSize = self.Find("_Text_AllFileSize")?.GetComponent<Text>();
        _Text_DownInfo = self.Find("_Text_DownInfo")?.GetComponent<Text>();
        _ProgressBar = self.Find("ProgressBG/_Progress")?.GetComponent<RectTransform>();
        _Image_Animation = self.Find("ProgressBG/_Image_Animation")?.GetComponent<RectTransform>();
    }

    public Text? _TextAllFileSize { get; }
    public Text? _Text_DownInfo { get; }
    public RectTransform? _ProgressBar { get; }
    public RectTransform? _Image_Animation { get; }
    public Node self { get; }

    public virtual void Show() => self.SetActive(true);

    public void Hide() => self.SetActive(false);

    public void SetDownInfo(string text) { if (_Text_DownInfo is not null) _Text_DownInfo.Content = text; }

    protected void SetSizeText(string text) { if (_TextAllFileSize is not null) _TextAllFileSize.Content = text; }
}

/// <summary>The bottom progress bar: the shared parts, the marker running along the bar and the mini-game button.</summary>
public sealed class DownBarBottom : DownBar
{
    /// <summary>
    /// The marker travels slightly further than the bar grows: at ratio 0.5 it stands at x 860
    /// while the bar is 857.5 wide.
    /// </summary>
    public const float MarkerTravel = 1720f, BarWidth = 1715f, BarHeight = 28f;

    public DownBarBottom(Node self) : base(self)
    {
        _MiniGameButton = self.Find("_Image_MiniGame")?.GetComponent<Button>();
        _ButtonMiniGameInfo = self.Find("_Image_MiniGame/Text")?.GetComponent<Text>();
        // Hidden from the start, and Show does not bring it back because it activates the root;
        // EnableMiniGameButton does.
        _MiniGameButton?.Node.SetActive(false);
    }

    public Button? _MiniGameButton { get; }
    public Text? _ButtonMiniGameInfo { get; }

    public override void Show()
    {
        base.Show();
        if (_ButtonMiniGameInfo is not null) _ButtonMiniGameInfo.Content = MiniGameDownLocalString.GetLocalString("无聊就来玩小游戏吧");
    }

    public void UpdatteFileSizeInfo(string text) => SetSizeText(text);

    /// <summary>
    /// Takes a ratio, not a percentage, and uses it unclamped; 0 shrinks the bar to no width.
    /// </summary>
    public void UpdateProgress(float p)
    {
        if (_Image_Animation is not null) _Image_Animation.AnchoredPosition = new Vector2(p * MarkerTravel, 10);
        if (_ProgressBar is not null) _ProgressBar.SizeDelta = new Vector2(p * BarWidth, BarHeight);
    }

    public void EnableMiniGameButton(bool on) => _MiniGameButton?.Node.SetActive(on);
}

/// <summary>The top progress bar shown above the mini game; its marker stays put.</summary>
public sealed class DownBarTop : DownBar
{
    public const float BarWidth = 1560f, BarHeight = 40f;

    public DownBarTop(Node self) : base(self) { }

    public void SetAllFileSizeInfo(string text) => SetSizeText(text);

    /// <summary>
    /// Only the width follows the ratio: 0.25 gives 390 by 40.
    /// </summary>
    public void UpdateProgress(float p) { if (_ProgressBar is not null) _ProgressBar.SizeDelta = new Vector2(p * BarWidth, BarHeight); }
}

/// <summary>The retry/cancel box for network trouble: OK runs the stored action once, cancel quits.</summary>
public sealed class DownFileMsg
{
    /// <summary>
    /// The pending retry. Hide leaves it in place; the next Show overwrites it and an OK click
    /// clears it.
    /// </summary>
    private Action? _buttonOKAction;

    public DownFileMsg(Node msgUI)
    {
        MsgUI = msgUI;
        TextInfo = msgUI.Find("Panel/TextInfo")?.GetComponent<Text>();
        _Button_NO = msgUI.Find("Panel/Button_NO")?.GetComponent<Button>();
        _Button_OK = msgUI.Find("Panel/Button_OK")?.GetComponent<Button>();
        _OkText = msgUI.Find("Panel/Button_OK/Text")?.GetComponent<Text>();
        _NoText = msgUI.Find("Panel/Button_NO/Text")?.GetComponent<Text>();
        // The panel below the root is what shakes, so the root keeps its own scale.
        tweenAnima = msgUI.Find("Panel");
    }

    public Node MsgUI { get; }
    public Text? TextInfo { get; }
    public Button? _Button_NO { get; }
    public Button? _Button_OK { get; }
    public Text? _OkText { get; }
    public Text? _NoText { get; }
    public Node? tweenAnima { get; }

    public bool IsShow => MsgUI.ActiveSelf;

    public void Init()
    {
        if (TextInfo is not null) TextInfo.Content = MiniGameDownLocalString.GetLocalString("网络不通");
        _Button_NO?.OnClick.AddListener(() => Engine.Hosting.Application.Quit());
        _Button_OK?.OnClick.AddListener(() =>
        {
            // Taken and cleared before it runs, so a second click finds nothing to repeat. Hide
            // comes last, so an action that calls Show itself has its box closed again.
            var action = _buttonOKAction;
            _buttonOKAction = null;
            action?.Invoke();
            Hide();
        });
    }

    /// <summary>
    /// Replaces any action still pending; with a null action, OK just closes the box.
    /// </summary>
    public void Show(string text, Action? ok)
    {
        if (TextInfo is not null) TextInfo.Content = text;
        _buttonOKAction = ok;
        if (_OkText is not null) _OkText.Content = MiniGameDownLocalString.GetLocalString("重试");
        if (_NoText is not null) _NoText.Content = MiniGameDownLocalString.GetLocalString("取消");
        MsgUI.SetActive(true);
        tweenAnima?.TweenShakeScale(0.25f, 0.2f, 5, 0f);
    }

    /// <summary>With the network gone and the box not up, offers a retry that restarts the halted download queue once the network is back.</summary>
    public void ShowOnNetworkLoss()
    {
        // The IsShow test keeps repeated calls from restarting the shake and replacing the stored
        // action.
        if (DeliveryPlatform.Reachable || IsShow) return;
        Show(MiniGameDownLocalString.GetLocalString("网络不通"), static () =>
        {
            // Asked again at the click: if the network is still gone the queue stays halted and
            // the box closes, and a later call can raise it anew. Otherwise the next
            // DownLoadFile.Update starts the head of the waiting list, as the loss emptied the
            // running list and reset __NetTag.
            if (DeliveryPlatform.Reachable) DownloadQueue.Current.RunDown = true;
        });
    }

    public void Hide()
    {
        if (tweenAnima is not null)
        {
            // Killed before the scale is reset, or a running shake could overwrite it; without the
            // reset, a box closed mid-shake would reopen distorted.
            Engine.Tweening.Tweens.Kill(tweenAnima);
            tweenAnima.LocalScale = Vector3.One;
        }
        MsgUI.SetActive(false);
    }
}

/// <summary>The launcher's version and update-notice panel.</summary>
public sealed class UpdateAssetInfo : UIBasePanel
{
    private Text? _versionText;
    private Text? _Text_UpdateContent;

    public override E_UItype UIType => E_UItype.eNull;

    public static string AppVersion => typeof(UpdateAssetInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    protected override void InitUIComponent()
    {
        _versionText = Node.Find("_Text_version")?.GetComponent<Text>();
        // The trailing space is part of the path looked up; trimming it would search for another
        // name.
        _Text_UpdateContent = Node.Find("_Text_UpdateContent ")?.GetComponent<Text>();
    }

    protected override void Start()
    {
        base.Start();
        if (_versionText is not null) _versionText.Content = AppVersion;
        // The notice is asked for once, here, so a later change of GetNotice does not reach the
        // panel. Null counts as empty and yields a single line break; "A|B" yields A and B, each
        // on its own line.
        if (_Text_UpdateContent is not null) _Text_UpdateContent.Content = NoticeLines(DeliveryPlatform.Current.GetNotice() ?? "");
    }

    /// <summary>The notice trimmed and split at "|", each piece followed by a line break.</summary>
    public static string NoticeLines(string notice) => string.Concat(notice.Trim().Split('|').Select(p => p + "\n"));

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}

/// <summary>The zip extractor's progress counter.</summary>
public sealed class ProcessItem(double needHandleCount)
{
    /// <summary>
    /// Both counts are doubles, so dividing them keeps the fraction: 1 handled of 4 gives 0.25.
    /// </summary>
    public double NeedHandleCount { get; set; } = needHandleCount;
    public double HadHandleCount { get; set; }
    public List<string> HandledFiles { get; set; } = new();
}
