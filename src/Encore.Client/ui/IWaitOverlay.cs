namespace Encore;

/// <summary>
/// The network wait overlay as the UI manager and the pointer buttons see it: a component on the scene node
/// "CanvasManager/PanelRoot/NetWating" that blocks input while it is up.
/// </summary>
public interface IWaitOverlay
{
    /// <summary>True while the overlay is up; the pointer buttons ignore input then.</summary>
    bool WaitUIShow { get; }

    /// <summary>Raises or lowers the overlay; <paramref name="immediately"/> shows its spinner at once.</summary>
    Task Show(bool value, bool immediately);
}
