namespace Encore.Client.Battle;

/// <summary>
/// The battle screen's live notes, stepped by the battle manager in each battle frame just before the battle
/// releases that frame's note, so every note's clock runs on the same frame times as the music clock.
/// </summary>
public interface IBattleNoteField
{
    /// <summary>One battle frame of <paramref name="dt"/> seconds for every live note.</summary>
    void BattleFrame(float dt);
}
