using Encore.Engine.Nodes;

namespace Encore.Engine.Ui;

/// <summary>Clips everything below its node (itself included) to its rectangle, for drawing and for the pointer.
/// Masks inside masks clip to the overlap.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the mask node's own graphic is drawn (it still clips when hidden).</summary>
    public bool ShowMaskGraphic { get => _showMaskGraphic; set => UiSystem.SetListed(this, ref _showMaskGraphic, value); }

    private bool _showMaskGraphic = true;
}
