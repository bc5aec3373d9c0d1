namespace Encore.Client.Battle;

/// <summary>
/// The count-in the battle screens show before the first note: the count-down effect for <see cref="Seconds"/>,
/// ending as the first note comes out (the battle releases a note <see cref="NoteLead"/> before its beat), so no note
/// is on the field, judged, missed or counted while the count shows. On a map whose first note comes sooner after the
/// music's start than that, the music, and the note clock that reads it, wait: the count starts at once and the music
/// <see cref="PreRoll"/> seconds later, so the song, the notes and the count stay together.
/// </summary>
/// <param name="Lead">Whole seconds of music before the count starts (the count then ends up to a second early).</param>
/// <param name="PreRoll">Seconds of count before the music starts; 0 when the first note leaves room for the count.</param>
public readonly record struct BattleCountIn(int Lead, float PreRoll)
{
    /// <summary>Seconds of music at which the first note comes out (0 for a note due within the first second, or none).</summary>
    public float FirstOut { get; init; }

    /// <summary>How long the count-down effect shows.</summary>
    public const float Seconds = 6f;

    /// <summary>How long before its beat the battle releases a note.</summary>
    public const float NoteLead = 1f;

    /// <summary>The count-in of a map whose first note is at <paramref name="firstNoteMs"/>; a map without notes counts in at once and waits for nothing.</summary>
    public static BattleCountIn For(float? firstNoteMs)
    {
        if (firstNoteMs is not { } first) return new BattleCountIn(0, 0f);
        // A note due within the first second comes out as the music starts.
        float firstOut = MathF.Max(0f, first / 1000f - NoteLead);
        float start = firstOut - Seconds;
        return (start >= 0f ? new BattleCountIn((int)start, 0f) : new BattleCountIn(0, -start)) with { FirstOut = firstOut };
    }

    /// <summary>
    /// Seconds left before the first note comes out: by the music's play time once the music has started
    /// (<paramref name="musicSeconds"/>), else by the pre-roll still to wait before it starts.
    /// </summary>
    public float SecondsLeft(float? musicSeconds, float untilMusic) =>
        musicSeconds is { } played ? FirstOut - played : MathF.Max(0f, untilMusic) + FirstOut;


    /// <summary>The count-in of <paramref name="battle"/>'s map, by the first note still to come.</summary>
    public static BattleCountIn Of(BattlePaopao? battle) =>
        For(battle?.OsuBeatMap?.HitObjectQueue is { Count: > 0 } queue ? queue.Peek().StartTime : null);

    /// <summary>The pre-roll in whole milliseconds, as the screens wait it.</summary>
    public int PreRollMs => (int)MathF.Ceiling(PreRoll * 1000f);
}
