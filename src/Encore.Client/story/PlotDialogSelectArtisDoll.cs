/*
 * Runs the line-up screen shown before a story battle. InitUIComponent finds the screen parts,
 * RegisterUIEvent connects them, and Start sets the flag that ShowAsync waits for on its way
 * through a showing. ShowAsync empties the three slots, starts filling the artist list, sets up
 * the stage's job icons and bonus texts, and applies the saved choices last, because they need the
 * filled list. From the slots, IsNeedJobGetEffect decides whether the jobs are met and
 * CalculateArtistTotalPower works out the power, which is stored per runtime so that it can be
 * read without the dialog.
 */
using Encore.Client.assets;
using Encore.Engine.Hosting;
using System.Globalization;
using System.Numerics;
using Encore.Client.Battle;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.UI;
using Message;
using Plot = protocol.protocolPlot;

namespace Encore;

/// <summary>A job the stage asks for, on one of the three job icons.</summary>
public struct JobIcon
{
    public Image? Image_Artist;
    /// <summary>
    /// 0 means the icon asks for nothing; MatchJobs then counts it as met whatever the cards are.
    /// </summary>
    public int NeedJob;
    public bool HasJob;
}

/// <summary>The line-up dialog's screen parts.</summary>
public sealed record SelectArtisDollUI
{
    public ButtonPointer? Button_Start { get; init; }
    public Text? Text_Yinengzhi { get; init; }
    public Text? Text_TeamNum { get; init; }
    /// <summary>
    /// JobIcon is a struct, so change an icon through its array index; setting fields on a copied
    /// element would not reach the array.
    /// </summary>
    public JobIcon[] Image_Artist_SelectIcon { get; init; } = new JobIcon[3];
    public UIText?[] Text_adding { get; init; } = new UIText?[2];
    public ButtonPointer? Button_Close { get; init; }
    public ButtonPointer? Button_Help_OK { get; init; }
    public ButtonPointer? ButtonPointer_Team1 { get; init; }
    public ButtonPointer? ButtonPointer_Team2 { get; init; }
    public ButtonPointer? ButtonPointer_Team3 { get; init; }
    public ButtonPointer? Button_Back { get; init; }
}

/// <summary>
/// The line-up before a story battle: two own artists and a help artist lent by another player, the jobs the stage
/// asks for and its bonuses, whether the line-up meets them, and its power. Start asks the server to begin the stage
/// and, once it agrees, builds the battle with the line-up's dolls.
/// </summary>
public sealed partial class PlotDialogSelectArtisDoll : UIDialog, IPlotDialog
{
    public const string NoArtistTip = "选择一个艺人", NotOwnedTip = "艺人未获得", InUseTip = "艺人已经使用";
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f), White = Color.White, Yellow = new(1f, 235 / 255f, 4 / 255f, 1f);

    public SelectArtisDollUI m_UIComponent = new();
    public PlotSelectTeamAritsCardItem? p_PlotSelectTeamAritsCardItem;
    public PlotSelectHelpAritsdItem? p_PlotSelectHelpAritsdItem;
    public Node? m_SelectAritsDollCardItemRoot, m_SelectHelpAritsDollCardItemRoot, m_ArtisDollList, m_HelpDollList;
    /// <summary>
    /// Slots 0 and 1 hold own artists and slot 2 the help artist. An entry stays null when its node
    /// is not found, so readers check for null.
    /// </summary>
    public readonly PlotSelectArtistCard?[] m_SelectArtistCard = new PlotSelectArtistCard?[3];
    /// <summary>
    /// Cards in creation order, so index i belongs to StoryArtists.ArtistList[i]. The order on
    /// screen differs, because owned cards are moved among the nodes but not in this list.
    /// </summary>
    public readonly List<PlotSelectTeamAritsCardItem> m_PlotSelectTeamAritsCardItemList = new();
    public Action<PlotSelectTeamAritsCardItem>? SelectTeamArtistAction;
    public Action<PlotSelectHelpAritsdItem?>? SelectHelpArtistAction;
    public Texture2D? m_ArtistMask;
    public bool IsReceiveHelpArtistList;
    public Node? SelectArtistEffect;
    public Sprite?[] ArtistIconType = [];
    public readonly PlotDialogSelectArtisColorStar _PlotDialogSelectArtisColorStar = new();
    public ItemstoryCopy.Data? _CurrentCopyData;
    /// <summary>
    /// Set at the end of Start; ShowAsync checks it every frame and goes no further until it is
    /// true.
    /// </summary>
    public bool initStart;
    public PlotSelectHelpAritsdItem? SelectHelpArtistItem;
    public bool isNext;
    public readonly List<PlotSelectHelpAritsdItem> _HelpAritsdItemList = new();
    /// <summary>
    /// Number of the latest showing. ShowAsync remembers its own number and stops after a wait if a
    /// newer showing has begun.
    /// </summary>
    private int _shows;
    private bool _starting;

    private sealed class Statics
    {
        public int TotalArtistPower;
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    public E_PlotDialog DialogType => E_PlotDialog.SelectZidezDoll;

    /// <summary>The last line-up's power; the story battle shows it.</summary>
    public static int ArtistPower => s_statics.Value!.TotalArtistPower;

    /// <summary>
    /// Writing stores the value for the runtime and refreshes the label, so set the power through
    /// here to keep the two equal.
    /// </summary>
    public int TotalArtistPower
    {
        get => s_statics.Value!.TotalArtistPower;
        set
        {
            s_statics.Value!.TotalArtistPower = value;
            if (m_UIComponent.Text_Yinengzhi is { } t) t.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public PlotSelectArtistCard? HelpSlot => m_SelectArtistCard[2];

    protected override void InitUIComponent()
    {
        // Gives null for a missing node or component, so a screen without some part still loads
        // and later code has to test each part.
        T? C<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();
        var adding = new[] { C<UIText>("_Image_music/_Text_adding1"), C<UIText>("_Image_music/_Text_adding2") };
        foreach (var a in adding)
            if (a is not null)
            {
                // BonusText returns text that is already localised, so these labels get no key and
                // no localisation of their own.
                a._TextKey = "";
                a.IsLocalization = false;
            }
        var icons = new JobIcon[3];
        string[] iconPaths = ["_Image_music/_Image_Artist1", "_Image_music/_Image_Artist2", "_Image_music/_Image_Friend"];
        for (int i = 0; i < 3; i++) icons[i] = new JobIcon { Image_Artist = C<Image>(iconPaths[i]) };
        m_UIComponent = new SelectArtisDollUI
        {
            Button_Start = C<ButtonPointer>("_Button_Start"),
            Text_Yinengzhi = C<Text>("_Text_yineng"),
            Text_TeamNum = C<Text>("ArtisDollList/_Text_TeamNum"),
            Image_Artist_SelectIcon = icons,
            Text_adding = adding,
            Button_Close = C<ButtonPointer>("HelpArtisList/_Button_Close"),
            Button_Help_OK = C<ButtonPointer>("HelpArtisList/_Button_Help_OK"),
            ButtonPointer_Team1 = C<ButtonPointer>("_ButtonPointer_Team1"),
            ButtonPointer_Team2 = C<ButtonPointer>("_ButtonPointer_Team2"),
            ButtonPointer_Team3 = C<ButtonPointer>("_ButtonPointer_Team3"),
            Button_Back = C<ButtonPointer>("_Button_Back"),
        };
        p_PlotSelectTeamAritsCardItem = C<PlotSelectTeamAritsCardItem>("ArtisDollList/Scroll View/TeamCardItem");
        // The list's template: it stays hidden and is only cloned, and each clone is switched on
        // when it is filled.
        p_PlotSelectTeamAritsCardItem?.Node.SetActive(false);
        p_PlotSelectHelpAritsdItem = C<PlotSelectHelpAritsdItem>("HelpArtisList/Scroll View/HelpCardItem");
        p_PlotSelectHelpAritsdItem?.Node.SetActive(false);
        m_SelectAritsDollCardItemRoot = Node.Find("ArtisDollList/Scroll View/Viewport/Content");
        m_SelectHelpAritsDollCardItemRoot = Node.Find("HelpArtisList/Scroll View/Viewport/Content");
        m_ArtisDollList = Node.Find("ArtisDollList");
        m_HelpDollList = Node.Find("HelpArtisList");
        for (int i = 0; i < 3; i++)
            if (Node.Find("SelectArtistCard/_ArtistCard" + (i + 1)) is { } slot)
            {
                // Node names count from 1 and slots from 0, so "_ArtistCard3" becomes slot 2, the
                // help slot.
                m_SelectArtistCard[i] = new PlotSelectArtistCard(slot);
                slot.SetActive(false);
            }
        SelectArtistEffect = Node.Find("_Image_music/ef_ui_deng");
        // The job icons and star colours are the pictures of the hidden "Sprites/Job1".."Job3" and "Sprites/Star0".."Star4".
        if (Node.Find("Sprites") is { } sprites)
        {
            // Child order matters: job j uses the picture at index j - 1. A child without a
            // picture keeps a null entry, so the ones after it do not shift.
            ArtistIconType = sprites.Children.Where(c => c.Name.StartsWith("Job", StringComparison.Ordinal)).Select(c => c.GetComponent<Image>()?.Sprite).ToArray();
            _PlotDialogSelectArtisColorStar.m_SpriteStar = sprites.Children.Where(c => c.Name.StartsWith("Star", StringComparison.Ordinal)).Select(c => c.GetComponent<Image>()?.Sprite).ToArray();
        }
    }

    protected override void RegisterUIEvent()
    {
        var ui = m_UIComponent;
        if (ui.Button_Start is { } start) start.OnButtonPointerClick += ButtonStart;
        foreach (var b in ClickButtons()) b.OnButtonPointerClick += ButtonPointerClick;
        Plot.SendCallback.PlotMessageEvent += OnSelectArtistMsgEvent;
    }

    protected override void Start()
    {
        base.Start();
        // The task is not awaited, so Start reaches initStart without waiting for the list dialog
        // to finish.
        _ = ShowTeamArtisDollListDialog(false, null);
        ShowHelpArtisDollListDialog(false, null);
        _ = LoadMaskImage();
        initStart = true;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_UIComponent.Button_Start is { } start) start.OnButtonPointerClick -= ButtonStart;
        foreach (var b in ClickButtons()) b.OnButtonPointerClick -= ButtonPointerClick;
        Plot.SendCallback.PlotMessageEvent -= OnSelectArtistMsgEvent;
    }

    /// <summary>
    /// Registering and unregistering both go through this list, so the same buttons are connected
    /// and released; OfType drops the ones that were not found.
    /// </summary>
    private IEnumerable<ButtonPointer> ClickButtons()
    {
        var ui = m_UIComponent;
        return new[] { ui.Button_Back, ui.ButtonPointer_Team1, ui.ButtonPointer_Team2, ui.ButtonPointer_Team3, ui.Button_Help_OK, ui.Button_Close }.OfType<ButtonPointer>();
    }

    public async Task LoadMaskImage()
    {
        if (AssetLoadManager.Instance is { } loader) m_ArtistMask = await loader.LoadAssetAsync<Texture2D>(LineUpCardArt.Mask);
    }

    /// <summary>
    /// Returns at ShowAsync's first wait; the slots, list and power are set up later, so a caller
    /// cannot count on them when this returns.
    /// </summary>
    public override void Show() => _ = ShowAsync();

    private async Task ShowAsync()
    {
        int show = ++_shows;
        protocol.ProtoclCloth.SendCallback.GetCurrentClothIDs();
        _ = TutorialStep204();
        UIManager.Instance?.SetDollBgPos(0.22f * Screen.Width);
        base.Show();
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBG, 0);
        while (!initStart) await Runtime.NextFrame();
        await Runtime.Delay(100);
        // Two quick showings get numbers 1 and 2; after the wait the first sees _shows at 2 and
        // leaves the work to the second. The Node test stops the work when the dialog's node is
        // gone.
        if (show != _shows || !Node) return;
        // Stays null when no row has the current copy id or there is no data manager; the bonus
        // and job steps are then skipped.
        _CurrentCopyData = ItemDataManager.InstanceOrNull?.ItemstoryCopyData.DataList.FirstOrDefault(r => r.id == UIPlotPanel.CurrentCopyID);
        IsReceiveHelpArtistList = false;
        foreach (var t in m_UIComponent.Text_adding)
            if (t is not null) t.Color = Gray;
        if (_CurrentCopyData is { } stage) ShowNeedJobEffectAdding(stage);
        SelectArtistEffect?.SetActive(false);
        ClearLastSelectArtistDoll();
        // Started here but awaited only further down, so the icons, power and doll are set up
        // while the card pictures load.
        var fill = CraetepPlotTeamAritsDollCardItems();
        if (_CurrentCopyData is { } row) NeedJobConfig(row);
        // Hides the player's dolls, so it has to run before PlaceMainDoll shows the main one
        // again.
        StopAllArtistAnimation();
        TotalArtistPower = 0;
        if (m_UIComponent.Text_TeamNum is { } count) count.Content = "0/" + StoryArtists.ArtistList.Count.ToString(CultureInfo.InvariantCulture);
        PlaceMainDoll();
        // The saved choices need the list's cards: they are applied once the list is filled, to the slots the player
        // has not filled meanwhile (the slots were emptied above, so nothing is left to clear).
        await fill;
        await Runtime.Delay(500);
        // Filling the list and the delay give time for another showing, so the number is checked
        // again before the saved choices are applied.
        if (show != _shows || !Node) return;
        ReAutoSelectArtist();
    }

    /// <summary>The player's doll, lent to the line-up's own camera while it shows.</summary>
    private readonly DollLoan _mainDoll = new();

    private void PlaceMainDoll()
    {
        if (Player.Instance.MainDoll is not ArtistDoll doll) return;
        _ = doll.AddBodyRuntimeAnimatorController(AnimationControllerName.HomeUI);
        doll.Show(true);
        // With the line-up's own camera the doll is lent to it and the method ends; on a surface
        // of 1000 by 800 the point is (220, 760). Without that camera the doll is placed by screen
        // position instead.
        if (Node.Find("_ModelCamera")?.GetComponent<Engine.Rendering.Camera>() is { } camera)
        {
            // A fifth across, the feet near the bottom edge (the camera's points run from the top left).
            var (width, height) = camera.SurfaceSize;
            _mainDoll.Lend(doll, camera, 0.22f * width, height - 40);
            return;
        }
        // Screen points run down from the top here: the feet stand half a screen below the bottom edge.
        doll.ScreenPosistion = new Vector3(0.22f * Screen.Width, Screen.Height + Screen.Height / 2, 0);
        doll.EulerAngles = new Vector3(0, 180, 0);
    }

    public override void Hide()
    {
        // Ends the loan made by PlaceMainDoll before the dialog is hidden.
        _mainDoll.GiveBack();
        base.Hide();
    }

    public void ClearLastSelectArtistDoll()
    {
        // Empty resets HasCard but leaves the slot's Job as it was, so code that reads Job must
        // test HasCard first.
        foreach (var card in m_SelectArtistCard) card?.Empty();
    }

    public void StopAllArtistAnimation()
    {
        foreach (var doll in Player.Instance.GetAllDoll())
        {
            if (doll is ArtistDoll artist)
            {
                if (artist.DollBodyAnimator is { } body) body.Enabled = false;
                if (artist.DollFaceAnimator is { } face) face.Enabled = false;
            }
            doll.Hide();
        }
    }

    /// <summary>A card per artist, in list order; owned artists are moved to the front as they are filled.</summary>
    public async Task CraetepPlotTeamAritsDollCardItems()
    {
        var artists = StoryArtists.ArtistList;
        for (int i = 0; i < artists.Count; i++)
        {
            PlotSelectTeamAritsCardItem card;
            // Cards from earlier showings are filled again; new ones are cloned only when there
            // are more artists than cards.
            if (i < m_PlotSelectTeamAritsCardItemList.Count) card = m_PlotSelectTeamAritsCardItemList[i];
            else
            {
                if (p_PlotSelectTeamAritsCardItem is null || m_SelectAritsDollCardItemRoot is null) return;
                var node = Node.Instantiate(p_PlotSelectTeamAritsCardItem.Node, m_SelectAritsDollCardItemRoot);
                node.LocalScale = Vector3.One;
                node.LocalPosition = Vector3.Zero;
                card = node.GetComponent<PlotSelectTeamAritsCardItem>()!;
                card.EnsureCreated();
                // Connected only when the card is created; doing it for reused cards too would
                // make one click run the handler several times.
                node.GetOrAddComponent<ButtonPointer>().OnButtonPointerClick += TeamAritsDollCardItemButtonPointerClick;
                m_PlotSelectTeamAritsCardItemList.Add(card);
            }
            card.Node.SetActive(true);
            // Waiting for each card in turn keeps the moves to the front in list order.
            await card.Fill(artists[i]);
            // Each owned card goes ahead of those moved before it, so owned artists end up in
            // reverse: if A and C of A, B, C are owned, C stands before A.
            if (artists[i].IsActivated) card.Node.SetAsFirstSibling();
        }
    }

    // ---- jobs and bonuses ----

    public void NeedJobConfig(ItemstoryCopy.Data stage)
    {
        var icons = m_UIComponent.Image_Artist_SelectIcon;
        var jobs = stage.needJob ?? [];
        for (int i = 0; i < icons.Length; i++)
        {
            // A stage that asks for fewer jobs leaves the other icons out.
            if (i >= jobs.Length)
            {
                // For needJob [2], icon 0 asks for job 2, while icons 1 and 2 are switched off
                // with NeedJob 0 and HasJob true, so they cannot keep the line-up from being met.
                if (icons[i].Image_Artist is { } unused) unused.Enabled = false;
                icons[i].NeedJob = 0;
                icons[i].HasJob = true;
                continue;
            }
            int j = jobs[i];
            if (icons[i].Image_Artist is { } image)
            {
                image.Enabled = true;
                // Jobs count from 1 and pictures from 0; a job without a picture clears the sprite
                // instead of reading outside the array.
                image.Sprite = j >= 1 && j <= ArtistIconType.Length ? ArtistIconType[j - 1] : null;
                image.Color = Gray;
            }
            icons[i].NeedJob = j;
            icons[i].HasJob = false;
        }
    }

    /// <summary>The bonus text of an "addEffect" entry; empty for another key or a malformed entry.</summary>
    public static string BonusText(string entry)
    {
        var parts = entry.Split('-');
        // Only the first two parts are read. "57" alone fails on the length, and "57-x" or "57--5"
        // on the number, since a minus sign also splits the entry.
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return "";
        string? format = parts[0] switch { "57" => "舞蹈+{0}%", "58" => "音乐+{0}%", "59" => "表演+{0}%", _ => null };
        if (format is null) return "";
        // The value is in thousandths and the cast drops the fraction: "57-155" gives 15.5 and
        // shows 15%.
        int percent = (int)(v / 1000f * 100f);
        // The format is localised with its {0} still in place and the number is put in afterwards,
        // so one text entry serves all percentages.
        return LocalizationString.GetLocalizationString(format).Replace("{0}", percent.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void ShowNeedJobEffectAdding(ItemstoryCopy.Data stage)
    {
        var texts = m_UIComponent.Text_adding;
        // Clearing first leaves a label blank when the stage has fewer bonuses than labels;
        // entries beyond the labels are ignored.
        foreach (var t in texts)
            if (t is not null) t.Content = "";
        var entries = stage.addEffect ?? [];
        for (int i = 0; i < entries.Length && i < texts.Length; i++)
            if (texts[i] is { } t) t.Content = BonusText(entries[i]);
    }

    /// <summary>Lights an icon for each line-up card whose job it asks for, each card once; the jobs are met when every icon is lit.</summary>
    public bool IsNeedJobGetEffect()
    {
        var icons = m_UIComponent.Image_Artist_SelectIcon;
        int[] need = icons.Select(i => i.NeedJob).ToArray();
        // Cards count in slot order, the help artist included; empty slots are filtered out
        // because they may still hold an old job.
        var lit = MatchJobs(need, m_SelectArtistCard.Where(c => c is { HasCard: true }).Select(c => c!.Job));
        for (int i = 0; i < icons.Length; i++)
        {
            icons[i].HasJob = lit[i];
            if (icons[i].Image_Artist is { } image && image.Enabled) image.Color = lit[i] && need[i] != 0 ? White : Gray;
        }
        // A stage that asks for no jobs has every icon lit from the start, so it counts as met
        // even with an empty line-up.
        bool met = lit.All(x => x);
        NeedJobEffectAddingChangeColor(met);
        SetSelectArtistEffectShow(met);
        return met;
    }

    /// <summary>Which job icons are met: each card lights the first unlit icon of its job; an icon that asks for nothing counts as met.</summary>
    public static bool[] MatchJobs(int[] need, IEnumerable<int> cardJobs)
    {
        // Same length and order as need, so lit[i] always speaks of icon i.
        var lit = need.Select(j => j == 0).ToArray();
        foreach (int job in cardJobs)
        {
            // Looks past icons already lit. For need [1, 1, 2] and cards 1, 2, 1, the first card
            // lights icon 0, the second icon 2, and the third skips icon 0 and lights icon 1. A
            // card that finds no unlit icon changes nothing.
            int i = Array.FindIndex(need, 0, n => n == job);
            while (i >= 0 && lit[i]) i = i + 1 < need.Length ? Array.FindIndex(need, i + 1, n => n == job) : -1;
            if (i >= 0) lit[i] = true;
        }
        return lit;
    }

    public void NeedJobEffectAddingChangeColor(bool met)
    {
        foreach (var t in m_UIComponent.Text_adding)
            if (t is not null) t.Color = met ? Yellow : Gray;
    }

    public void SetSelectArtistEffectShow(bool show) => SelectArtistEffect?.SetActive(show);

    // ---- power ----

    /// <summary>The line-up's power: each own artist's three values (times its skin multiplier, halves to even), plus the help artist's power as sent.</summary>
    public static int Power(IEnumerable<LineUpArtist> own, int helpExp)
    {
        int total = 0;
        foreach (var r in own)
        {
            int sum = r.DanceExp + r.MusicExp + r.ActExp;
            // A multiplier of 0 means none applies, so the plain sum counts. Rounding is done per
            // artist, before adding: 1.5 times 101 is 151.5 and gives 152, while 1.5 times 103 is
            // 154.5 and gives 154.
            total += r.SkinMultiplier != 0f ? (int)MathF.Round(r.SkinMultiplier * sum, MidpointRounding.ToEven) : sum;
        }
        return total + helpExp;
    }

    public void CalculateArtistTotalPower()
    {
        // Takes slots 0 and 1 only; an artist id without stored info is dropped and adds nothing.
        var own = m_SelectArtistCard.Take(2).Where(c => c is { HasCard: true }).Select(c => StoryArtists.GetArtistInfo(c!.ArtistID)).OfType<LineUpArtist>();
        // An empty or missing help slot adds 0. Assigning the property also updates the label.
        TotalArtistPower = Power(own, HelpSlot is { HasCard: true } help ? help.HelpExp : 0);
    }
}
