/*
 * Small views for an artist's stars, skills and skin stages, filled by the dialogs that own them.
 * Star rows, skill cards and stage cards look up their child nodes once, in Find, which Awake and
 * the filling methods both call, so a card can be filled before Awake has run. The skill detail
 * dialog combines two of them: it hands its skill to a skill card and, for a locked skill, the
 * unlock level to a star row. Child nodes that are missing leave their fields null, and the fill
 * steps skip those.
 */
using System.Globalization;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;

namespace Encore;

/// <summary>Three star images showing a star level: colour tier by level, (level mod 3) stars lit, or all three.</summary>
public sealed class ArtistStarLevItem : Behaviour
{
    public Image?[] Image_Star = new Image?[3];
    public Sprite? m_SpriteStar, m_SpriteStarGreen, m_SpriteStarYellow, m_SpriteStarRed, m_SpriteStarBlue, m_SpriteStarPurpel;

    /// <summary>
    /// Set at the start of the first Find, so the lookup is not repeated even if some stars were
    /// missing.
    /// </summary>
    private bool _found;

    protected override void Awake() => Find();

    private void Find()
    {
        if (_found) return;
        _found = true;
        string[] names = ["_Image_Star", "_Image_Star2", "_Image_Star3"];
        for (int i = 0; i < 3; i++) Image_Star[i] = Node.Find(names[i])?.GetComponent<Image>();
    }

    /// <summary>The colour of a star level: green below 4, then blue, purple, red, and yellow from 13.</summary>
    public Sprite? ColourOf(int star) => star switch
    {
        < 4 => m_SpriteStarGreen,
        < 7 => m_SpriteStarBlue,
        < 10 => m_SpriteStarPurpel,
        < 13 => m_SpriteStarRed,
        _ => m_SpriteStarYellow,
    };

    /// <summary>
    /// Chooses the colour from the level and leaves the lighting to SetStarColor. Level 5 gives two
    /// blue stars, level 13 one yellow.
    /// </summary>
    public void ShowStarLevel(int star)
    {
        Find();
        Log.Info("ArtistStarLevItem star level " + star);
        SetStarColor(star, ColourOf(star));
    }

    public void SetStarColor(int star, Sprite? sprite)
    {
        Find();
        // All stars go back to the plain sprite first; otherwise a drop from three lit stars to
        // one would leave two coloured.
        foreach (var image in Image_Star) if (image) image!.Sprite = m_SpriteStar;
        // A multiple of 3 is a full row, not an empty one: 4 lights one star, 6 lights three.
        // Level 0 also lights all three.
        int lit = star % 3 == 0 ? 3 : star % 3;
        for (int i = 0; i < lit && i < Image_Star.Length; i++) if (Image_Star[i] is { } image && image) image.Sprite = sprite;
    }

    /// <summary>How many stars show the colour sprite (for tests and the card).</summary>
    public int LitCount(Sprite? colour) => Image_Star.Count(i => i is not null && ReferenceEquals(i.Sprite, colour));
}

/// <summary>A skill card: icon, lock cover, level badge and level-up mark; a tap reports the skill.</summary>
public sealed class ArtistSkillItem : DraggableItem
{
    public const string IconAtlas = "artist_skill-0";

    public Image? Image_SkillIcon, Image_LockCover, Image_SkillLevel, Image_LevUp;
    public Text? Text_SkillLevel;
    public ButtonPointer? Button_Skill;
    public UIArtistSkillInfo? m_SkillInfo;
    private Action<UIArtistSkillInfo>? m_SkillClickAction;
    /// <summary>
    /// _found guards the lookup; _subscribed records that the click handler was added, so OnDestroy
    /// removes only what Start added.
    /// </summary>
    private bool _found, _subscribed;

    protected override void Awake() => Find();

    private void Find()
    {
        if (_found) return;
        _found = true;
        Image_SkillIcon = Node.Find("_Image_SkillIcon")?.GetComponent<Image>();
        Image_LockCover = Node.Find("_Image_Cover")?.GetComponent<Image>();
        Image_SkillLevel = Node.Find("_Image_SkillLevel")?.GetComponent<Image>();
        Text_SkillLevel = Node.Find("_Image_SkillLevel/_Text_SkillLevel")?.GetComponent<Text>();
        Image_LevUp = Node.Find("_Image_SkillLevel/_Image_LevUp")?.GetComponent<Image>();
        // The button sits on the icon's own node, so a tap on the icon counts as a tap on the
        // card.
        Button_Skill = Node.Find("_Image_SkillIcon")?.GetComponent<ButtonPointer>();
    }

    protected override void Start()
    {
        if (Button_Skill is null || _subscribed) return;
        Button_Skill.OnButtonPointerClick += OnClickSkillItem;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (Button_Skill is not null && _subscribed) Button_Skill.OnButtonPointerClick -= OnClickSkillItem;
    }

    /// <summary>
    /// Keeps one action: a new one replaces the last, and null turns the tap report off.
    /// </summary>
    public void SetSkillClickAction(Action<UIArtistSkillInfo>? action) => m_SkillClickAction = action;

    private void OnClickSkillItem(Engine.Ui.Events.PointerEventData e)
    {
        // Nothing is reported until both an action and a skill are set.
        if (m_SkillClickAction is { } action && m_SkillInfo is { } info) action(info);
    }

    /// <summary>
    /// Stores the skill for the tap report, loads the icon, then sets cover, badge and mark. With
    /// showLevel false all three are hidden, even for a locked skill, and showLevUp is ignored.
    /// </summary>
    public async Task SetSkillInfo(UIArtistSkillInfo skill, bool showLevel, bool showLevUp)
    {
        Find();
        m_SkillInfo = skill;
        var row = TableArtistRows.SkillRow(skill.SkillInfo.SkillId);
        if (Image_SkillIcon is { } icon) await PublicTools.LoadSpriteByName(icon, IconAtlas, row?.iconName, false);
        // The icon load may outlast the card, so the node is tested before its children are
        // switched.
        if (!Node) return;
        if (showLevel)
        {
            // IsLocked reads the other way round from its name: below 1 is locked and shows the
            // cover, above 0 is unlocked and shows the badge.
            ShowLockCover(skill.SkillInfo.IsLocked < 1);
            ShowSkillLevel(skill.SkillInfo.IsLocked > 0);
            // The number comes from the skill's table row, not from SkillInfo.SkillLevel; without
            // a row it is 0.
            if (skill.SkillInfo.IsLocked > 0) SetSkillLevel(row?.level ?? 0);
            ShowSkillLevUp(showLevUp);
        }
        else
        {
            ShowLockCover(false);
            ShowSkillLevel(false);
            ShowSkillLevUp(false);
        }
    }

    public void ShowLockCover(bool value) => Image_LockCover?.Node.SetActive(value);
    public void ShowSkillLevel(bool value) => Image_SkillLevel?.Node.SetActive(value);
    /// <summary>
    /// The mark's node lies under the level badge, so it can be seen only while the badge is shown.
    /// </summary>
    public void ShowSkillLevUp(bool value) => Image_LevUp?.Node.SetActive(value);

    public void SetSkillLevel(int level)
    {
        if (Text_SkillLevel is { } t) t.Content = Math.Max(level, 0).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The detail of one skill: card, name, level, the description with its numbers, and for a locked skill the star that unlocks it.</summary>
public sealed class ArtistSkillInfomationDialog : UIDialog
{
    public ArtistSkillItem? SkillItem;
    public Text? Text_SkillName, Text_SkillLevel, Text_SkillDescribe;
    public Node? Trans_Unlock;
    public ArtistStarLevItem? Artist_StarLev;
    public ButtonPointer? Button_Close;
    public string? SkillDesInfo;

    protected override void InitUIComponent()
    {
        var all = Node.Find("AllObject");
        // Takes the first direct child of AllObject that carries a skill card, whatever its name;
        // deeper nodes are not searched.
        SkillItem = all?.Children.Select(c => c.GetComponent<ArtistSkillItem>()).FirstOrDefault(c => c is not null);
        Text_SkillName = _GetComponent<Text>("AllObject/_Text_SkillName");
        Text_SkillLevel = _GetComponent<Text>("AllObject/_Text_SkillLevel");
        Text_SkillDescribe = _GetComponent<Text>("AllObject/_Text_SkillDescribe");
        Trans_Unlock = Node.Find("AllObject/_UnLock");
        Artist_StarLev = Trans_Unlock?.GetComponent<ArtistStarLevItem>();
        Button_Close = _GetComponent<ButtonPointer>("AllObject/_Block");
    }

    protected override void RegisterUIEvent() { if (Button_Close is { } b) b.OnButtonPointerClick += OnClickClose; }

    protected override void UnRegisterUIEvent() { if (Button_Close is { } b) b.OnButtonPointerClick -= OnClickClose; }

    private void OnClickClose(Engine.Ui.Events.PointerEventData e) => Hide();

    /// <summary>
    /// The card inside shows the level of the table row, while the text beside it shows
    /// SkillInfo.SkillLevel.
    /// </summary>
    public async Task SetSkillInfo(UIArtistSkillInfo skill)
    {
        EnsureCreated();
        if (SkillItem is { } item) await item.SetSkillInfo(skill, true, false);
        if (Text_SkillName is { } name) name.Content = skill.SkillName ?? "";
        // A negative level is set to 0 in the caller's own object, not just on screen.
        if (skill.SkillInfo.SkillLevel < 0) skill.SkillInfo.SkillLevel = 0;
        if (Text_SkillLevel is { } level) level.Content = "lv" + skill.SkillInfo.SkillLevel.ToString(CultureInfo.InvariantCulture);
        SkillDesInfo = Describe(skill.SkillInfo.SkillId);
        if (Text_SkillDescribe is { } d) d.Content = SkillDesInfo;
        bool locked = skill.SkillInfo.IsLocked < 1;
        Trans_Unlock?.SetActive(locked);
        // The star row is filled only for a locked skill; otherwise its node is hidden.
        if (locked) Artist_StarLev?.ShowStarLevel(skill.UnlockStarLevel);
    }

    /// <summary>The skill's description with its numbers: {0} the effect in percent (thousandths / 10, cut), {1} the
    /// second limit number; a text without placeholders as it stands.</summary>
    public static string Describe(int skillId)
    {
        var row = TableArtistRows.SkillRow(skillId);
        var lang = row is null ? null : ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(l => l.id == row.descriptionId);
        // Language 6 takes the text column. Other languages take English and fall back to text
        // only when English is null, not when it is empty. No row at all gives an empty string.
        string text = (Game.Language == 6 ? lang?.text : lang?.English ?? lang?.text) ?? "";
        // Needs at least two numbers and uses the second: 125 gives "12". With fewer, or no skill
        // row, the placeholder becomes "0"; the limit below follows the same rule without
        // dividing.
        string e = row?.effectValue is { Length: > 1 } ev ? (ev[1] / 10).ToString(CultureInfo.InvariantCulture) : "0";
        string l = row?.limitNumber is { Length: > 1 } lv ? lv[1].ToString(CultureInfo.InvariantCulture) : "0";
        bool has0 = text.Contains("{0}", StringComparison.Ordinal), has1 = text.Contains("{1}", StringComparison.Ordinal);
        if (has0 && has1) return text.Replace("{0}", e, StringComparison.Ordinal).Replace("{1}", l, StringComparison.Ordinal);
        if (has0) return text.Replace("{0}", e, StringComparison.Ordinal);
        if (has1) return text.Replace("{1}", l, StringComparison.Ordinal);
        return text;
    }
}

/// <summary>One star-road stage card: the skin's big picture and its stage number.</summary>
public sealed class ArtistSkinItem : DraggableItem
{
    public RawImage? Image_Skin;
    public Text? Text_StarroadLev;
    public UIArtistSkinInfo? SkinInfo;
    private bool _found;

    protected override void Awake() => Find();

    private void Find()
    {
        if (_found) return;
        _found = true;
        Image_Skin = Node.Find("_Image_Artist")?.GetComponent<RawImage>();
        Text_StarroadLev = Node.Find("_Text_StarRoadLev")?.GetComponent<Text>();
    }

    /// <summary>
    /// Sets only the picture; the stage number is set separately through SetSkinLevel, so a full
    /// card needs both calls.
    /// </summary>
    public void SetSkinInfo(UIArtistSkinInfo info)
    {
        Find();
        SkinInfo = info;
        if (Image_Skin is { } image) ArtistTool.LoadSkinImage(info.BigSkinIconName, image);
    }

    public void SetSkinLevel(int level)
    {
        Find();
        if (Text_StarroadLev is { } t) t.Content = LocalizationString.GetLocalizationString("{0}阶", level.ToString(CultureInfo.InvariantCulture));
    }
}
