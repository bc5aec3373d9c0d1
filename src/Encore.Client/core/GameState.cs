namespace Encore;

/// <summary>The game-wide run state kept by the game object.</summary>
public enum GameState : byte
{
    Play = 0,
    Puase = 1,
    Stop = 2,
    Ready = 3,
    Sttlement = 4,
}
