/*
 * Presents the results of a room dance as a row of cards and lets the player send friend requests
 * from them. The dialog collects the cards already placed under its node, fills them from the rows
 * it is handed, hides the spare ones and spaces the used ones evenly. Each card writes its own
 * texts, picks its badge from its place and loads its portrait separately. Filling and showing are
 * separate calls: Show only scales the dialog up, while Hide switches the cards off, so the rows
 * must be set again before the next showing.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Message;
using protocol;

namespace Encore.Client.Battle;

/// <summary>One row of a room dance's result.</summary>
public sealed record GameEndSettlement
{
    public long PlayerID { get; init; }
    public string PlayerName { get; init; } = "";
    public int Score { get; init; }
    public string StarLevel { get; init; } = "";
    public string IconName { get; init; } = "";
    public int Combo { get; init; }
}

/// <summary>
/// The room dance's results: one card per dancer side by side, best first, with the badge of the first three
/// places. It sits at scale 0 and shows by scaling to 1; its three buttons have no action.
/// </summary>
public sealed class RhythmSettlementDialog : UIDialog
{
    public const string CardTemplatePath = "CardItemsParent/PlayerSettlementCardItem";

    public ButtonPointer? m_Button_Invitation_CreateRoom;
    public ButtonPointer? m_Button_GameAgain;
    public ButtonPointer? m_Button_Share;
    /// <summary>
    /// Kept in the order of the child nodes: entry i takes row i, so reordering the nodes changes
    /// which card shows which place.
    /// </summary>
    public readonly List<RhytmPlayerSettlementItem> mSettlementtItems = new();
    public int Crad_Interval = 50;
    public int CardCount = 3;

    protected override void InitUIComponent()
    {
        m_Button_Invitation_CreateRoom = Node.Find("Button_InvitingHouse")?.GetComponent<ButtonPointer>();
        m_Button_GameAgain = Node.Find("Button_GameAgain")?.GetComponent<ButtonPointer>();
        m_Button_Share = Node.Find("Button_Share")?.GetComponent<ButtonPointer>();
        // The template shares its parent with the real cards, so it is hidden here and skipped by
        // name below; otherwise it would take up a place in the list.
        Node.Find(CardTemplatePath)?.SetActive(false);
        if (Node.Find("CardItemsParent") is { } parent)
            foreach (var child in parent.Children)
                if (child.Name != "PlayerSettlementCardItem" && child.GetComponent<RhytmPlayerSettlementItem>() is { } card)
                {
                    // A card skips any part it has not found, so its parts must be bound before
                    // SetCardData writes to them.
                    card.EnsureCreated();
                    mSettlementtItems.Add(card);
                }
    }

    protected override void Start()
    {
        base.Start();
        Node.LocalScale = Vector3.Zero;
    }

    protected override void RegisterUIEvent()
    {
        foreach (var b in Buttons()) b.OnButtonPointerClick += ButtonPointerEvent;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var b in Buttons()) b.OnButtonPointerClick -= ButtonPointerEvent;
    }

    /// <summary>
    /// OfType drops the nulls, so a button missing from the layout is skipped on both subscribing
    /// and unsubscribing.
    /// </summary>
    private IEnumerable<ButtonPointer> Buttons() =>
        new[] { m_Button_Invitation_CreateRoom, m_Button_GameAgain, m_Button_Share }.OfType<ButtonPointer>();

    /// <summary>The buttons are told apart by name; none of them does anything yet.</summary>
    public void ButtonPointerEvent(Engine.Ui.Events.PointerEventData press) { }

    /// <summary>Fills card i from row i, then lays the used cards out.</summary>
    public void SetPlayerSettlementCradData(IReadOnlyList<GameEndSettlement> rows)
    {
        // The card list is filled during creation; without it the loops below would find no cards.
        EnsureCreated();
        // Nothing is sorted here: the index is passed on as the zero-based place, so the caller
        // must hand the rows over best first. Rows beyond the last card are dropped.
        for (int i = 0; i < rows.Count && i < mSettlementtItems.Count; i++)
        {
            var row = rows[i];
            mSettlementtItems[i].SetCardData(row.PlayerID, row.PlayerName, row.Score, row.StarLevel, row.Combo, i);
            mSettlementtItems[i].Node.SetActive(true);
            Engine.Log.Info($"result {row.PlayerName} {row.Score}");
        }
        // With 2 rows and 4 cards, cards 2 and 3 are switched off and CardCount becomes 2, which
        // keeps the layout within the list.
        for (int i = rows.Count; i < mSettlementtItems.Count; i++) mSettlementtItems[i].Node.SetActive(false);
        CardCount = Math.Min(rows.Count, mSettlementtItems.Count);
        PlayerSettlementCradAnimation();
    }

    /// <summary>The cards centred on x = 250: wider spacing for four.</summary>
    public void PlayerSettlementCradAnimation()
    {
        int n = CardCount;
        // The extra 50 goes into the total width that is divided up, not into each gap.
        Crad_Interval = n > 3 ? 50 : 0;
        // Integer division into n + 1 parts leaves a margin at both ends. Three cards: 1600 / 4 =
        // 400, giving x = -150, 250, 650. Four cards: 1650 / 5 = 330, giving x = -245, 85, 415,
        // 745.
        int step = (1600 + Crad_Interval) / (n + 1);
        for (int i = 0; i < n; i++)
        {
            var card = mSettlementtItems[i].Node;
            card.LocalPosition = new Vector3(250 - (1600 + Crad_Interval) * 0.5f + (i + 1) * step, 0, 0);
            card.SetActive(true);
        }
    }

    /// <summary>The x of each card for <paramref name="n"/> cards, as the layout puts them.</summary>
    public static float[] CardXs(int n)
    {
        // Repeats the arithmetic of PlayerSettlementCradAnimation without touching a node; change
        // both together or the reported positions no longer match the layout.
        int interval = n > 3 ? 50 : 0;
        int step = (1600 + interval) / (n + 1);
        return Enumerable.Range(0, n).Select(i => 250 - (1600 + interval) * 0.5f + (i + 1) * step).ToArray();
    }

    public override void Show()
    {
        // IsOpen measures the length of the scale vector, so with equal scale on all three axes it
        // turns true at about 0.52, before the tween ends.
        Node.SetActive(true);
        Node.TweenScale(1f, 0.1f).SetTarget(Node);
    }

    public override void Hide()
    {
        Node.TweenScale(0f, 0.1f).SetTarget(Node);
        // The cards vanish at once while the dialog is still shrinking; its own node stays active.
        foreach (var card in mSettlementtItems) card.Node.SetActive(false);
        if (BattleManager.Instance?.Battle is { } battle) battle.BattleState = GameState.Stop;
    }

    /// <summary>Whether the dialog is shown: its scale is longer than 0.9.</summary>
    public bool IsOpen => Node.LocalScale.Length() > 0.9f;
}

/// <summary>One result card: badge, portrait, name, score, grade letter, best combo and the add-friend button.</summary>
public sealed class RhytmPlayerSettlementItem : UIDialog
{
    /// <summary>
    /// Indexed by place, 0 for the first. A badge without an image still adds a null, so the later
    /// badges keep their index.
    /// </summary>
    public readonly List<Engine.Rendering.Sprite?> m_RankImage = new();
    public Text? mText_PlayerName;
    public Image? mImage_Rank;
    public Image? mImage_PlayerIcon;
    public Text? mText_PlayerScore;
    public Text? mGrade_star;
    public Text? mText_TopHit;
    public ButtonPointer? mButtonAddFriend;
    public long PlayerID;

    protected override void InitUIComponent()
    {
        mText_PlayerName = Node.Find("Text_PlayerName")?.GetComponent<Text>();
        mImage_Rank = Node.Find("Image_Rank")?.GetComponent<Image>();
        mImage_PlayerIcon = Node.Find("Image_PlayerIconMask/Image_PlayerIcon")?.GetComponent<Image>();
        mText_PlayerScore = Node.Find("Text_Scroe/Text_PlayerScore")?.GetComponent<Text>();
        mGrade_star = Node.Find("Grade_star/Text")?.GetComponent<Text>();
        mText_TopHit = Node.Find("Text_TopHit/Text_TopHit")?.GetComponent<Text>();
        mButtonAddFriend = Node.Find("ButtonAddFriend")?.GetComponent<ButtonPointer>();
        // The badges of the first three places are kept as children "Rank1".."Rank3" under "RankImages".
        if (Node.Find("RankImages") is { } badges)
            foreach (var badge in badges.Children) m_RankImage.Add(badge.GetComponent<Image>()?.Sprite);
    }

    protected override void RegisterUIEvent()
    {
        if (mButtonAddFriend is { } b) b.OnButtonPointerClick += ButtonPointerEvent;
    }

    protected override void UnRegisterUIEvent()
    {
        if (mButtonAddFriend is { } b) b.OnButtonPointerClick -= ButtonPointerEvent;
    }

    /// <summary>
    /// PlayerID and the link are read at the press, so a refilled card asks for the dancer it shows
    /// now.
    /// </summary>
    public void ButtonPointerEvent(Engine.Ui.Events.PointerEventData press) => RoomBattleLinks.Current.AddFriend(PlayerID);

    public void SetCardData(long playerId, string name, int score, string grade, int combo, int rank)
    {
        PlayerID = playerId;
        if (mText_PlayerName is { } n) n.Content = name;
        if (mText_PlayerScore is { } s) s.Content = score.ToString(CultureInfo.InvariantCulture);
        if (mText_TopHit is { } c) c.Content = combo.ToString(CultureInfo.InvariantCulture);
        if (mGrade_star is { } g) g.Content = grade;
        // Not awaited: the rest of the card is filled without waiting for the picture.
        _ = SetPlayerIcon(playerId);
        long self = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;
        // Hidden on the local player's own card and on those of existing friends; decided at each
        // filling.
        mButtonAddFriend?.Node.SetActive(playerId != self && !RoomBattleLinks.Current.IsFriend(playerId));
        if (mImage_Rank is { } badge)
        {
            // Place 1 shows the second badge; place 3, or a place with no badge in the list, turns
            // the image off.
            bool ranked = rank is >= 0 and < 3 && rank < m_RankImage.Count;
            badge.Enabled = ranked;
            if (ranked) badge.Sprite = m_RankImage[rank];
        }
    }

    /// <summary>The portrait: another dancer's own picture, or the local player's.</summary>
    public async Task SetPlayerIcon(long playerId)
    {
        if (mImage_PlayerIcon is not { } icon) return;
        var info = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;
        // The local player's picture comes from the login data, the others' from the dancers kept
        // from the announcement.
        if (playerId == info.PlayerId)
        {
            await PublicTools.GetHeadPhoto(info.HeadPhoto, playerId, icon, PlayerSex.None);
            return;
        }
        var member = ProtocolPaopaoBatttle.SendCallback.DanceMemberAvatar.Avatars.FirstOrDefault(a => a.PlayerId == playerId);
        // A player who is not among those dancers leaves the portrait as it is.
        if (member is null) return;
        await PublicTools.GetHeadPhoto(member.HeadPhoto, playerId, icon, (PlayerSex)member.Sex);
    }
}
