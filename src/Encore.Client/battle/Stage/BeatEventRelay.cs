using Encore.Engine.Audio;
using Encore.Engine.Nodes;

namespace Encore.Client.Battle;

/// <summary>
/// The stage's beat-event relay: a battle screen makes it its beat detector's callback, and it passes each beat on to
/// every <see cref="StageBeatEffect"/> under the stage's roots, which decide what the beat does to them. It counts what
/// it has relayed, by kind.
/// </summary>
public sealed class BeatEventRelay : Behaviour, IBeatEventReceiver
{
    private readonly List<StageBeatEffect> _effects = new(32);
    private readonly int[] _counts = new int[4];
    private bool _found;

    public int Relayed(BeatKind kind) => _counts[(int)kind];

    public void OnBeat(BeatKind kind, float time, float strength)
    {
        _counts[(int)kind]++;
        if (!_found) Find();
        foreach (var effect in _effects)
            if (effect && effect.Listen == kind) effect.Strike(strength);
    }

    // The effects of the stage this relay stands in: every root of its scene.
    private void Find()
    {
        _found = true;
        _effects.Clear();
        if (Node.Scene is not { } scene) return;
        foreach (var root in scene.Roots)
            _effects.AddRange(root.GetComponentsInChildren<StageBeatEffect>(includeInactive: true));
    }

    /// <summary>The relay in the loaded scenes, if any stage carries one.</summary>
    public static BeatEventRelay? FindLoaded(Encore.Engine.Runtime runtime)
    {
        foreach (var scene in runtime.Scenes.AllLoaded())
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<BeatEventRelay>() is { } relay) return relay;
        return null;
    }
}
