/*
 * Lets a player choose song, difficulty, mode and stage, with previews and best scores.
 * RegisterUIEvent wires the buttons and starts InitRoomMusicInfoListAsync, which clones one
 * WaitRoomSelectMusicItem per listed song; a clicked item reports back through Select. Choices
 * collect in m_RoomMusicInfo, and Ok sends or applies them. The room's clip is shared through the
 * static UIWaitRoomPanel.RoomMussicInfo. WaitRoomMusicRank stands apart: it keeps local scores in
 * the save store, while the list shows the server's records.
 */
using System.Numerics;
using System.Text.Json;
using Encore.Client.Battle;
using Encore.Client.assets;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Requests = protocol.ProtoclLobbyWaitRoom.ReceiveRequest;
using WaitRoom = protocol.ProtoclLobbyWaitRoom.SendCallback;

namespace Encore;

/// <summary>
/// The room dance settings: the song list (by priority, in the game's language, each with its stars and the player's
/// best room score at the chosen difficulty), the difficulty, the mode and the stage. The host's OK sends the song and
/// the stage; anyone else's only plays the song for themselves. Closing puts back the music that played before.
/// </summary>
public sealed class WaitRoomMusicSet : UIDialog, IWaitRoomDialog
{
    /// <summary>
    /// Song id that ListedMusic leaves out and RandomMusic refuses.
    /// </summary>
    public const int HiddenMusic = 999;
    /// <summary>
    /// Value in a hall row's Language column that lets the song through whatever the game's
    /// language; it is compared with a different column than HiddenMusic, though the number is the
    /// same.
    /// </summary>
    public const int AnyLanguage = 999;
    public static readonly Color Orange = Color.FromRgb(0xF9B041);
    public static readonly Color Blue = Color.FromRgb(0x6E94FF);

    /// <summary>
    /// Holds the choices made here, apart from the static UIWaitRoomPanel.RoomMussicInfo; that is
    /// why Close can still load the room's song by its id after other songs were picked.
    /// </summary>
    private readonly RoomSetMusicInfo m_RoomMusicInfo = new();
    private readonly List<WaitRoomSelectMusicItem> m_MusicItemList = new();
    private int _previewRequest;
    private WaitRoomSelectMusicItem? p_WaitRoomSelectMusicItem;
    /// <summary>
    /// Set in Show only when the player is not the host, and played again by the ChangeRoomMusic
    /// overload without arguments.
    /// </summary>
    private AudioClip? backClip;
    private LeisureRoomBriefInfo? m_RoomInfo;
    /// <summary>
    /// Picks the path taken in Show; it is set by FirstOpenMiuscList once the chosen song's item is
    /// found, not by the first Show itself.
    /// </summary>
    private bool _FirstOpen;
    private Node? m_MusicItemsParent, m_SceneItemsParent, m_Marker;
    private Text? m_Text_SelectDiffilty, m_Text_SelectGameMode, m_Text_SelectMusicName, m_Text_SelectGameScene;
    private readonly Text?[] m_TabCaptions = new Text?[3];
    private readonly Node?[] m_TabPanels = new Node?[3];
    private ScrollRect? m_Scroll;

    public EWaitRoomDialogType DialogType => EWaitRoomDialogType.eMusicSet;

    /// <summary>The list building, for callers that want to see it end.</summary>
    public Task? Building { get; private set; }

    public IReadOnlyList<WaitRoomSelectMusicItem> Items => m_MusicItemList;

    public ERoomGameLevel SelectDifficulty => (ERoomGameLevel)m_RoomMusicInfo.GameLevel;

    public string SelectMusicName => m_Text_SelectMusicName?.Content ?? "";

    public ERoomDanceMode SelectGameMode => (ERoomDanceMode)m_RoomMusicInfo.GameMode;

    public int SelectGameScene => m_RoomMusicInfo.SceneID;

    public int SelectMusicID => m_RoomMusicInfo.MusciID;

    protected override void InitUIComponent()
    {
        m_MusicItemsParent = Node.Find("SelectGameMusic/Scroll View/Viewport/MusicIItemsParent");
        m_SceneItemsParent = Node.Find("SelectGameScene/Scroll View/Viewport/SceneItemsParent");
        m_Marker = Node.Find("SelectGameMusic/_Image_Music_Select");
        m_Scroll = Node.Find("SelectGameMusic/Scroll View")?.GetComponent<ScrollRect>();
        p_WaitRoomSelectMusicItem = Node.Find("SelectGameMusic/Scroll View/MusicItem")?.GetComponent<WaitRoomSelectMusicItem>();
        // The template stays inactive; each clone is switched on as the list is built.
        p_WaitRoomSelectMusicItem?.Node.SetActive(false);
        m_Text_SelectDiffilty = Node.Find("Selected/Text_SelectDiffilty")?.GetComponent<Text>();
        m_Text_SelectGameMode = Node.Find("Selected/Text_SelectGameMode")?.GetComponent<Text>();
        m_Text_SelectMusicName = Node.Find("Selected/Text_SelectMusicName")?.GetComponent<Text>();
        m_Text_SelectGameScene = Node.Find("Selected/Text_SelectGameScene")?.GetComponent<Text>();
        string[] tabs = ["Button_SelectMusic", "Button_SelectMode", "Button_SelectScene"];
        string[] panels = ["SelectGameMusic", "SelectGameMode", "SelectGameScene"];
        // Captions and panels share one index, 0 for song, 1 for mode and 2 for stage, and Tab
        // relies on that order.
        for (int i = 0; i < 3; i++)
        {
            m_TabCaptions[i] = Node.Find(tabs[i] + "/Text")?.GetComponent<Text>();
            m_TabPanels[i] = Node.Find(panels[i]);
        }
        if (m_TabCaptions[0] is { } first) first.Color = Orange;
    }

    protected override void RegisterUIEvent()
    {
        // OnClick tells these buttons apart by the name of the pressed node, so a case there has
        // to match the last part of the path here.
        foreach (var path in new[]
                 {
                     "Button_SelectMusic", "Button_SelectMode", "Button_SelectScene", "SelectGameMusic/ImageTitle/Toggle0",
                     "SelectGameMusic/ImageTitle/Toggle1", "SelectGameMusic/ImageTitle/Toggle2", "SelectGameMusic/ImageTitle/Toggle3",
                     "SelectGameMusic/ImageTitle/Button_RandomMusic", "SelectGameMode/ImageTitle/Button_RandomMode",
                     "SelectGameScene/ImageTitle/Button_RandomScene", "Selected/Button_Ok",
                 })
            if (Node.Find(path)?.GetComponent<ButtonPointer>() is { } b) b.OnButtonPointerClick += OnClick;
        foreach (var scene in SceneItems())
            if (scene.GetComponent<ButtonPointer>() is { } b)
            {
                var item = scene;
                // The stage id is read when the click comes, and a node without a
                // WaitRoomSelectSceneItem counts as stage 1.
                b.OnButtonPointerClick += _ => SelectScene(item.GetComponent<WaitRoomSelectSceneItem>()?.SceneID ?? 1);
            }
        if (Node.Find("Button_Close")?.GetComponent<ButtonPointer>() is { } close) close.OnButtonPointerClick += _ => Close();
        // Not awaited, so the set-up below runs while covers are still loading; the task is kept
        // so that a caller can wait for the end.
        Building = InitRoomMusicInfoListAsync();
        SetSelectGameMode(ERoomDanceMode.ePaopao, LocalizationString.GetLocalizationString("泡泡模式"));
        SelectScene(Hall.CurrentRoom?.SceneId ?? 1);
        Node.LocalScale = Vector3.Zero;
    }

    protected override void UnRegisterUIEvent() { }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var item in m_MusicItemList) if (item) Node.Destroy(item.Node);
        m_MusicItemList.Clear();
    }

    public void SetDefRoom(LeisureRoomBriefInfo? room) => m_RoomInfo = room;

    public LeisureRoomBriefInfo? GetDefRoom() => m_RoomInfo;

    private IEnumerable<Node> SceneItems() => m_SceneItemsParent?.Children ?? [];

    /// <summary>The songs to list, by priority (equal ones in table order): not 999, with a hall row in this language.</summary>
    public static List<Itemmusic.Data> ListedMusic(ItemDataManager tables, int language)
    {
        // Takes the priority from the song's first stage row, or 1 without one, and writes it into
        // the shared table rows, so the value outlasts this call.
        foreach (var row in tables.ItemmusicData.DataList)
            row.priority = tables.ItemMusicStageData.DataList.FirstOrDefault(s => s.musicId == row.ID)?.priority ?? 1;
        // OrderBy is a stable sort: songs A, B, C with priorities 2, 1, 1 come out as B, C, A. A
        // song's first hall row alone decides the language test, and a song without a hall row is
        // dropped.
        return tables.ItemmusicData.DataList
            .OrderBy(r => r.priority)
            .Where(r => r.ID != HiddenMusic)
            .Where(r => tables.ItemhallMusicData.DataList.FirstOrDefault(h => h.musicId == r.ID) is { } hall
                        && (hall.Language == AnyLanguage || hall.Language == language))
            .ToList();
    }

    private async Task InitRoomMusicInfoListAsync()
    {
        // Without tables, template or parent the list stays empty and the task ends normally,
        // before the default difficulty and song are set.
        if (ItemDataManager.InstanceOrNull is not { } tables || p_WaitRoomSelectMusicItem is null || m_MusicItemsParent is null) return;
        foreach (var row in ListedMusic(tables, Game.Language))
        {
            var node = Node.Instantiate(p_WaitRoomSelectMusicItem.Node, m_MusicItemsParent);
            node.SetActive(true);
            var item = node.GetComponent<WaitRoomSelectMusicItem>()!;
            // Awaited one song at a time, so items enter m_MusicItemList in the order of
            // ListedMusic.
            await item.InitItemInfo(row);
            // Until the owner is set a click on the item does nothing, so an item answers only
            // after its texts are written and its cover load has ended.
            item.SetWaitRoomMusicSet(this);
            node.LocalScale = Vector3.One;
            m_MusicItemList.Add(item);
        }
        // The defaults come after the loop because they write to the items already in
        // m_MusicItemList; set earlier, they would miss the ones added later.
        SetSelectDifficulty(ERoomGameLevel.easy);
        if (m_MusicItemList.Count > 0) SetSelectMusicName(m_MusicItemList[0].MusicID);
        UpdateMusicRankScore((int)ERoomGameLevel.easy);
        if (m_Scroll is not null) m_Scroll.Enabled = false;
    }

    public void SetSelectGameMode(ERoomDanceMode mode, string mode_name)
    {
        m_RoomMusicInfo.GameMode = (int)mode;
        if (m_Text_SelectGameMode is not null) m_Text_SelectGameMode.Content = mode_name;
    }

    /// <summary>
    /// An id without a table row shows an empty caption yet is still stored as the choice;
    /// SetSelectMusicName works the same way.
    /// </summary>
    public void SetSelectScene(int sceneID)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemsceneData.DataList.FirstOrDefault(r => r.ID == sceneID);
        if (m_Text_SelectGameScene is not null) m_Text_SelectGameScene.Content = row?.RoomName ?? "";
        m_RoomMusicInfo.SceneID = sceneID;
    }

    public void SetSelectMusicName(int musicID)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemmusicData.DataList.FirstOrDefault(r => r.ID == musicID);
        if (m_Text_SelectMusicName is not null) m_Text_SelectMusicName.Content = row?.Name ?? "";
        m_RoomMusicInfo.MusciID = musicID;
    }

    public void SetSelectMusicItemPos(Node sender)
    {
        if (m_Marker is null) return;
        // One marker serves the whole list: it moves under the chosen item, goes behind its
        // siblings in child order, and has scale and position reset so that it sits alike on each
        // item.
        m_Marker.SetParent(sender, false);
        m_Marker.SetAsLastSibling();
        m_Marker.LocalScale = Vector3.One;
        m_Marker.LocalPosition = Vector3.Zero;
    }

    public void SetSelectDifficulty(ERoomGameLevel level)
    {
        m_RoomMusicInfo.GameLevel = (int)level;
        if (m_Text_SelectDiffilty is not null) m_Text_SelectDiffilty.Content = LocalizationString.GetLocalizationString(RoomSetMusicInfo.GetGameLevelName(level));
        // The level's numeric value is passed on as the number of stars to light.
        foreach (var item in m_MusicItemList) item.SetMusicStarLevel((int)level);
    }

    /// <summary>Each item's best score at the level from the server's records, found by the song and level's record key; 0 without one.</summary>
    public void UpdateMusicRankScore(int musicLevel)
    {
        var records = WaitRoom.MusicRecord.Records;
        // Narrowed to this level first, so a song that has no hall row at the level keeps a score
        // of 0.
        var halls = ItemDataManager.InstanceOrNull?.ItemhallMusicData.DataList.Where(h => h.difficultyType == musicLevel).ToList() ?? [];
        foreach (var item in m_MusicItemList)
        {
            int score = 0;
            if (records.Count > 0 && halls.FirstOrDefault(h => h.musicId == item.MusicID) is { } hall)
                score = records.FirstOrDefault(r => r.MusicId == HallMusicRecordKey.Of(hall.musicId, musicLevel))?.ScoreRecored ?? 0;
            item.SetMaxScore(score);
        }
    }

    public void SelectSceneAnimation(int id)
    {
        // The chosen stage is drawn at 0.85 and the others at 0.8. A node without the component
        // yields null, which equals no id, so it stays at the smaller size.
        foreach (var scene in SceneItems())
            scene.LocalScale = new Vector3(scene.GetComponent<WaitRoomSelectSceneItem>()?.SceneID == id ? 0.85f : 0.8f);
    }

    private void SelectScene(int id)
    {
        SelectSceneAnimation(id);
        SetSelectScene(id);
    }

    public void RandomSelectScene(int index)
    {
        var all = SceneItems().ToList();
        // An index outside the list changes nothing. This also covers an empty list, where the
        // random draw with a bound of 0 gives index 0.
        if (index < 0 || index >= all.Count) return;
        SelectScene(all[index].GetComponent<WaitRoomSelectSceneItem>()?.SceneID ?? 1);
    }

    private void OnClick(PointerEventData e)
    {
        // A press without a node, or with a name that has no case, does nothing.
        switch (e.PointerPress?.Name)
        {
            case "Toggle1": Difficulty(ERoomGameLevel.easy); break;
            case "Toggle2": Difficulty(ERoomGameLevel.Normal); break;
            case "Toggle3": Difficulty(ERoomGameLevel.Hard); break;
            case "Button_RandomMusic": RandomMusic(); break;
            case "Button_RandomScene": RandomSelectScene(Random.Shared.Next(SceneItems().Count(n => n.ActiveSelf))); break;
            case "Button_SelectMusic": Tab(0); break;
            case "Button_SelectMode": Tab(1); break;
            case "Button_SelectScene": Tab(2); break;
            case "Button_Ok": _ = Ok(); break;
        }
    }

    private void Difficulty(ERoomGameLevel level)
    {
        // Stars and best scores both depend on the level, so the two are redrawn together.
        SetSelectDifficulty(level);
        UpdateMusicRankScore((int)level);
    }

    private void RandomMusic()
    {
        var rows = ItemDataManager.InstanceOrNull?.ItemmusicData.DataList;
        if (rows is not { Count: > 0 }) return;
        // Draws from the whole song table, not from the visible list. When the draw hits the
        // hidden song or one without an item, the selection stays as it was.
        var row = rows[Random.Shared.Next(rows.Count)];
        if (row.ID == HiddenMusic || m_MusicItemList.FirstOrDefault(i => i.MusicID == row.ID) is not { } item) return;
        SetSelectMusicItemPos(item.Node);
        SetSelectMusicName(row.ID);
        // Moves the content up so that the item comes into view: an item at y -285 gives 285 - 85
        // = 200.
        if (m_MusicItemsParent is not null && item.Node.GetComponent<RectTransform>() is { } rect)
            m_MusicItemsParent.TweenLocalMove(new Vector3(0, MathF.Abs(rect.AnchoredPosition.Y) - 85, 0), 0.3f);
    }

    private void Tab(int index)
    {
        for (int i = 0; i < 3; i++)
        {
            if (m_TabCaptions[i] is { } caption) caption.Color = i == index ? Orange : Blue;
            // Panels are folded by their x scale and stay active, so a later Tab call only has to
            // grow them again.
            if (i != index && m_TabPanels[i] is { ActiveSelf: true } other) other.TweenScaleX(0f, 0.2f);
        }
        if (m_TabPanels[index] is { } panel) _ = GrowLater(panel);
    }

    private static async Task GrowLater(Node panel)
    {
        // The wait of 200 corresponds to the 0.2 given to the shrinking tweens in Tab, so the
        // chosen panel starts to grow as the others finish folding.
        await Runtime.Current.Delay(200);
        panel.TweenScaleX(1f, 0.2f);
    }

    public override void Show()
    {
        base.Show();
        // Later openings refresh the scores and go back to the current room's stage, which drops a
        // stage picked earlier but not taken over by the room; without a current room the last
        // pick stays.
        if (_FirstOpen)
        {
            if (m_Scroll is not null) m_Scroll.Enabled = true;
            Node.TweenScale(Vector3.One, 0.15f);
            UpdateMusicRankScore(m_RoomMusicInfo.GameLevel);
            SelectScene(Hall.CurrentRoom?.SceneId ?? m_RoomMusicInfo.SceneID);
        }
        else _ = FirstShow();
        // Taken on each opening, before a preview can replace it, so that Close has the right clip
        // to bring back.
        if (!Player.Instance.SelfOwner) backClip = SoundMnager.Instance?.GetCurrentAudioSource()?.Clip;
    }

    private async Task FirstShow()
    {
        await Runtime.Current.Delay(250);
        Node.LocalScale = Vector3.One;
        if (m_Scroll is not null) m_Scroll.Enabled = true;
        FirstOpenMiuscList();
    }

    public void FirstOpenMiuscList()
    {
        // Returns while no item has the chosen id, for example when the list is still loading;
        // _FirstOpen then stays false and the next Show tries again.
        if (m_MusicItemList.FirstOrDefault(i => i.MusicID == m_RoomMusicInfo.MusciID) is not { } item) return;
        SetSelectMusicItemPos(item.Node);
        SetSelectMusicName(item.MusicID);
        if (m_MusicItemsParent?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        _FirstOpen = true;
    }

    public override void Hide()
    {
        if (m_Scroll is not null) m_Scroll.Enabled = false;
        // Stops tweens still running on the node, so an unfinished opening cannot pull against the
        // closing one. An inactive node gets its final scale at once.
        Tweens.Kill(Node);
        if (Node.ActiveInHierarchy) Node.TweenScale(Vector3.Zero, 0.15f);
        else Node.LocalScale = Vector3.Zero;
    }

    /// <summary>Close: the music that played before comes back (the room's for the host, the earlier one for anyone else).</summary>
    private void Close()
    {
        Hide();
        // The host's previews replace the room's clip, so the clip is loaded anew from the room's
        // song id.
        if (Player.Instance.SelfOwner) _ = ChangeRoomMusic(UIWaitRoomPanel.RoomMussicInfo.MusciID);
        else ChangeRoomMusic();
    }

    public async Task ChangeRoomMusic(int musicId)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemmusicData.DataList.FirstOrDefault(r => r.ID == musicId);
        // When the row or the loader is missing, the room's clip stays as it was and is played
        // below; the error is logged only if there is no clip at all.
        if (row is not null && AssetLoadManager.Instance is { } assets)
            UIWaitRoomPanel.RoomMussicInfo.SetMusicClip(await assets.LoadAssetAsync<AudioClip>("sound/" + row.MP3name));
        if (UIWaitRoomPanel.RoomMussicInfo.RoomMusic is { } clip) SoundMnager.Instance?.PlayBGM(clip, true);
        else Log.Error("缺少音乐文件");
    }

    public void ChangeRoomMusic()
    {
        // With no remembered clip, the music now playing goes on.
        if (backClip is not null) SoundMnager.Instance?.PlayBGM(backClip, true);
    }

    /// <summary>OK: the host sends the song and the stage every time; anyone else hears the song for themselves.</summary>
    private async Task Ok()
    {
        Hide();
        // Slightly longer than the 0.15 closing tween, so the change comes after the dialog has
        // shrunk.
        await Runtime.Current.Delay(200);
        // Ownership is read after the wait, so a change of host during it decides which branch
        // runs.
        if (Player.Instance.SelfOwner)
        {
            // The host only sends: neither the clip nor the room's start level is changed in this
            // branch.
            Requests.C2S_ChangeMusic(new C2SChangeMusic { MusicId = m_RoomMusicInfo.MusciID, MusicDifficulty = m_RoomMusicInfo.GameLevel });
            Requests.C2S_ChangeLeisureRoomMode(new C2SChangeGameModeAndScene { GameMode = m_RoomMusicInfo.GameMode, SceneId = m_RoomMusicInfo.SceneID });
            return;
        }
        await SelfChangeMuiscAsync(m_RoomMusicInfo.MusciID);
    }

    public async Task SelfChangeMuiscAsync(int musicID)
    {
        // Does nothing when the UI manager or the room panel is missing.
        if (UIManager.Instance is not { } ui || await ui.GetUIPanel<UIWaitRoomPanel>(E_UItype.LobbyWaitRoom) is not { } room) return;
        await room.NOOnwerChangeRoomMusic(musicID);
        room.SetRoomStartLevel(m_RoomMusicInfo.GameLevel);
    }

    /// <summary>A preview of a listed song: played for this player; the host's also becomes the room's clip.</summary>
    public async Task Preview(int musicId)
    {
        // Of previews started one after another, only the latest is stored and heard, whichever loads first.
        int request = ++_previewRequest;
        var row = ItemDataManager.InstanceOrNull?.ItemmusicData.DataList.FirstOrDefault(r => r.ID == musicId);
        if (row is null || AssetLoadManager.Instance is not { } assets) return;
        // The bundle is only tested for null; the clip is then requested by its own path, so an
        // MP3name of abc gives sound/soundpreview/abc_preview.
        var bundle = await assets.LoadBundleAsync("sound/soundpreview");
        if (bundle is null) return;
        var clip = await assets.LoadAssetAsync<AudioClip>("sound/soundpreview/" + row.MP3name + "_preview");
        if (clip is null || request != _previewRequest) return;
        if (Player.Instance.SelfOwner) UIWaitRoomPanel.RoomMussicInfo.SetMusicClip(clip);
        if (UIWaitRoomPanel.RoomMussicInfo.RoomMusic is null)
        {
            Log.Error("缺少音乐文件");
            return;
        }
        SoundMnager.Instance?.PlayBGM(clip, true);
    }

    internal void Select(WaitRoomSelectMusicItem item)
    {
        // Not awaited, so name and marker change without waiting for the clip to load.
        _ = Preview(item.MusicID);
        SetSelectMusicName(item.MusicID);
        SetSelectMusicItemPos(item.Node);
    }
}

/// <summary>One song of the settings list: its name, writers, cover, stars and the player's best score.</summary>
public sealed class WaitRoomSelectMusicItem : UIDialog
{
    private Text? Text_MusicName, Text_Lyrics, Text_Write_Music, Text_Arranger, Text_Highest_Score;
    private Image? Image_Music_Logo;
    private Node? Image_Difficulty_Star;
    private WaitRoomMusicSet? m_WaitRoomMusicSet;

    public int MusicID { get; private set; }

    public string HighestScore => Text_Highest_Score?.Content ?? "";

    /// <summary>
    /// Counts the lit ones among the first three children, the same three that SetMusicStarLevel
    /// switches.
    /// </summary>
    public int Stars => Image_Difficulty_Star?.Children.Take(3).Count(c => c.ActiveSelf) ?? 0;

    protected override void InitUIComponent()
    {
        Text_MusicName = Node.Find("Text_MusicName")?.GetComponent<Text>();
        Image_Music_Logo = Node.Find("Image_Music_Logo")?.GetComponent<Image>();
        Text_Lyrics = Node.Find("Text_Lyrics/Text")?.GetComponent<Text>();
        Text_Write_Music = Node.Find("Text_Write_Music/Text")?.GetComponent<Text>();
        Text_Arranger = Node.Find("Text_Arranger/Text")?.GetComponent<Text>();
        Text_Highest_Score = Node.Find("Text_Highest_Score/Text")?.GetComponent<Text>();
        Image_Difficulty_Star = Node.Find("Image_Difficulty_Star");
        if (Node.GetComponent<ButtonPointer>() is { } b) b.OnButtonPointerClick += _ => SelectItem();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void SetWaitRoomMusicSet(WaitRoomMusicSet owner) => m_WaitRoomMusicSet = owner;

    public async Task InitItemInfo(Itemmusic.Data musicData)
    {
        // Comes first because the text fields are null until the widgets are looked up, and the
        // null tests below would then skip each text without notice.
        EnsureCreated();
        if (Text_MusicName is not null) Text_MusicName.Content = musicData.Name ?? "";
        if (Text_Lyrics is not null) Text_Lyrics.Content = musicData.Author ?? "";
        if (Text_Write_Music is not null) Text_Write_Music.Content = musicData.Composer ?? "";
        if (Text_Arranger is not null) Text_Arranger.Content = musicData.Arrangement ?? "";
        // These two values show only until the dialog's build ends, when SetSelectDifficulty and
        // UpdateMusicRankScore write over them.
        SetMaxScore(1000);
        SetMusicStarLevel(1);
        // Set before the first await, so the id is in place even if the cover fails to load.
        MusicID = musicData.ID;
        // A failed cover load is logged and goes no further, so the item keeps its image and the
        // dialog's loop carries on with the remaining songs. An OutOfMemoryException still passes
        // through.
        try
        {
            var atlas = await SpriteAtlasManager.Instance.LoadAtlas("MusicIcon");
            if (Image_Music_Logo is not null && musicData.coverName is { } cover
                && SpriteAtlasManager.Instance.GetSpriteByName(atlas, cover) is { } sprite)
                Image_Music_Logo.Sprite = sprite;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("WaitRoomSelectMusicItem: " + e.Message);
        }
    }

    public void SetMusicStarLevel(int level)
    {
        if (Image_Difficulty_Star is null) return;
        int k = 0;
        // The child's index is compared with the level: level 2 lights indexes 0 and 1 and turns 2
        // off. A level of 0 or less lights none, 3 or more lights all three, and further children
        // are left alone.
        foreach (var star in Image_Difficulty_Star.Children.Take(3)) star.SetActive(k++ < level);
    }

    public void SetMaxScore(int score) => SetMusicBestHighestScore(score);

    public void SetMusicBestHighestScore(int score)
    {
        // The invariant culture keeps the written number the same whatever the system's regional
        // settings.
        if (Text_Highest_Score is not null) Text_Highest_Score.Content = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SelectItem() => m_WaitRoomMusicSet?.Select(this);

    /// <summary>
    /// Gives a finished task when no dialog is set, so a caller can await it either way.
    /// </summary>
    public Task ChangeRoomMusic(int musicId) => m_WaitRoomMusicSet?.Preview(musicId) ?? Task.CompletedTask;
}

/// <summary>A stage of the settings' stage list: the <c>Itemscene</c> row it stands for.</summary>
public sealed class WaitRoomSelectSceneItem : Behaviour
{
    /// <summary>
    /// The starting value agrees with the stage 1 that the dialog assumes for nodes without this
    /// component.
    /// </summary>
    public int SceneID { get; set; } = 1;
}

/// <summary>One song's local best score.</summary>
public sealed class MusicRankData
{
    /// <summary>
    /// The property names are the keys in the stored JSON, and the public setters let
    /// JsonSerializer fill them; after a rename, saved values would read back as 0.
    /// </summary>
    public int MusicID { get; set; }
    public int Score { get; set; }
}

/// <summary>
/// The player's latest room-dance score per song, kept in the save store under "WaitRoomMusicRank" as a JSON array
/// with one entry per song row, in table order; a stored list of another length is started again with zeros.
/// </summary>
public static class WaitRoomMusicRank
{
    public const string Key = "WaitRoomMusicRank";

    /// <summary>
    /// Read anew on each use; without loaded tables it is empty, and the expected length of the
    /// stored list is then 0.
    /// </summary>
    private static IReadOnlyList<Itemmusic.Data> Rows => ItemDataManager.InstanceOrNull?.ItemmusicData.DataList ?? [];

    public static MusicRankData[] GetMusicRankData()
    {
        string text = SaveStore.GetString(Key, "");
        if (text.Length == 0) return MusicRankDatas().ToArray();
        try
        {
            var stored = JsonSerializer.Deserialize<MusicRankData[]>(text);
            // The length is what is checked against the table: 40 stored entries with 41 songs
            // lead to a fresh list.
            if (stored is not null && stored.Length == Rows.Count) return stored;
        }
        catch (JsonException) { }
        // Reached for unreadable JSON, a null result or a wrong length; the fresh list is saved
        // over the stored text.
        return MusicRankDatas().ToArray();
    }

    /// <summary>
    /// More than a getter: it saves the zero list at once, so a call wipes the scores kept before.
    /// </summary>
    public static List<MusicRankData> MusicRankDatas()
    {
        var list = Rows.Select(r => new MusicRankData { MusicID = r.ID, Score = 0 }).ToList();
        Store(list);
        return list;
    }

    /// <summary>The song's latest score replaces the stored one, lower or not.</summary>
    public static void UpdateMusicScore(int musicID, int maxScore)
    {
        var list = GetMusicRankData();
        // An id that is not in the list changes no score, though the list is still saved.
        if (list.FirstOrDefault(d => d.MusicID == musicID) is { } entry) entry.Score = maxScore;
        Store(list);
    }

    private static void Store(IEnumerable<MusicRankData> list)
    {
        SaveStore.SetString(Key, JsonSerializer.Serialize(list));
        // Writes the change out at once instead of leaving it for a later save.
        SaveStore.SaveToDisk();
    }
}
