/*
 * Numbers the curve kinds from 0, so an unset value is Catmull.
 */
namespace OSU.Define;

public enum PathType
{
    Catmull = 0,
    Bezier = 1,
    Linear = 2,
    PerfectCurve = 3,
}
