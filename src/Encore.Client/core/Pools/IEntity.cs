using Encore.Engine.Nodes;

namespace Encore;

/// <summary>What the entity registry needs of a live entity (a timed effect, a doll): its scene object and the
/// pause, resume and stop it shares with the game.</summary>
public interface IEntity
{
    Node? ObjEntity { get; }
    void Puase();
    void Play();
    void Stop();
}
