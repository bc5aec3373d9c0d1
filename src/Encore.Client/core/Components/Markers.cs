using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Marks an object in authored content; no behaviour.</summary>
public sealed class HideObject : Behaviour { }

/// <summary>Marks an effect that any touch on the screen closes; no behaviour.</summary>
public sealed class EffectAnyTouchScreen : Behaviour { }

/// <summary>Marks a button that goes back a scene; no behaviour.</summary>
public sealed class ButtonBackScene : Behaviour { }

/// <summary>Marks a touch hint in authored content; no behaviour.</summary>
public sealed class TouchHelp : Behaviour
{
    public float runTime { get; set; } = 0.95f;
    public bool auto { get; set; }
}
