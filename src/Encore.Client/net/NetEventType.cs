namespace Encore;

/// <summary>Events the connection queues for the main thread; connection-event handlers receive the first three.</summary>
public enum NetEventType
{
    None = 0,
    Connected = 1,
    Disconnected = 2,
    ConnectionRefused = 3,
    DataReceived = 4,
}
