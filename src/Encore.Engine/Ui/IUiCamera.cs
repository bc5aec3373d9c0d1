using System.Numerics;

namespace Encore.Engine.Ui;

/// <summary>
/// What the UI needs from a 3D camera: projecting world points to window pixels (origin top left, +Y down;
/// Z is the distance in front of the camera) and the ray through a window pixel. Camera-space and world-space
/// canvases use it; the 3D camera implements it.
/// </summary>
public interface IUiCamera
{
    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>The ray from the camera through a window pixel: origin and unit direction in world space.</summary>
    (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen);
}
