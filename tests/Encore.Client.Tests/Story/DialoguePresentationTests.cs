/*
 * Checks how a dialogue step puts figures, portraits and voices on show, and how long the player
 * then waits. The first class calls `DialoguePresentation` directly over small packed bundles; the
 * second runs the whole plot panel frame by frame to time the auto-play advance. Both rely on
 * static state, namely the installed config tables and the current chapter id, which must be set
 * before a step is loaded because they decide which NPC row and which voice bundle are used. Each
 * class takes its tables out again in `Dispose`, before the fixture goes.
 */
using Encore.Client.Tests.assets;
using Encore.Config;
using Encore.Content;
using Encore.Content.Audio;
using Encore.Content.Screens;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Story;

/// <summary>
/// How dialogue steps are dressed, over packed stand-ins: NPC 1 has a model ("model/npc_a"), NPC 2 a model that is
/// not packed and a portrait ("image/npc_b"); chapter 1's voices are 2.7 s and 0.5 s long.
/// </summary>
public sealed class DialoguePresentationTests : IDisposable
{
    private readonly ClientFixture _f = new(Pack);
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private readonly DialoguePresentation _show = new();

    private static void Pack(BundlePacker packer)
    {
        // The bundle's last part is the chapter id, so these voices are found only while
        // `UIPlotPanel.CurrentChapterID` is 1.
        packer.Bundle("storysound/1")
            .Add("v27", AudioClip.Load("v27", ToneSynth.Notes((440f, 2.7f)))!)
            .Add("v05", AudioClip.Load("v05", ToneSynth.Notes((440f, 0.5f)))!);
        packer.Bundle("model/npc_a").Add("npc_a", TestDolls.Doll("npc_a"), "model/npc_a");
        // The pixel array is width × height × 4 bytes: 16 for this 2 × 2 picture, 4 for the 1 × 1
        // one below.
        packer.Bundle("image/npc_b").Add("npc_b", Texture2D.FromPixels("npc_b", 2, 2, new byte[16]));
        // The figures' clip bundles hold nothing here: each figure is made and placed, unanimated.
        packer.Bundle("StoryAnimationClipBundle/StoryAnimationClipBundle").Add("none", Texture2D.FromPixels("none", 1, 1, new byte[4]));
    }

    public DialoguePresentationTests()
    {
        _f.T.Runtime.MakeCurrent();
        _tables.ItemnpcData.DataList.Add(new Itemnpc.Data { id = 1, model = "npc_a", image = "npc_a" });
        // The row exists but its model is in no bundle, which forces the portrait path. That
        // differs from an NPC without a row, such as 9, which is merely skipped.
        _tables.ItemnpcData.DataList.Add(new Itemnpc.Data { id = 2, model = "not_packed", image = "npc_b" });
        ItemDataManager.UseInstance(_tables);
        CharacterManager.Create();
        UIPlotPanel.CurrentChapterID = 1;
    }

    public void Dispose()
    {
        // Figures are cleared while the tables and the runtime they were made under still exist.
        _show.ClearNPC();
        ItemDataManager.UseInstance(null);
        _f.Dispose();
    }

    /// <summary>
    /// In each animation entry the first number is the slot and the second the NPC id: "4-1-0-0"
    /// puts NPC 1 in slot 4.
    /// </summary>
    private Task Step(params string[] animation) =>
        _f.Run(() => _show.LoadNpcDialogueModel(new ItemdialogueAction.Data { id = 1, talkerId = "[1-1]", animation = animation }));

    [Fact]
    public async Task AKnownFigureIsMovedNotMadeAgainAndOnesAStepDoesNotNameHideButStay()
    {
        var camera = Node.Create("_ModelCamera").AddComponent<Camera>();
        camera.Orthographic = true;
        _show.Stage = camera;
        // Turns the figure's screen position into slot units, each a sixth of the width, so slot 4
        // stands two thirds of the way across. Measuring on screen keeps the check free of world
        // coordinates.
        float SlotX(ArtistDoll doll) => camera.WorldToScreenPoint(doll.CharacterObject!.Position).X / (camera.SurfaceSize.Width / 6f);

        await Step("1-1-0-0");
        var figure = _show.m_NpcDic!["1"];
        Assert.True(figure.CharacterObject!.ActiveSelf);
        Assert.Same(camera.Node, figure.CharacterObject.Parent);   // filmed by the dialogue's camera
        Assert.Equal(1, SlotX(figure), 2);

        await Step("4-1-0-0");
        Assert.Same(figure, _show.m_NpcDic["1"]);
        Assert.True(figure.CharacterObject.ActiveSelf);
        Assert.Equal(4, SlotX(figure), 2);

        // An NPC without a row is skipped, and the figure this step does not name hides.
        await Step("2-9-0-0");
        Assert.Single(_show.m_NpcDic);
        Assert.False(figure.CharacterObject!.ActiveSelf);
        Assert.False(figure.CharacterObject.IsDestroyed);
    }

    [Fact]
    public async Task ThePlayersOwnLineLendsTheMainDollToTheDialoguesCameraAndTheScenesEndGivesItBack()
    {
        var camera = Node.Create("_ModelCamera").AddComponent<Camera>();
        camera.Orthographic = true;
        _show.Stage = camera;
        var home = Node.Create("HomeCamera");
        var main = (await _f.Run(() => CharacterManager.Instance!.CreateArtisDoll("npc_a", false, true)))!;
        // The doll gets a parent of its own first, so the test can tell being given back to `home`
        // from merely being let go.
        main.CharacterObject!.SetParent(home, false);
        Player.Instance.MainDoll = main;

        // The talker is the player, so the step borrows the existing main doll rather than making
        // a figure from an NPC row.
        await _f.Run(() => _show.LoadNpcDialogueModel(new ItemdialogueAction.Data { id = 2, talkerId = DialoguePresentation.PlayerTalker, animation = ["4-1-0-0"] }));
        Assert.Same(camera.Node, main.CharacterObject.Parent);
        Assert.True(main.CharacterObject.ActiveSelf);

        // Clearing must treat the borrowed doll differently from the figures: it returns to its
        // old parent and is not destroyed, since the player still owns it.
        _show.ClearNPC();
        Assert.Same(home, main.CharacterObject.Parent);
        Assert.False(main.CharacterObject.IsDestroyed);
    }

    [Fact]
    public async Task AFigureWhoseModelIsMissingShowsItsPortraitAndEndsTheStepsFigures()
    {
        var holder = Node.Create("Portrait");
        holder.AddComponent<RectTransform>();
        var portrait = holder.AddComponent<Image>();
        // Switched off beforehand, so finding it enabled later proves that the step turned it on.
        portrait.Enabled = false;
        _show.Portrait = portrait;

        // The order matters: NPC 2 fails first and ends the loading, so NPC 1 is never reached
        // although its model is packed.
        await Step("1-2-0-0", "2-1-0-0");
        Assert.True(portrait.Enabled);
        Assert.Equal("npc_b", portrait.Sprite?.Texture?.Name);
        Assert.Empty(_show.m_NpcDic!);   // NPC 1 after it was not made
    }

    /// <summary>The language, the voice named, and the seconds the step waits for it.</summary>
    [Theory]
    [InlineData(Game.ChineseLanguage, "v27", 2.7f)]
    [InlineData(Game.ChineseLanguage, "v05", 0.5f)]
    [InlineData(Game.ChineseLanguage, "", 1f)]
    [InlineData(Game.ChineseLanguage, "not_packed", 1f)]
    [InlineData(DialoguePresentation.EnglishLanguage, "v27", 1f)]   // no voices in English
    public async Task AStoryVoiceWaitsItsLengthAndNoneOrEnglishOneSecond(int language, string voice, float wait)
    {
        // The language is a global setting; disposing the returned handle at the end of the test
        // restores it for the others.
        using var _ = Game.UseLanguage(language);
        // One second is a fallback and not a minimum: the 0.5 s voice waits only 0.5 s, while an
        // empty name, an unpacked voice or English waits 1 s.
        Assert.Equal(wait, await _f.Run(() => DialoguePresentation.LoadNpcDialogueSound(voice)), 2);
    }
}

/// <summary>The story's dialogue player on the packed layout with chapter 1's voices: the auto-play wait after a voice.</summary>
public sealed class DialogueVoiceWaitTests : IDisposable
{
    private readonly ClientFixture _f = new(p => p.Bundle("storysound/1").Add("v27", AudioClip.Load("v27", ToneSynth.Notes((440f, 2.7f)))!));
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        _f.Dispose();
    }

    [Fact]
    public void AfterA27SecondVoiceAutoPlayWaitsTwoWholeSecondsOnceTheLineIsTyped()
    {
        _f.T.Runtime.MakeCurrent();
        var t = _tables;
        t.ItemnpcData.DataList.Add(new Itemnpc.Data { id = 1, nameId = 30, model = "none", image = "none" });
        // Stages, actions and texts share the ids 1 to 3, so each stage leads to one action and
        // one line. Only the second has a voice, which leaves a silent line on either side of the
        // measured wait.
        foreach (int step in new[] { 1, 2, 3 }) t.DialogueStageData.DataList.Add(new ItemdialogueStage.Data { id = step, step = step, group = 1 });
        foreach (var (id, sound) in new[] { (1, ""), (2, "v27"), (3, "") })
            t.DialogueActionData.DataList.Add(new ItemdialogueAction.Data { id = id, type = 2, talkerId = "[1-1]", talkings = id, animation = [], sound = sound });
        foreach (var (id, text) in new[] { (1, "欢迎"), (2, "听我说"), (3, "谢谢") })
            t.ItemdialogueTextData.DataList.Add(new ItemdialogueText.Data { id = id, cn = text, en = text });
        ItemDataManager.UseInstance(t);
        UIPlotPanel.CurrentChapterID = 1;
        var canvas = Content.Authoring.UiTree.Canvas("Canvas", 0);
        _f.T.Runtime.Scenes.ActiveScene.AddRoot(canvas);
        var node = PlotPanelTemplate.Build(Theme.Default);
        node.SetParent(canvas, keepWorld: false);
        var panel = node.GetComponent<UIPlotPanel>()!;
        _f.T.OnMain(() =>
        {
            node.SetActive(true);   // its waking starts loads
            panel.EnsureCreated();
        });
        _f.T.Step(3);

        var player = (PlotDialogNpcDialogue)panel.GetPlotDialog(E_PlotDialog.NpcDialogue)!;
        // The stages are handed over before the switch to the dialogue child, so it has its lines
        // when it opens.
        player.SetDiaglogueStages(t.DialogueStageData.DataList.ToArray());
        _f.T.OnMain(() => panel.ChangeDialog(E_PlotDialog.NpcDialogue));
        var line = player.m_NpcDialogueUI.Text_DialogueText!;
        // Auto-play is turned on only after the first line is fully typed, so the run reaches the
        // voiced line from a known state.
        _f.T.StepUntil(() => line.Content == "欢迎", TimeSpan.FromSeconds(10), "the first line");
        _f.T.OnMain(() => player.m_NpcDialogueUI.ButtonPointer_Auto!.IsOn = true);   // on to the voiced line at once
        _f.T.StepUntil(() => line.Content == "听我说", TimeSpan.FromSeconds(10), "the voiced line typed ");
        // The clock is read once the whole line is on screen, so the time spent typing is not
        // counted in the wait.
        float typed = Engine.Loop.Time.TimeSinceStart;
        // The index counts from 0, so 2 is the third stage, the one after the voiced line.
        _f.T.StepUntil(() => player.m_StageIndex == 2, TimeSpan.FromSeconds(10), "the advance after the voice");
        // The 2.7 s voice is cut down to 2 whole seconds. The upper bound of 2.2 leaves room for a
        // few frames but would fail if the full 2.7 s were waited.
        Assert.InRange(Engine.Loop.Time.TimeSinceStart - typed, 1.9f, 2.2f);
    }
}
