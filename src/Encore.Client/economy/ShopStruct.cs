namespace Encore;

/// <summary>The shop's tabs, corner labels, limit kinds, currencies and cart modes.</summary>
public class ShopStruct
{
    /// <summary>The big tabs of the shop screen.</summary>
    public enum ShopBigType : byte
    {
        eRecommend = 0,
        eCloth = 1,
        eAccessories = 2,
        eProps = 3,
    }

    /// <summary>The small tabs of the clothes tab.</summary>
    public enum ShopClothType : byte
    {
        eAll = 0,
        eHair = 1,
        eCoat = 2,
        ePant = 3,
        eShoes = 4,
        eSuit = 5,
        eHand = 6,
        eHead = 7,
        eSock = 8,
    }

    /// <summary>The small tabs of the accessories tab.</summary>
    public enum ShopAccessoriesType : byte
    {
        eAll = 0,
        eHat = 1,
        eFace = 2,
        eEar = 3,
        efinger = 4,
        eNeck = 5,
        eTail = 6,
        eWing = 7,
        eHolding = 8,
        eArm = 9,
        eSpecial = 10,
    }

    /// <summary>The small tabs of the props tab.</summary>
    public enum ShopPropsType : byte
    {
        eAll = 0,
        eMaterial = 1,
        eShard = 2,
        eGift = 3,
    }

    /// <summary>The mall section of a good, the shop table's <c>shopType</c> (4 is the normal shop, with no page).</summary>
    public enum ShopRecommendType : byte
    {
        eHot = 1,
        eGiftBox = 2,
        eVip = 3,
        eOther = 4,
    }

    /// <summary>A good's corner label, the shop table's <c>shopMark</c>; other values show none.</summary>
    public enum ShopItemLablesType : byte
    {
        eNew = 1,
        eHot = 2,
    }

    /// <summary>A good's purchase-limit period, the shop table's <c>limitCountType</c> (0 is no limit).</summary>
    public enum ShopLimitBuyType : byte
    {
        eDayLimit = 1,
        eWeekLimit = 2,
        eLasting = 3,
        eFullService = 4,
    }

    /// <summary>The currency of a price, the shop table's <c>priceItemId</c>.</summary>
    public enum ShopMoneyTypeId
    {
        eDiamond = 1,
        eBindDiamond = 2,
        eGold = 3,
    }

    /// <summary>The mode of the clothes cart.</summary>
    public enum ShopClothCartType : byte
    {
        eBuy = 0,
        eGiving = 1,
        eAskFor = 2,
    }
}
