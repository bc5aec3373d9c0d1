/*
 * Numbers the sample banks from 0, so an unset value is None.
 */
namespace OSU.Define;

public enum LegacySampleBank
{
    None = 0,
    Normal = 1,
    Soft = 2,
    Drum = 3,
}
