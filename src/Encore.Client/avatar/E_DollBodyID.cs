namespace Encore;

/// <summary>
/// The body slots a doll wears one piece in. A member's name, lower-cased and without its leading "e", is the
/// slot's part name that begins every part model name. Numbers 20 to 24 have no slot.
/// </summary>
public enum E_DollBodyID : byte
{
    eHair = 1,
    eCoat = 2,
    ePant = 3,
    eShoes = 4,
    eSuit = 5,
    eHand = 6,
    eHead = 7,
    eShirt = 8,
    eSock = 9,
    eHat = 10,
    eFace = 11,
    eWing = 12,
    eLeftcane = 13,
    eRightcane = 14,
    eShoulder = 15,
    eWrist = 16,
    eHip = 17,
    eArm = 18,
    eLeg = 19,
    eNeck = 25,
    eEar = 26,
    eLeftfinger = 27,
    eRightfinger = 28,
}
