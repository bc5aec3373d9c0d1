/*
 * Connection states; NetWorkManager.GetState also answers Disconnected when it has no client.
 */
namespace Encore;

public enum NetState
{
    Connecting = 0,
    Connected = 1,
    Disconnected = 2,
}
