// The local game and resource server grows with the client's features; until the transport lands it only starts and stops.
Console.WriteLine("Encore local server: no listeners yet");
return 0;
