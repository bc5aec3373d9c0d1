using System.Numerics;

namespace Encore.Engine.Rendering;

/// <summary>
/// What the UI needs from a 3D camera: projecting world points to window pixels (origin top left, +Y down;
/// Z is the distance in front of the camera) and the ray through a window pixel. Camera-space and world-space
/// canvases use it; <see cref="Camera"/> implements it.
/// </summary>
public interface IUiCamera
{
    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>The ray from the camera through a window pixel, in world space.</summary>
    Ray ScreenPointToRay(Vector2 screen);
}
