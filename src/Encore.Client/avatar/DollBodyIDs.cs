namespace Encore;

/// <summary>The body slots; a member's name, lower-cased without its leading "e", begins every part model name.</summary>
public enum E_DollBodyID : byte
{
    eHair = 1, eCoat = 2, ePant = 3, eShoes = 4, eSuit = 5, eHand = 6, eHead = 7, eShirt = 8, eSock = 9, eHat = 10,
    eFace = 11, eWing = 12, eLeftcane = 13, eRightcane = 14, eShoulder = 15, eWrist = 16, eHip = 17, eArm = 18, eLeg = 19,
    eNeck = 25, eEar = 26, eLeftfinger = 27, eRightfinger = 28,
}

/// <summary>The idol piece, numbered after the body slots.</summary>
public enum E_DollIdolID : byte { eIdol = 33 }

/// <summary>The prop kinds, numbered after the idol piece.</summary>
public enum E_DollPropID : byte
{
    eBasic = 50, eSocial = 51, eGain = 52, eGift = 53, eBox = 54, eMatch = 55, eVip = 56, eDancegroup = 57, eCouple = 58,
    eParty = 59, ePlay = 60,
}

/// <summary>The wardrobe's cloth types; coat (2) and trousers (3) equal their slot numbers.</summary>
public static class BagStruct
{
    public enum BagClothType : byte { eAll = 0, eHair = 1, eCoat = 2, ePant = 3, eShoes = 4, eSuit = 5, eHand = 6, eHead = 7, eSock = 8 }
}
