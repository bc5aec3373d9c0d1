namespace Encore.Client.Battle;

/// <summary>
/// The battle screen's live notes, stepped by the battle manager right after the battle has released this frame's
/// note, so a note released in a frame gets that frame's step and every note's clock runs on the same frame times.
/// </summary>
public interface IBattleNoteField
{
    /// <summary>One battle frame of <paramref name="dt"/> seconds for every live note.</summary>
    void BattleFrame(float dt);
}
