/*
 * Binds the component names used by the recharge, first-recharge and star-bible templates to their
 * C# classes. Where a class has stored fields, the registration also names each one and supplies a
 * getter and a setter for it. Registration only records these pairs, and the screens' own code
 * later uses the values.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The recharge, first-recharge and star-bible screens' components that their templates store; prices, colours and cell templates come with them.</summary>
internal static class RechargeKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UIRechargePanel>("UIRechargePanel");
        // Price is declared on the base class ProDuctInfo, but the kind is registered for the
        // derived type that the cells carry.
        ComponentKinds.Register<IOS.IOSProDuctInfo>("IOSProDuctInfo", f => f.Add("price", c => c.Price, (c, v) => c.Price = v));
        ComponentKinds.Register<UITopRecharge>("UITopRecharge");
        ComponentKinds.Register<Buy_Diamond_UI>("Buy_Diamond_UI");
        ComponentKinds.Register<UIFristRechargePanel>("UIFristRechargePanel", f => f
            .Add("tier", c => c.m_LevelItemPre!, (c, v) => c.m_LevelItemPre = v)
            .Add("reward", c => c.m_RewardItemPre!, (c, v) => c.m_RewardItemPre = v));
        ComponentKinds.Register<FristRechargeItem>("FristRechargeItem", f => f
            .Add("light", c => c.m_LightColor, (c, v) => c.m_LightColor = v)
            .Add("deep", c => c.m_DeepColor, (c, v) => c.m_DeepColor = v)
            .Add("lineLight", c => c.m_LineLightColor, (c, v) => c.m_LineLightColor = v)
            .Add("lineDeep", c => c.m_LineDeepColor, (c, v) => c.m_LineDeepColor = v));
        // The two cell templates are taken as given, while a null colour array becomes an empty
        // one, so these three fields are not set to null through this path.
        ComponentKinds.Register<UISatrBiblePanel>("UISatrBiblePanel", f => f
            .Add("level", c => c.m_LevelItemPre!, (c, v) => c.m_LevelItemPre = v)
            .Add("group", c => c.m_TaskGroupItemPre!, (c, v) => c.m_TaskGroupItemPre = v)
            .Add("titleBG", c => c.m_TitleBGColor, (c, v) => c.m_TitleBGColor = v ?? [])
            .Add("titleText", c => c.m_TitleTextColor, (c, v) => c.m_TitleTextColor = v ?? [])
            .Add("superBG", c => c.m_SuperBGColor, (c, v) => c.m_SuperBGColor = v ?? []));
        ComponentKinds.Register<StarBibleLevelItem>("StarBibleLevelItem");
        ComponentKinds.Register<StarBibleTaskItem>("StarBibleTaskItem");
        ComponentKinds.Register<StarBibleSimpleItem>("StarBibleSimpleItem");
    }
}
