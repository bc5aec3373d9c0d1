/*
 * Registers the artist screens' component types with ComponentKinds, each under a string name, so
 * that a kind named in a screen asset can be matched to its class. Where a type takes values from
 * the asset, a field list follows that pairs an asset field name with a getter and a setter for
 * one member. Register has to run before such assets are read.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The artist screens' component kinds and the fields their screen assets set.</summary>
internal static class ArtistComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UIArtistPanel>("UIArtistPanel");
        // The strings are the names on the asset side, so changing one here breaks the match,
        // while renaming the C# member does not. The ! only quiets the compiler: a getter can
        // still return null while its member is unset.
        ComponentKinds.Register<ArtistInfomationDialog>("ArtistInfomationDialog", f => f
            .Add("skillItem", c => c.m_SkillItemTemplate!, (c, v) => c.m_SkillItemTemplate = v)
            .Add("spriteMusic", c => c.m_SpriteMusic!, (c, v) => c.m_SpriteMusic = v)
            .Add("spriteDance", c => c.m_SpriteDance!, (c, v) => c.m_SpriteDance = v)
            .Add("spritePerform", c => c.m_SpritePerform!, (c, v) => c.m_SpritePerform = v));
        // ArtistInfoDialog below uses the same six keys for members of its own, so a key changed
        // here has to be considered there too.
        ComponentKinds.Register<ArtistStarLevItem>("ArtistStarLevItem", f => f
            .Add("star", c => c.m_SpriteStar!, (c, v) => c.m_SpriteStar = v)
            .Add("green", c => c.m_SpriteStarGreen!, (c, v) => c.m_SpriteStarGreen = v)
            .Add("blue", c => c.m_SpriteStarBlue!, (c, v) => c.m_SpriteStarBlue = v)
            .Add("purple", c => c.m_SpriteStarPurpel!, (c, v) => c.m_SpriteStarPurpel = v)
            .Add("red", c => c.m_SpriteStarRed!, (c, v) => c.m_SpriteStarRed = v)
            .Add("yellow", c => c.m_SpriteStarYellow!, (c, v) => c.m_SpriteStarYellow = v));
        ComponentKinds.Register<ArtistSkillItem>("ArtistSkillItem");
        ComponentKinds.Register<ArtistSkillInfomationDialog>("ArtistSkillInfomationDialog");
        ComponentKinds.Register<ArtistUpStarDialog>("ArtistUpStarDialog");
        ComponentKinds.Register<ArtistUpStarSucceedDialog>("ArtistUpStarSucceedDialog");
        // Key and member differ in wording for the last entry: spriteScore sets
        // m_ArtistScorePercent.
        ComponentKinds.Register<ArtistUpgradeDialog>("ArtistUpgradeDialog", f => f
            .Add("skillItem", c => c.m_SkillItemTemplate!, (c, v) => c.m_SkillItemTemplate = v)
            .Add("spriteMusic", c => c.m_SpriteMusic!, (c, v) => c.m_SpriteMusic = v)
            .Add("spriteDance", c => c.m_SpriteDance!, (c, v) => c.m_SpriteDance = v)
            .Add("spritePerform", c => c.m_SpritePerform!, (c, v) => c.m_SpritePerform = v)
            .Add("spriteScore", c => c.m_ArtistScorePercent!, (c, v) => c.m_ArtistScorePercent = v));
        ComponentKinds.Register<ArtistUpgradeSucceedDialog>("ArtistUpgradeSucceedDialog");
        ComponentKinds.Register<ArtistStarroadDialog>("ArtistStarroadDialog", f => f
            .Add("skinItem", c => c.m_SkinItemTemplate!, (c, v) => c.m_SkinItemTemplate = v));
        ComponentKinds.Register<ArtistSkinItem>("ArtistSkinItem");
        ComponentKinds.Register<InformationArtistDialog>("InformationArtistDialog");
        ComponentKinds.Register<ArtistInfoDialog>("ArtistInfoDialog", f => f
            .Add("star", c => c.m_SpriteStar!, (c, v) => c.m_SpriteStar = v)
            .Add("green", c => c.m_SpriteStarGreen!, (c, v) => c.m_SpriteStarGreen = v)
            .Add("blue", c => c.m_SpriteStarBlue!, (c, v) => c.m_SpriteStarBlue = v)
            .Add("purple", c => c.m_SpriteStarPurpel!, (c, v) => c.m_SpriteStarPurpel = v)
            .Add("red", c => c.m_SpriteStarRed!, (c, v) => c.m_SpriteStarRed = v)
            .Add("yellow", c => c.m_SpriteStarYellow!, (c, v) => c.m_SpriteStarYellow = v));
    }
}
