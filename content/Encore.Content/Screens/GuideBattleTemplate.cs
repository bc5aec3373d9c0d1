using System.Numerics;
using Encore.Client.Battle;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The tutorial battle ("GuideBattle", a child of the tutorial panel): the note field, the lesson mask (a darkening
/// overlay whose material cuts a round hole), the arrow, the tip bubble and the song's progress bar.
/// </summary>
public static class GuideBattleTemplate
{
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, "GuideBattle");
        UiTree.Stretch(root, "NoteField");
        var mask = UiTree.Stretch(root, "_Image_Battle_Mask");
        var image = mask.AddComponent<Image>();
        image.Color = new Color(0.03f, 0.01f, 0.08f, 0.78f);
        image.RaycastTarget = false;
        image.Material = new Material { Name = "GuideMask" };
        mask.SetActive(false);
        var arrow = KitUi.Icon(root, "_Image_Arrow", theme, "swipe_arrow", 110);
        arrow.SetActive(false);
        var tips = KitUi.Panel(root, "_Image_Tips", theme, "tip", 420, 120, raycast: false);
        var text = UiTree.Rect(tips, "_Text_Tips", 380, 100);
        var label = text.AddComponent<Text>();
        label.FontSize = theme.BodySize + 6;
        label.Color = theme.Text;
        label.Alignment = UiAlignment.MiddleCenter;
        label.RaycastTarget = false;
        KitUi.Bold(label);
        tips.SetActive(false);
        var track = KitUi.Panel(root, "_Image_GameSlider", theme, "bar_track", 931, 28, 0, -490, raycast: false);
        var fill = KitUi.Panel(track, "_Image_GameSlider", theme, "bar_pink", 915, 14, raycast: false).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        root.AddComponent<GuideBattle>();
        return root.Hidden();
    }
}
