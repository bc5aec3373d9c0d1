/*
 * Builds the tutorial panel in code and packs it with its unlock icons and dialogue sounds into
 * three bundles. Add is the way in and calls Build, which joins the dialogue player, the battle
 * made by GuideBattleTemplate and the layer of tips under one hidden root. The parts are made
 * without a parent and attached by their caller, and each of the three main nodes gets its script
 * once its children exist. Label and Button are the helpers the dialogue and the tips share.
 */
using Encore.Content.Audio;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The tutorial panel "uiPanel/guidepanel" (root "GuidePanel"): the tutorial dialogue player "GuideDialogue", the
/// tutorial battle "GuideBattle" and the highlight layer "GuideTips" with its three tips (the level-up notice, the
/// unlock notice, and the pointer with its dimming, lift parent, arrow, tip box and Next button). Also the unlock
/// notices' icons (atlas "FunctionIcon") and the tutorial dialogue's voices ("sound/storysoundbundle").
/// </summary>
public static class GuidePanelTemplate
{
    /// <summary>The unlock icons, by the sprite names the function table gives, and the kit picture each shows.</summary>
    public static readonly (string Sprite, string Kit)[] FunctionIcons =
    [
        ("func1", "icon_gift"), ("func2", "icon_users"), ("func3", "icon_shopping-bag"), ("func4", "icon_zap"), ("func5", "icon_calendar"),
        ("func6", "icon_star"), ("func7", "icon_trophy"), ("func8", "icon_crown"), ("func9", "icon_sparkles"),
    ];

    /// <summary>The voices of the tutorial's dialogue lines.</summary>
    public static readonly string[] Voices = ["guide_voice_welcome", "guide_voice_cheer", "guide_voice_story"];

    /// <summary>
    /// Fills three bundles: the panel's own, the atlas bundle and the story sound bundle. The
    /// panel's bundle name is put in lower case, while the other two are given literally.
    /// </summary>
    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Guide);
        packer.Bundle(path.ToLowerInvariant()).Add("guidepanel", Build(theme), path);
        // Turns the icon table into an atlas whose sprites carry the table's Sprite names, each
        // drawn from its Kit picture. A new unlock icon therefore needs only a new row in
        // FunctionIcons.
        var (texture, sheet) = theme.Kit.Atlas("FunctionIcon", FunctionIcons.Select(i => (i.Sprite, i.Kit)).ToArray());
        // Texture and sheet are both stored under the texture's name, so they must be told apart
        // by their type.
        packer.Bundle("uiAtlasInfo/atlasinfo").Add(texture.Name, texture).Add(texture.Name, sheet);
        var voices = packer.Bundle("sound/storysoundbundle");
        // The voices are short tunes made by ToneSynth, not recorded speech. Clips are added one
        // by one by index, so a name appended to Voices gets no sound until a line is added here.
        voices.Add(Voices[0], AudioClip.Load(Voices[0], ToneSynth.Notes((523.25f, 0.16f), (0f, 0.04f), (659.25f, 0.16f), (0f, 0.04f), (783.99f, 0.3f)))!);
        voices.Add(Voices[1], AudioClip.Load(Voices[1], ToneSynth.Notes((783.99f, 0.12f), (0f, 0.03f), (987.77f, 0.12f), (0f, 0.03f), (1046.5f, 0.35f)))!);
        voices.Add(Voices[2], AudioClip.Load(Voices[2], ToneSynth.Notes((440f, 0.2f), (0f, 0.05f), (523.25f, 0.2f), (0f, 0.05f), (659.25f, 0.4f)))!);
    }

    public static Node Build(Theme theme)
    {
        // The root starts hidden, and so does the battle within it. The dialogue and tips nodes
        // stay active inside, so they come up with the panel unless a script switches them off.
        var root = UiTree.Stretch(null, "GuidePanel");
        root.Add(Dialogue(theme), GuideBattleTemplate.Build(theme), Tips(theme));
        root.AddComponent<UIGuidePanel>();
        return root.Hidden();
    }

    /// <summary>
    /// T picks the text component: the dialogue's lines are UIText, the tips' are plain Text. The
    /// text ignores the pointer, so presses go on to whatever lies beneath.
    /// </summary>
    private static T Label<T>(Node parent, string name, float w, float h, float x, float y, string content, int size, Color colour,
        bool bold = false, UiAlignment align = UiAlignment.MiddleLeft) where T : Text, new()
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<T>();
        (text.Content, text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (content, size, colour, align, false);
        if (bold) KitUi.Bold(text);
        return text;
    }

    /// <summary>
    /// Adds press handling and the scaling script to a kit button, so the tips' buttons match the
    /// dialogue's next button, which gets the same two components by hand.
    /// </summary>
    private static Node Button(Node parent, string name, Theme theme, KitButtonStyle style, string label, float w, float h, float x, float y)
    {
        var node = KitUi.Button(parent, name, theme, style, label, w, h, x, y);
        node.AddComponent<ButtonPointer>();
        node.AddComponent<UIButtonScale>();
        return node;
    }

    // ---- the dialogue player ----

    private static Node Dialogue(Theme theme)
    {
        // Holds two ways of showing a line: "SceneDialogue", a text over the whole screen, and
        // "TextDialogue", a box at the bottom with portrait and name. The first starts hidden, the
        // second doesn't.
        var root = UiTree.Stretch(null, "GuideDialogue");
        // The screen under the dialogue dims, so the text box reads over any screen.
        UiTree.Stretch(root, "_Image_Shade").Picture(new Color(0.03f, 0.01f, 0.08f, 0.5f), raycast: false);
        // The figures stand over the dimming, whatever camera films the screen beneath.
        UiTree.Stretch(root, GuideDialogue.FiguresViewName).AddComponent<RawImage>().RaycastTarget = false;
        var scene = UiTree.Stretch(root, "SceneDialogue");
        // Takes the pointer over the full screen, and the frame and text on it don't, so a press
        // anywhere reaches the ButtonPointer on this node.
        scene.Picture(new Color(0.03f, 0.01f, 0.08f, 0.72f), raycast: true);
        scene.AddComponent<ButtonPointer>();
        KitUi.Panel(scene, "Frame", theme, "tip", 1500, 320, 0, 0, raycast: false);
        Label<UIText>(scene, "_Text_SceneDialogueText", 1380, 260, 0, 0, "", theme.TitleSize - 4, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        scene.SetActive(false);

        // 330 high and centred at -360, the box ends at -525, just inside the frame's lower edge
        // at -540.
        var box = UiTree.Rect(root, "TextDialogue", 1800, 330, 0, -360);
        KitUi.Panel(box, "_ImageBG", theme, "window", 1800, 330, raycast: true);
        KitUi.Panel(box, "_Image_DollIcon_BG", theme, "frame_4", 240, 240, -740, 40, raycast: false);
        // Gets no sprite here, only its place: 210 across inside the 240 frame with the same
        // centre.
        UiTree.Rect(box, "_Image_DollIcon", 210, 210, -740, 40).AddComponent<Image>().RaycastTarget = false;
        // The name plate is centred at 170 while the box's upper edge is at 165, so it straddles
        // that edge.
        KitUi.Panel(box, "_Image_DollIcon_Name_BG", theme, "tab_on", 320, 72, -560, 170, raycast: false);
        Label<UIText>(box, "_Text_Name", 300, 64, -560, 170, "", theme.BodySize + 4, theme.Text, bold: true, UiAlignment.MiddleCenter);
        // The text starts at -520, clear of the portrait frame, which ends at -620, and is aligned
        // to the upper left so that further lines grow downwards.
        Label<UIText>(box, "_Text_DialogueText", 1320, 220, 140, -10, "", theme.TitleSize - 6, theme.Text, align: UiAlignment.UpperLeft);
        var next = KitUi.Icon(box, "_Button_Next", theme, "button_next", 84, 820, -110, raycast: true);
        next.AddComponent<ButtonPointer>();
        next.AddComponent<UIButtonScale>();

        // Keeps four kit pictures in the panel under fixed names, a portrait frame and a name
        // plate each for girl and boy. The node is hidden, so their size of 10 by 10 has no effect
        // on the screen.
        var sprites = UiTree.Rect(root, "Sprites", 10, 10);
        foreach (var (name, sprite) in new[] { ("IconBG_Girl", "frame_4"), ("IconBG_Boy", "frame_3"), ("NameBG_Girl", "tab_on"), ("NameBG_Boy", "bar_cyan") })
            KitUi.Panel(sprites, name, theme, sprite, 10, 10, raycast: false);
        sprites.SetActive(false);
        root.AddComponent<GuideDialogue>();
        return root;
    }

    // ---- the highlight layer ----

    private static Node Tips(Theme theme)
    {
        // The layer itself stays active while its three tips start hidden, so one tip can be shown
        // without the others.
        var root = UiTree.Stretch(null, "GuideTips");
        root.Add(LevelUpNotice(theme), UnlockNotice(theme), Pointer(theme));
        root.AddComponent<GuideTipsView>();
        return root;
    }

    /// <summary>"Guide_Tip_1": the level-up notice, with ignore and go.</summary>
    private static Node LevelUpNotice(Theme theme)
    {
        var tip = UiTree.Stretch(null, "Guide_Tip_1");
        // Besides dimming, the picture takes the pointer, so presses beside the card don't reach
        // the screen beneath.
        tip.Picture(new Color(0.03f, 0.01f, 0.08f, 0.55f), raycast: true);
        var card = KitUi.Window(tip, "Image_Tips", theme, 760, 400, title: "新功能");
        KitUi.Icon(card, "Image_Spark", theme, "icon_sparkles", 96, 0, 60);
        Label<Text>(card, "_Text_Tips", 680, 80, 0, -40, "", theme.TitleSize - 4, theme.Text, bold: true, UiAlignment.MiddleCenter);
        // The two 240-wide buttons stand 150 either side of the middle, leaving 60 between them.
        Button(card, "_Button_Igone", theme, KitButtonStyle.Secondary, "忽略", 240, 84, -150, -140);
        Button(card, "_Button_Enter", theme, KitButtonStyle.Primary, "前往", 240, 84, 150, -140);
        return tip.Hidden();
    }

    /// <summary>"Guide_Tip_2": the unlock notice, the function's icon and name; a tap goes on.</summary>
    private static Node UnlockNotice(Theme theme)
    {
        var tip = UiTree.Stretch(null, "Guide_Tip_2");
        // Card, icon and texts all ignore the pointer, so a tap on any of them lands on this
        // full-screen picture.
        tip.Picture(new Color(0.03f, 0.01f, 0.08f, 0.62f), raycast: true);
        var card = KitUi.Panel(tip, "Image_Bottom_BG", theme, "window", 640, 460, 0, 20, raycast: false);
        Label<Text>(card, "_Text_Title", 560, 70, 0, 170, "新功能开启", theme.TitleSize, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        var iconBg = KitUi.Panel(card, "Image_Icon_BG", theme, "frame_5", 200, 200, 0, 20, raycast: false);
        var icon = UiTree.Rect(iconBg, "_Image_Icon", 140, 140).AddComponent<Image>();
        icon.RaycastTarget = false;
        // A child of the icon's frame, so -150 counts from there: the label starts 14 below the
        // frame's lower edge and moves with it.
        var label = KitUi.Panel(iconBg, "Image_Label", theme, "tab_on", 300, 72, 0, -150, raycast: false);
        Label<Text>(label, "_Text_Label", 280, 64, 0, 0, "", theme.BodySize + 6, theme.Text, bold: true, UiAlignment.MiddleCenter);
        Label<Text>(tip, "_Text_Continue", 600, 50, 0, -300, "点击任意处继续", theme.BodySize, theme.TextMuted, align: UiAlignment.MiddleCenter);
        return tip.Hidden();
    }

    /// <summary>"Guide_Tip_3": the dimming, the parent lifted controls go under, the arrow, the tip box and Next.</summary>
    private static Node Pointer(Theme theme)
    {
        var tip = UiTree.Stretch(null, "Guide_Tip_3");
        // The dimming has its own switch apart from the tip, so the arrow and box can be shown
        // without it.
        var mask = UiTree.Stretch(tip, "_Image_Mask");
        mask.Picture(new Color(0.02f, 0.01f, 0.06f, 0.66f), raycast: true);
        mask.SetActive(false);
        // Made after the dimming, so controls lifted under it stand over the dark picture instead
        // of behind it.
        UiTree.Stretch(tip, "_Guide_Parent");
        // Parked out of sight: centred at -2000 and 620 wide, the box ends at -1690, well left of
        // the frame's edge at -960. The arrow waits further out at -2350, and both must be moved
        // before they can be seen.
        var box = KitUi.Panel(tip, "_Image_Tips", theme, "window", 620, 170, -2000, 0, raycast: false);
        KitUi.Icon(box, "Image_Guide", theme, "icon_sparkles", 64, -250, 30);
        Label<Text>(box, "_Text_Tips", 480, 140, 30, 0, "", theme.BodySize + 4, theme.Text, bold: true, UiAlignment.MiddleLeft);
        var arrow = KitUi.Icon(tip, "_Image_Arrow", theme, "swipe_arrow", 110, -2350, 0);
        arrow.GetComponent<Image>()!.Color = theme.Gold;
        var next = Button(tip, "_Button_Tip_Next", theme, KitButtonStyle.Primary, "下一步", 240, 84, 760, -440);
        // Hidden apart from the tip, so a step can show the pointer without offering Next.
        next.SetActive(false);
        return tip.Hidden();
    }
}
