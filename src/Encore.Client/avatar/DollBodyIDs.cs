namespace Encore;

/// <summary>The idol piece, numbered after the body slots.</summary>
public enum E_DollIdolID : byte { eIdol = 33 }

/// <summary>The prop kinds, numbered after the idol piece.</summary>
public enum E_DollPropID : byte
{
    eBasic = 50, eSocial = 51, eGain = 52, eGift = 53, eBox = 54, eMatch = 55, eVip = 56, eDancegroup = 57, eCouple = 58,
    eParty = 59, ePlay = 60,
}
