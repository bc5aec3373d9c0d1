/*
 * Ties each shop component class to the string name under which the stored template refers to it.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The shop's components as its template stores them.</summary>
internal static class ShopKinds
{
    public static void Register()
    {
        // The string is the stored name: a class may be renamed freely, but a changed string no
        // longer matches templates already saved.
        ComponentKinds.Register<UIShopPanel>("UIShopPanel");
        ComponentKinds.Register<ShopHotShowList>("ShopHotShowList");
        ComponentKinds.Register<ShopGiftBoxList>("ShopGiftBoxList");
        ComponentKinds.Register<ShopNormalList>("ShopNormalList");
        ComponentKinds.Register<ShowBuyDetails>("ShowBuyDetails");
        ComponentKinds.Register<ShopGivingAskPanel>("ShopGivingAskPanel");
        ComponentKinds.Register<ShopItem>("ShopItem");
        ComponentKinds.Register<ShopHotAdItem>("ShopHotAdItem");
        ComponentKinds.Register<ShopGiftBoxItem>("ShopGiftBoxItem");
        ComponentKinds.Register<ShopGiftBoxSingleItem>("ShopGiftBoxSingleItem");
        ComponentKinds.Register<ShopClothCartItem>("ShopClothCartItem");
        ComponentKinds.Register<ShopGivingAskItem>("ShopGivingAskItem");
        ComponentKinds.Register<ShopFriendItem>("ShopFriendItem");
        // This kind also lists four stored fields, each with a getter and a setter. The key is the
        // stored name and may differ from the member, as "maskStart" does from MaskStartPos.
        ComponentKinds.Register<PaomadengText>("PaomadengText", f => f
            .Add("speed", c => c.speed, (c, v) => c.speed = v)
            .Add("maskStart", c => c.MaskStartPos, (c, v) => c.MaskStartPos = v)
            .Add("maskEnd", c => c.MaskEndPos, (c, v) => c.MaskEndPos = v)
            .Add("maskWidth", c => c.MaskWidth, (c, v) => c.MaskWidth = v));
    }
}
