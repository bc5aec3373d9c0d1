namespace Encore.Client.Battle;

/// <summary>A battle with its dolls on the stage and the operations the battle manager and the screens call.</summary>
public abstract class BattleBase : BattleParameter
{
    /// <summary>The room dancers' dolls by player id.</summary>
    public Dictionary<long, IBattleDoll>? BattleArtistDollDic { get; protected set; } = new(5);

    /// <summary>The artists standing beside the player in a story battle.</summary>
    public List<IBattleDoll>? BattlePlotArtistDollList { get; protected set; } = new(4);

    public abstract void StartGame();

    public abstract void EndGame();

    public abstract void Update(float time);

    public abstract void Pause();

    public abstract void Play();

    public abstract void Stop();

    public abstract void Destroy();
}
