using Encore.Engine.Nodes;

namespace Encore;

/// <summary>A marker on authored texts that take part in localisation.</summary>
public sealed class UITextLocalization : Behaviour
{
}
