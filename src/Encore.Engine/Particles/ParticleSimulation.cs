using Encore.Engine.Loop;

namespace Encore.Engine.Particles;

/// <summary>
/// Steps every enabled emitter of a runtime on the scaled game clock, after LateUpdate and the tweens.
/// Drawing reads <see cref="Emitters"/> and each emitter's particles.
/// </summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<ParticleEmitter> _running = new();

    private ParticleSimulation() { }

    public static ParticleSimulation For(Runtime runtime) =>
        RuntimeSystems.GetOrAdd(runtime, FramePhase.Particles, static _ => new ParticleSimulation());

    /// <summary>The enabled emitters, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Add(ParticleEmitter e) => _emitters.Add(e);

    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);

    public void Run(Runtime runtime)
    {
        float dt = runtime.Clock.DeltaTime;
        _running.Clear();
        _running.AddRange(_emitters);
        foreach (var e in _running)
        {
            if (!e.IsActiveAndEnabled) continue;
            try { e.Simulate(dt); }
            catch (Exception ex) { runtime.Log.Error($"{e.Node.Path}: the particle emitter failed: {ex}"); }
        }
    }
}
