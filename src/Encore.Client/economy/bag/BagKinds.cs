/*
 * Ties the component names stored in the bag's templates to their classes. The strings are data: a
 * class can be renamed freely, but its string must keep matching the templates, and a new
 * component of these screens needs its own line here.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The bag's and its popups' components as their templates store them.</summary>
internal static class BagKinds
{
    public static void Register()
    {
        ComponentKinds.Register<BagSimpleItem>("BagSimpleItem");
        ComponentKinds.Register<BagJumpItem>("BagJumpItem");
        ComponentKinds.Register<GeneralRewardPanel>("GeneralRewardPanel");
        ComponentKinds.Register<ItemDetailPanel>("ItemDetailPanel");
        ComponentKinds.Register<BagItem>("BagItem");
        ComponentKinds.Register<BagShowList>("BagShowList");
        ComponentKinds.Register<BagTipsPanel>("BagTipsPanel");
        ComponentKinds.Register<BagLampTipPanel>("BagLampTipPanel");
        ComponentKinds.Register<UIBagPanel>("UIBagPanel");
        ComponentKinds.Register<UISendFlowerPanel>("UISendFlowerPanel");
    }
}
