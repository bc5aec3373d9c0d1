using Encore.Client.assets;
using Encore.Engine.Hosting;
using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Audio;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Assets;
using Message;

namespace Encore;

/// <summary>
/// How a dialogue step is dressed, for both dialogue players: the talker's name, the music, the background picture,
/// the figures of the NPCs (or a portrait when a model is missing) and of the player with their animations, and the
/// voice, whose length is the auto-play wait. The figures live in <see cref="m_NpcDic"/> until the scene ends.
/// </summary>
public sealed class DialoguePresentation
{
    public const string OverrideController = "runAnimaControll/PoltAnimatorOverrideController";
    public const string OverriddenClip = "01000001";
    public const string PlayTrigger = "Play";
    public const string FaceBundle = "AnimationBundle/FaceAnimation";
    public const string TutorialVoices = "sound/storysoundbundle";
    public const string PlayerTalker = "[1]";

    /// <summary>The engine's system-language code for English.</summary>
    public const int EnglishLanguage = 10;

    /// <summary>The figures of the scene by NPC id (as text).</summary>
    public Dictionary<string, ArtistDoll>? m_NpcDic = new();

    /// <summary>The dialogue's own doll camera, which films the NPC figures over the background; none: the game's model camera.</summary>
    public Camera? Stage { get; set; }

    public Text? NameLabel { get; set; }
    public Image? Portrait { get; set; }
    public Image? PortraitFrame { get; set; }

    /// <summary>
    /// Where a figure of a slot stands, in screen pixels (y down from the top): its feet half a screen and 300 pixels
    /// below the bottom edge, so the close camera shows it from the waist up.
    /// </summary>
    public static Vector3 SlotPoint(int slot, int width, int height) => new(slot * (width / 6), height + height / 2 + 300, 0);

    private static ItemDataManager? Tables => ItemDataManager.InstanceOrNull;

    public static Itemnpc.Data? Npc(int id) => Tables?.ItemnpcData.DataList.FirstOrDefault(r => r.id == id);

    public void SetDialogueNpcNameIcon(ItemdialogueAction.Data action)
    {
        if (string.IsNullOrEmpty(action.talkerId) || NameLabel is not { } label) return;
        var parts = action.talkerId.Trim('[').Trim(']').Split('-');
        if (parts.Length == 2)
        {
            int npcId = Utils.ToInt(parts[1]);
            if (Npc(npcId) is not { } npc)
            {
                Log.Error("npcData 空 actionData ID：" + action.id);
                Log.Error("npcData 空 textID ID：" + npcId);
                return;
            }
            var name = Tables?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == npc.nameId);
            if (name is null) Log.Error("textData 空 npcData.nameId ID：" + npc.nameId);
            else label.Content = name.text ?? "";
        }
        else if (parts.Length == 1 && parts[0] == "1") label.Content = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerName ?? "";
    }

    public static async Task SetNpcDialogueSoundBGM(string? name)
    {
        // No name keeps the music that plays (a tutorial line over a screen); a name without its clip is a fault.
        if (string.IsNullOrEmpty(name)) return;
        var clip = string.IsNullOrEmpty(name) || AssetLoadManager.Instance is not { } loader ? null : await loader.LoadAssetAsync<AudioClip>("sound/" + name);
        if (clip is null)
        {
            Log.Error("剧情对话背景音乐空");
            return;
        }
        SoundMnager.Instance?.PlayBGM(clip, true);
    }

    public static async Task SetNpcDialogueBGTexture(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var texture = string.IsNullOrEmpty(name) || AssetLoadManager.Instance is not { } loader ? null : await loader.LoadAssetAsync<Texture2D>("image/" + name);
        if (texture is null)
        {
            Log.Error("这段剧情对话背景图片空 name =" + name);
            return;
        }
        UIManager.Instance?.SetUIBG(texture);
    }

    /// <summary>
    /// The step's figures. The player's own line shows the player's doll at the first entry's slot and leaves the
    /// NPCs as they are; otherwise each entry's NPC is shown (made on first use), placed and animated. A missing
    /// model shows the NPC's portrait and ends this step's figures. With <paramref name="tutorialTalk"/> the main doll
    /// is hidden on an NPC's line and placed before it shows on the player's.
    /// </summary>
    public async Task LoadNpcDialogueModel(ItemdialogueAction.Data action, bool tutorialTalk = false)
    {
        if (action.animation is not { } entries)
        {
            Log.Error("剧情对话 animation 数据空 dialogueAction id = " + action.id);
            return;
        }
        var named = entries.Select(e => e.Split('-')).Where(p => p.Length > 1).Select(p => p[1]).ToHashSet();
        if (m_NpcDic is { } map)
            foreach (var (id, doll) in map)
                if (!named.Contains(id)) doll.Show(false);
        int width = Screen.Width, height = Screen.Height;
        var main = Player.Instance.MainDoll as ArtistDoll;
        if (action.talkerId == PlayerTalker)
        {
            if (main is null) return;
            int slot = entries.Length > 0 ? Utils.ToInt(entries[0].Split('-')[0]) : 0;
            if (tutorialTalk) Place(main, slot, width, height);
            main.Show(true);
            PlaceMain(main, slot, width, height);
            main.DollBodyAnimator?.SetTrigger(Player.Instance.Gender == PlayerSex.Girl ? "Girl_Idl" : "Boy_Idle");
            return;
        }
        if (tutorialTalk) main?.Show(false);
        foreach (var entry in entries)
        {
            var parts = entry.Split('-');
            if (parts.Length < 4) continue;
            string npcId = parts[1];
            var npc = Tables?.ItemnpcData.DataList.FirstOrDefault(r => r.id.ToString(CultureInfo.InvariantCulture) == npcId);
            ArtistDoll? figure = null;
            if (m_NpcDic?.TryGetValue(npcId, out var kept) == true) figure = kept;
            else if (npc is null)
            {
                // No row: the model cannot be asked for.
                Log.Error("npc 数据缺少 id=" + npcId);
                continue;
            }
            else if (CharacterManager.Instance is { } dolls)
            {
                var made = await dolls.CreateArtisDoll(npc.model ?? "", false, true);
                if (made is not null)
                {
                    made.EnablePersonCharacter(false);
                    if (m_NpcDic is null) made.Destroy();
                    else if (m_NpcDic.TryGetValue(npcId, out var raced))
                    {
                        made.Destroy();
                        figure = raced;
                    }
                    else m_NpcDic[npcId] = figure = made;
                }
            }
            if (figure is null)
            {
                Log.Error("艺人模型不存在" + npc?.model);
                await ShowPortrait(npc);
                return;
            }
            figure.Show(true);
            PlaceFigure(figure, Utils.ToInt(parts[0]), width, height);
            await Animate(figure, parts[2], parts[3]);
        }
    }

    /// <summary>
    /// Stands an NPC figure at its slot. Under the dialogue's camera the slot's x is kept and the feet stand behind
    /// the text box, a tenth of the height above the bottom edge (screen points run from the top left there), so the
    /// upper body shows above the box.
    /// </summary>
    private void PlaceFigure(ArtistDoll doll, int slot, int width, int height)
    {
        if (Stage is not { } camera || !camera) Place(doll, slot, width, height);
        else DollLoan.Stand(doll, camera, slot * (camera.SurfaceSize.Width / 6f), camera.SurfaceSize.Height * 0.9f);
    }

    /// <summary>The player's own doll, lent to the dialogue's camera on the player's lines until <see cref="ClearNPC"/>.</summary>
    private readonly DollLoan _main = new();

    private void PlaceMain(ArtistDoll main, int slot, int width, int height)
    {
        if (Stage is not { } camera || !camera) Place(main, slot, width, height);
        else _main.Lend(main, camera, slot * (camera.SurfaceSize.Width / 6f), camera.SurfaceSize.Height * 0.9f);
    }

    private static void Place(ArtistDoll doll, int slot, int width, int height)
    {
        doll.ScreenPosistion = SlotPoint(slot, width, height);
        doll.EulerAngles = new Vector3(0, 180, 0);
    }

    private async Task ShowPortrait(Itemnpc.Data? npc)
    {
        if (Portrait is { } p) p.Enabled = true;
        if (PortraitFrame is { } f) f.Enabled = true;
        var texture = AssetLoadManager.Instance is { } loader && npc?.image is { Length: > 0 } image ? await loader.LoadAssetAsync<Texture2D>("image/" + image) : null;
        if (texture is null)
        {
            Log.Error("icon 图片不存在 " + npc?.image);
            return;
        }
        if (Portrait is { } portrait && portrait) portrait.Sprite = new Sprite(texture.Name, texture, pivot: new Vector2(0.5f, 0.5f));
    }

    private static async Task Animate(ArtistDoll figure, string bodyId, string faceId)
    {
        if (AssetLoadManager.Instance is not { } loader) return;
        var controller = await loader.LoadAssetAsync<AnimatorOverrideController>(OverrideController);
        var body = await PlotDataTool.GetDiaglogueAnimationClipAsync(bodyId);
        if (body is not null && controller?.Base is { } bodyBase && figure.DollBodyAnimator is { } bodyAnimator)
        {
            var over = new AnimatorOverrideController { Name = controller.Name, Base = bodyBase };
            over[OverriddenClip] = body;
            bodyAnimator.Controller = over;
            bodyAnimator.SetTrigger(PlayTrigger);
        }
        else if (body is null) Log.Error("剧情动画clip 缺少 animationID :" + bodyId);
        var faceController = await loader.LoadAssetAsync<AnimatorOverrideController>(OverrideController);
        var faces = await loader.LoadBundleAsync(FaceBundle);
        var face = faces?.LoadAsset<AnimationClip>(faceId);
        Log.Info("****************emmAnimationID:" + faceId);
        if (face is not null && faceController?.Base is { } faceBase)
        {
            if (figure.DollFaceAnimator is { } faceAnimator)
            {
                var over = new AnimatorOverrideController { Name = faceController.Name, Base = faceBase };
                over[OverriddenClip] = face;
                faceAnimator.Controller = over;
                faceAnimator.SetTrigger(PlayTrigger);
            }
        }
        else Log.Error("剧情表情 clip 缺少 emmAnimationID :" + faceId);
    }

    /// <summary>The story's voice: played from the chapter's bundle; the wait is its length, 1 s without one (and always in English).</summary>
    public static async Task<float> LoadNpcDialogueSound(string? name)
    {
        if (Game.Language == EnglishLanguage || string.IsNullOrEmpty(name)) return 1f;
        try
        {
            var clip = await PlotDataTool.GetDiaglogueAudioClipAsync(UIPlotPanel.CurrentChapterID.ToString(CultureInfo.InvariantCulture), name);
            if (clip is not null)
            {
                SoundMnager.Instance?.PlaySFX(clip);
                return clip.Length;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warning("voice " + name + ": " + e.Message);
        }
        Log.Error("缺少剧情对话音频：" + name);
        return 1f;
    }

    /// <summary>The tutorial's voice, from its own bundle in every language; 0 without one.</summary>
    public static async Task<float> LoadTutorialSound(string? name)
    {
        // A line without a voice is silent; a named voice that is missing is a fault.
        if (string.IsNullOrEmpty(name)) return 0f;
        try
        {
            var bundle = AssetLoadManager.Instance is { } loader ? await loader.LoadBundleAsync(TutorialVoices) : null;
            if (bundle?.LoadAsset<AudioClip>(name ?? "") is { } clip)
            {
                SoundMnager.Instance?.PlaySFX(clip);
                return clip.Length;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warning("voice " + name + ": " + e.Message);
        }
        Log.Error("缺少剧情对话音频：" + name);
        return 0f;
    }

    public void ClearNPC()
    {
        _main.GiveBack();
        if (m_NpcDic is not { } map) return;
        foreach (var doll in map.Values) doll.Destroy();
        map.Clear();
    }
}
