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
    }
}
