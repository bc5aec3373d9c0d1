using Encore.Engine.Nodes;

namespace Encore;

/// <summary>A marker authored screens carry; it has no fields and does nothing.</summary>
public class CenterOnChild : Behaviour
{
}
