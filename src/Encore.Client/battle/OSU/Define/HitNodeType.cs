/*
 * Tells apart the cues that OsuFile.Decoder queues for one map.
 */
namespace OSU.Define;

public enum HitNodeType : byte
{
    Hit = 0,
    ShowTimeBegin = 1,
    DownCount = 2,
}
