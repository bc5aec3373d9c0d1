using System.Numerics;
using Encore.Engine;
using Encore.Client.Battle;
using Encore.Engine.Animation;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>
/// The popup that celebrates a new player level: the old and the new level in digit pictures. It lives on the
/// screen root from start-up, hides itself when it starts and shows when an attribute update raises the level
/// above the last one it knows (never during a battle; after a room dance whose battle screen is still up, 9 s
/// later). It closes by its background or when its animation has played once, and then hands the highest unlock
/// level crossed to the function guide.
/// </summary>
public sealed class UILevelUpPanel : UIDialog
{
    public const string DigitAtlas = "upgrade01";
    public const string StateName = "LvUpanel";
    public const string RoomBattleScreen = "LobbyRoomInBattlePanel(Clone)";

    /// <summary>How long a closing waits for the guide panel to appear before it gives up.</summary>
    public const float GuideWaitSeconds = 3f;

    private sealed class Holder { public UILevelUpPanel? Value; }

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    public static UILevelUpPanel? Instance { get => s_instance.Value!.Value; private set => s_instance.Value!.Value = value; }

    private Image? _Image_OldLvText_01, _Image_OldLvText_02, _Image_NewLvText_01, _Image_NewLvText_02, _Image_NewLvText_03;
    private ButtonPointer? HideBtn;
    private Animator? anim;
    private float _chekcSibling;

    /// <summary>The last level the popup knows: the old level of the next popup.</summary>
    public int level;
    public bool isGetInitPlayerLeve;
    public bool hasGuide;

    /// <summary>The latest digit fill, for callers (tests) that want to see it end.</summary>
    public Task? Filling { get; private set; }

    /// <summary>The latest closing's guide hand-over.</summary>
    public Task? Closing { get; private set; }

    protected override void InitUIComponent()
    {
        const string digits = "UIComponent/Image/";
        _Image_OldLvText_01 = _GetComponent<Image>(digits + "_Image_OldLvText-01");
        _Image_OldLvText_02 = _GetComponent<Image>(digits + "_Image_OldLvText-02");
        _Image_NewLvText_01 = _GetComponent<Image>(digits + "_Image_NewLvText-01");
        _Image_NewLvText_02 = _GetComponent<Image>(digits + "_Image_NewLvText-02");
        _Image_NewLvText_03 = _GetComponent<Image>(digits + "_Image_NewLvText-03");
        HideBtn = _GetComponent<ButtonPointer>("bg");
        anim = Node.GetComponent<Animator>();
    }

    protected override void RegisterUIEvent()
    {
        HideBtn!.OnButtonPointerClick += _ => OnClickHideBtn();
        Login.PlayerDataEvent += ShowPlayerNewLevel;
        Instance = this;
        Hide();
    }

    protected override void UnRegisterUIEvent() => Login.PlayerDataEvent -= ShowPlayerNewLevel;

    /// <summary>An attribute update: shows the popup unless a battle runs; after a room dance, tries again in 9 s.</summary>
    public void ShowPlayerNewLevel(PlayerData info)
    {
        if (BattleManager.Instance?.Battle is { } battle)
        {
            if (battle.BattleState != GameState.Stop) return;
            if (Node.Parent?.Find(RoomBattleScreen) is { } screen)
            {
                if (screen.ActiveInHierarchy) Invoke(nameof(IsShowPanel), 9f);
                return;
            }
        }
        IsShowPanel();
    }

    public void IsShowPanel() => Filling = ShowIfRisen();

    private async Task ShowIfRisen()
    {
        if (!isGetInitPlayerLeve)
        {
            level = Login.PlayerLevel;
            isGetInitPlayerLeve = true;
        }
        int now = Login.PlayerInfo.Arrt?.Level ?? 0;
        if (level >= now) return;
        hasGuide = false;
        Show();
        protocol.protocolMessageSDK.SendCallback.RaiseSDKEvent(protocol.U8SDKEvent.submitDataLevelUp, now);
        if (Game.Instance is { closeGuide: false, GameGuideData: { } guide })
        {
            var rows = ItemDataManager.InstanceOrNull?.ItemfunctionOpenData.DataList ?? [];
            for (int i = now; i > level; i--)
            {
                if (!rows.Any(r => r.needLevel == i)) continue;
                guide.GuideLevel = i;
                hasGuide = true;
                break;
            }
        }
        level = now;
        await FillNewLevel(now);
    }

    /// <summary>The digits a level is drawn with: one for 1–9, two up to 99, three from 100 on.</summary>
    public static int[] Digits(int value)
    {
        value = Math.Max(0, value);
        if (value >= 100) return [.. value.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(c => c - '0')];
        return value < 10 ? [value] : [value / 10, value % 10];
    }

    private async Task FillNewLevel(int value)
    {
        var digits = Digits(value);
        Image?[] images = [_Image_NewLvText_01, _Image_NewLvText_02, _Image_NewLvText_03];
        for (int i = 0; i < images.Length; i++) images[i]?.Node.SetActive(i < digits.Length);
        for (int i = 0; i < digits.Length && i < images.Length; i++)
            if (images[i] is { } image) await Digit(image, digits[i]);
    }

    /// <summary>Fills the old level's digits (the last two of a three-digit level do not fit; it shows them whole in two images up to 99).</summary>
    public async Task ShowOldPlayerLevel(int value)
    {
        var digits = Digits(value);
        if (digits.Length > 2) digits = digits[^2..];
        _Image_OldLvText_01?.Node.SetActive(true);
        _Image_OldLvText_02?.Node.SetActive(digits.Length > 1);
        if (_Image_OldLvText_01 is { } first) await Digit(first, digits[0]);
        if (digits.Length > 1 && _Image_OldLvText_02 is { } second) await Digit(second, digits[1]);
    }

    private static Task Digit(Image image, int digit) =>
        PublicTools.LoadSpriteByName(image, DigitAtlas, digit + "_upgrade", true);

    /// <summary>The sprite names the level's images show now, old level then new, shown images only.</summary>
    public (string[] Old, string[] New) ShownDigits()
    {
        static string[] Of(params Image?[] images) =>
            images.Where(i => i is not null && i.Node.ActiveSelf && i.Sprite is not null).Select(i => i!.Sprite!.Name).ToArray();
        return (Of(_Image_OldLvText_01, _Image_OldLvText_02), Of(_Image_NewLvText_01, _Image_NewLvText_02, _Image_NewLvText_03));
    }

    public override void Show()
    {
        base.Show();
        Node.SetAsLastSibling();
        Node.LocalScale = Vector3.One;
        if (Node.GetComponent<RectTransform>() is { } rect)
        {
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
        anim?.Play(StateName, 0f);
        HideAllImage();
        _ = ShowOldPlayerLevel(level);
    }

    public void HideAllImage()
    {
        _Image_OldLvText_01?.Node.SetActive(false);
        _Image_OldLvText_02?.Node.SetActive(false);
        _Image_NewLvText_01?.Node.SetActive(false);
        _Image_NewLvText_02?.Node.SetActive(false);
    }

    protected override void Update()
    {
        if (anim is { CurrentStateName: StateName, NormalizedTime: > 1f })
        {
            FunctionOpen();
            Hide();
            return;
        }
        if (Time.TimeSinceStart - _chekcSibling > 0.2f)
        {
            _chekcSibling = Time.TimeSinceStart;
            if (Node.Parent is { } parent && Node.SiblingIndex != parent.ChildCount - 1) Node.SetAsLastSibling();
        }
    }

    public void OnClickHideBtn()
    {
        FunctionOpen();
        ButtonPointer.IsDown = false;
        Hide();
        Node.LocalScale = Vector3.Zero;
    }

    /// <summary>On closing with an unlock level crossed: the function guide starts, unless a reward popup is showing.</summary>
    public void FunctionOpen()
    {
        if (!hasGuide) return;
        hasGuide = false;
        Closing = StartGuide();
    }

    private async Task StartGuide()
    {
        if (Game.Instance?.GameGuideData is not { } guide) return;
        guide.FunctionGuide = 1;
        if (Game.Instance.Node.Find("CanvasMsg/GeneralRewardPanel(Clone)") is { } reward && reward.Children.Any(c => c.ActiveSelf)) return;
        var root = Node.Parent;
        if (root?.Find(UIDialog.GuidePanelName) is null) UIManager.Instance?.ShowUIPanel(E_UItype.Guide, false);
        // The guide panel comes from a bundle; if it never does, the guide is dropped rather than waited for forever.
        float until = Time.UnscaledTime + GuideWaitSeconds;
        Node? panel;
        while ((panel = root?.Find(UIDialog.GuidePanelName)) is null && Time.UnscaledTime < until)
            await Runtime.Current.NextFrame();
        if (panel is null)
        {
            Log.Warning($"level up: the guide panel did not open within {GuideWaitSeconds} s; the guide of level {guide.GuideLevel} is dropped");
            return;
        }
        if (panel.GetComponent<IFunctionGuide>() is { } functionGuide) functionGuide.FunctionOpen(guide.GuideLevel);
        else Log.Warning("level up: the guide panel has no function guide");
    }
}
