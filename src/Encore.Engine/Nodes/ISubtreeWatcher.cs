namespace Encore.Engine.Nodes;

/// <summary>
/// A component told when something below it may need laying out again: a node of its subtree (or its own) is
/// added, removed, moved, reordered or switched on or off, a component there is added, removed, enabled or
/// disabled, or a component reports a change to its size (<see cref="Node.SubtreeChanged"/>).
/// </summary>
internal interface ISubtreeWatcher
{
    void SubtreeChanged();
}
