using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// An object standing in the 3D scene (a doll, a timed effect): its scene object, its id, and its place given in world
/// terms or as a screen point of the model camera (x, y in pixels from the top left, z the distance from the camera).
/// </summary>
public abstract class Entity : IEntity
{
    protected Entity() { }

    protected Entity(Node? obj) => ObjEntity = obj;

    public Node? ObjEntity { get; protected set; }

    public long EntityID { get; set; }

    public abstract void Play();
    public abstract void Puase();
    public abstract void Stop();

    public virtual Vector3 ScreenPosistion
    {
        get => ObjEntity is { } o && ModelCamera is { } c ? c.WorldToScreenPoint(o.Position) : Vector3.Zero;
        set { if (ObjEntity is { } o) o.Position = ScreenToWorld(value); }
    }

    public virtual Vector3 WordPosition
    {
        get => ObjEntity?.Position ?? Vector3.Zero;
        set { if (ObjEntity is { } o) o.Position = value; }
    }

    public virtual Vector3 EulerAngles
    {
        get => ObjEntity?.EulerAngles ?? Vector3.Zero;
        set { if (ObjEntity is { } o) o.EulerAngles = value; }
    }

    /// <summary>A screen point of the model camera as a world point; without that camera, the point itself.</summary>
    protected static Vector3 ScreenToWorld(Vector3 screen) =>
        ModelCamera is { } c ? c.ScreenToWorldPoint(screen) : screen;

    private static Encore.Engine.Rendering.Camera? ModelCamera =>
        CameraManager.Instance?.ModelCamera is { IsDestroyed: false } c ? c : null;
}
