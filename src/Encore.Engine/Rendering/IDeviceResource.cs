namespace Encore.Engine.Rendering;

/// <summary>What a drawing backend keeps for an engine texture, render texture or mesh (its GPU copy).
/// Disposed on the main thread when the engine object is released or changed beyond an update.</summary>
public interface IDeviceResource : IDisposable
{
}
