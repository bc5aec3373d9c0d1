using Encore.Engine.Nodes;
using Encore.Engine.Particles;

namespace Encore;

/// <summary>One effect waiting for its destruction: its age, its lifetime, and its particle system's pause and play.</summary>
public sealed class EffectDelayDestroy : Entity
{
    public float m_DelayTime;
    public float m_StartTime;
    public Node m_Effect;
    public EffectManager m_Manager;

    public EffectDelayDestroy(Node effect, float delay, EffectManager manager) : base(effect)
    {
        m_Effect = effect;
        m_DelayTime = delay;
        m_Manager = manager;
        manager.EffectList?.Add(this);
    }

    /// <summary>The key the object registry holds this entry under, once registered.</summary>
    public int? RegistryKey { get; set; }

    public void Update(float time)
    {
        if (Game.GameState != GameState.Play) return;
        m_StartTime += time;
        if (m_DelayTime <= m_StartTime) DestroyEffect();
    }

    /// <summary>Destroys the effect and takes the entry out of the manager's list and the registry.</summary>
    public void DestroyEffect()
    {
        m_Manager.RemoveEffect(this);
        if (RegistryKey is { } key) ObjectManager.Instance?.RemoveObject(key);
        RegistryKey = null;
        if (m_Effect) Node.Destroy(m_Effect);
    }

    private ParticleEmitter? Particles => m_Effect ? m_Effect.GetComponentInChildren<ParticleEmitter>(includeInactive: true) : null;

    public override void Play()
    {
        if (Particles is not { } p) return;
        p.Enabled = true;
        p.Play();
    }

    // A switched-off emitter is not simulated, which holds its particles where they are.
    public override void Puase() { if (Particles is { } p) p.Enabled = false; }

    public override void Stop() => Particles?.Stop();
}
