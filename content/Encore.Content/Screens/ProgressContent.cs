/*
 * Gathers the progress screens into the bundles: each panel template packs itself through the
 * packer it is given, then three atlases join the bundle "uiAtlasInfo/atlasinfo", each as a
 * picture and a sheet.
 */
using Encore.Content.Art;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;

namespace Encore.Content.Screens;

/// <summary>The task, training, achievement and activity screens, the completion toast and the atlases their rows load from.</summary>
public static class ProgressContent
{
    public static void Add(BundlePacker packer, Theme theme)
    {
        TaskPanelTemplate.Add(packer, theme);
        TopTaskTipsTemplate.Add(packer, theme);
        ActivityPanelTemplate.Add(packer, theme);
        TrainingPanelTemplate.Add(packer, theme);
        AchievementPanelTemplate.Add(packer, theme);
        var atlases = packer.Bundle("uiAtlasInfo/atlasinfo");
        AddAtlas(atlases, theme.Kit.Atlas("Training", ArtKit.TrainingBoxPictures));
        AddAtlas(atlases, theme.Kit.Atlas("achievement_1",
            ArtKit.AchievementFrames.Select(f => (f.Name, "achieve_frame_" + f.Name)).Concat(ArtKit.AchievementIcons.Select(i => (i.Name, i.Name))).ToArray()));
        // d runs from 0 to 9; 3 gives the pair ("bg_3_Ign", "month_digit_3").
        AddAtlas(atlases, theme.Kit.Atlas("lgn_0", Enumerable.Range(0, 10).Select(d => ($"bg_{d}_Ign", $"month_digit_{d}")).ToArray()));
    }

    /// <summary>
    /// Both assets go in under the texture's name, so they differ only by type.
    /// </summary>
    private static void AddAtlas(PackedBundle bundle, (Texture2D Texture, TextAsset Sheet) atlas) =>
        bundle.Add(atlas.Texture.Name, atlas.Texture).Add(atlas.Texture.Name, atlas.Sheet);
}
