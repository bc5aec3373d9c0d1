namespace Encore.SDK;

/// <summary>
/// The device side of the channel SDK as the bridge sees it: methods called by name with text or number arguments,
/// whose later answers arrive as messages to the receiver node "(u8sdk_callback)" on the main thread.
/// </summary>
public interface IDeviceSide
{
    /// <summary>Calls <paramref name="method"/>; throws when the device has no such method or the call fails.</summary>
    object? Call(string method, params object?[] args);

    /// <summary>Whether the device can reach a network at all (carrier data or local network).</summary>
    bool NetworkReachable { get; }

    /// <summary>Shows a long toast over the game; the game thread does not wait for it.</summary>
    void ShowToast(string text);
}
