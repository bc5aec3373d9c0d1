namespace Encore.Engine.Nodes;

/// <summary>
/// A component told when something below it may need laying out again. <see cref="SubtreeChanged"/>: the tree's
/// shape changed (a node of its subtree, or its own, is added, removed, moved, reordered or switched on or off, a
/// component there is added, removed, enabled or disabled; <see cref="Node.SubtreeChanged"/>).
/// <see cref="SizeChanged"/>: a size, or something a size is worked out from, changed on one node and nothing else
/// (<see cref="Node.SizeChanged"/>), so only the part of the tree that can follow from it needs laying out.
/// </summary>
internal interface ISubtreeWatcher
{
    /// <param name="from">The node whose subtree changed shape (the parent of a node taken away).</param>
    void SubtreeChanged(Node from);

    /// <param name="from">The node whose size or size source changed.</param>
    /// <param name="rect">Its rectangle itself changed (not only something its size is read from).</param>
    void SizeChanged(Node from, bool rect);
}
