/*
 * Registers the component classes of the player card and the ranking hall under the string names
 * that stored templates and the scene use for them. Register fills the ComponentKinds table in one
 * pass, and it has to run before those templates and that scene are loaded so that their names
 * resolve. Kinds with stored fields also pass a getter and a setter for each one.
 */
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore;

/// <summary>The player card's and the ranking hall's components that their templates and scene store.</summary>
internal static class ProfileComponentKinds
{
    public static void Register()
    {
        // The strings are stored data, so renaming a class must leave its string as it is. Kinds
        // registered without a field list declare no stored fields here; UICheckTheRecord, for
        // one, finds its nodes by path instead.
        ComponentKinds.Register<UIInformationPanel>("UIInformationPanel");
        ComponentKinds.Register<InformationIDCardDialog>("InformationIDCardDialog");
        ComponentKinds.Register<UICheckTheRecord>("UICheckTheRecord");
        ComponentKinds.Register<InformationEditPlayerNameDialog>("InformationEditPlayerNameDialog");
        ComponentKinds.Register<InformationEditPlayerBirthdayDialog>("InformationEditPlayerBirthdayDialog");
        ComponentKinds.Register<InformationEditTagDialog>("InformationEditTagDialog");
        ComponentKinds.Register<MyTagItem>("MyTagItem");
        ComponentKinds.Register<InformationEditLocationDialog>("InformationEditLocationDialog");
        ComponentKinds.Register<InformationEditHeadFrameDialog>("InformationEditHeadFrameDialog");
        ComponentKinds.Register<InformationAthleticsDialog>("InformationAthleticsDialog");
        ComponentKinds.Register<UIRankingPanel>("UIRankingPanel");
        ComponentKinds.Register<RankingPlayerHUD>("RankingPlayerHUD");
        ComponentKinds.Register<RankingListContent>("RankingListContent", f => f
            .Add("platform", c => c.platform!, (c, v) => c.platform = v));
        // A null array is replaced by one of fixed length holding null sprites, so sexSprite[1]
        // then yields null instead of throwing on a missing array.
        ComponentKinds.Register<RankingItem>("RankingItem", f => f
            .Add("sexSprite", c => c.sexSprite!, (c, v) => c.sexSprite = v ?? new Sprite?[2])
            .Add("rankingTypeSprite", c => c.rankingTypeSprite!, (c, v) => c.rankingTypeSprite = v ?? new Sprite?[7]));
        // Only the two arrays get a fallback, of 2 and 8 empty slots; platform, target and
        // targetCam stay null when nothing is stored.
        ComponentKinds.Register<RankingModleManager>("RankingModleManager", f => f
            .Add("vacancy", c => c.vacancy!, (c, v) => c.vacancy = v ?? new Node?[2])
            .Add("platform", c => c.platform!, (c, v) => c.platform = v)
            .Add("target", c => c.target!, (c, v) => c.target = v)
            .Add("targetCam", c => c.targetCam!, (c, v) => c.targetCam = v)
            .Add("sprites", c => c.sprites!, (c, v) => c.sprites = v ?? new Sprite?[8])
            .Add("r", c => c.r, (c, v) => c.r = v));
        ComponentKinds.Register<LookCamera>("LookCamera");
    }
}

/// <summary>The card's athletics tab: it has no content.</summary>
public sealed class InformationAthleticsDialog : UIDialog
{
    /// <summary>
    /// The three overrides stay empty together: nothing is looked up or subscribed, so nothing has
    /// to be released.
    /// </summary>
    protected override void InitUIComponent() { }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
