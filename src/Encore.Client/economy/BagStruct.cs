namespace Encore;

/// <summary>The bag's shared enumerations: its tabs, item kinds and qualities, and the currencies' item ids.</summary>
public class BagStruct
{
    /// <summary>The three tabs of the bag window.</summary>
    public enum BagBigType : byte
    {
        eCloth = 0,
        eAccessories = 1,
        eProps = 2,
    }

    /// <summary>Small tabs of the clothes tab; coat (2) and trousers (3) equal their body slots.</summary>
    public enum BagClothType : byte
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

    /// <summary>Small tabs of the accessories tab.</summary>
    public enum BagAccessoriesType : byte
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

    /// <summary>Small tabs of the props tab.</summary>
    public enum BagPropsType : byte
    {
        eAll = 0,
        eMaterial = 1,
        eShard = 2,
        eGift = 3,
    }

    /// <summary>An item's kind, the item table's <c>type</c> (there is no 9; an id without a row is 0).</summary>
    public enum BagItemType : byte
    {
        eNothing = 1,
        eMoney = 2,
        eMaterial = 3,
        eShard = 4,
        eGiftPackage = 5,
        eFashion = 6,
        eChatSpeaker = 7,
        eDropShard = 8,
        eLamp = 10,
        eTitle = 11,
    }

    /// <summary>An item's quality, the item table's <c>rarity</c>; picks the frame of item cells.</summary>
    public enum BagItemQualityType : byte
    {
        eWhite = 1,
        eGreen = 2,
        eBlue = 3,
        ePurple = 4,
        eOrange = 5,
    }

    /// <summary>How long an owned item lasts.</summary>
    public enum BagTimeType : byte
    {
        eLasting = 1,
        eTimelimit = 2,
        eActivity = 3,
    }

    /// <summary>The item ids of the currencies.</summary>
    public enum MoneyTypeId
    {
        eDiamond = 1000103,
        eBindDiamond = 1000104,
        eGold = 1000105,
        ePoewr = 1000106,
    }

    /// <summary>The owned total of one item id: the uuids of its entries in list order and the sum of their counts.</summary>
    public sealed class BagItemBasicInfo
    {
        public List<long> ItemUUidList { get; } = new();
        public int ItemCount { get; set; }
    }
}
