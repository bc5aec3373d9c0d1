using Encore.Engine.Nodes;

namespace Encore.Client.Battle;

/// <summary>The effect objects a battle screen spawns; filled from its layout, never by code.</summary>
public sealed record PaopaoTouchEffect(Node? Hit, Node? Slider, Node? Hold, Node? ShowTime, Node? GameProgressStar, Node? CountDown);

/// <summary>The note objects of a battle screen, each carrying its note component.</summary>
public sealed record PaopaoTouchNode(Node Hit, Node Hold, Node Slider);

/// <summary>The judgement tips of a battle screen.</summary>
public sealed record PaopaoTouchTips(Node PERFECT, Node GOOD, Node BAD, Node MISS);
