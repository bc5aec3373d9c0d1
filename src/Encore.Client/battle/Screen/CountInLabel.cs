using System.Globalization;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Client.Battle;

/// <summary>
/// The count-down effect's number: every frame the whole seconds left before the first note comes out, rounded up,
/// so it steps down as the music (or the pre-roll before it) goes and stops while the game pauses. Never below 1:
/// the effect is gone by the time the note is out.
/// </summary>
public sealed class CountInLabel : Behaviour
{
    private Text? _text;

    /// <summary>The seconds left before the first note comes out; none leaves the number as it is.</summary>
    public Func<float>? SecondsLeft { get; set; }

    /// <summary>The number shown for <paramref name="secondsLeft"/>.</summary>
    public static string Label(float secondsLeft) =>
        Math.Max(1, (int)MathF.Ceiling(secondsLeft - 0.0005f)).ToString(CultureInfo.InvariantCulture);

    /// <summary>What the effect reads now.</summary>
    public string Shown => (_text ??= Node.Find("Text")?.GetComponent<Text>())?.Content ?? "";

    /// <summary>Writes the number now, as it will be each frame.</summary>
    public void Refresh()
    {
        if (SecondsLeft is not { } left || (_text ??= Node.Find("Text")?.GetComponent<Text>()) is not { } text) return;
        string label = Label(left());
        if (text.Content != label) text.Content = label;
    }

    protected override void Update() => Refresh();
}
