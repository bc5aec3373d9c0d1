namespace Encore;

/// <summary>
/// The game's text language. The game object is declared in other files of this partial class; this part holds
/// only the language, which the localisation look-up needs before the game object exists.
/// </summary>
public partial class Game
{
    /// <summary>The engine's system-language code for Chinese.</summary>
    public const int ChineseLanguage = 6;

    private static readonly AsyncLocal<int?> s_languageOverride = new();

    /// <summary>The language texts are shown in: always Chinese in the running game.</summary>
    public static int Language => s_languageOverride.Value ?? ChineseLanguage;

    /// <summary>Switches the language for the calling flow until the returned handle is disposed (tests reach the other branches this way).</summary>
    internal static IDisposable UseLanguage(int language)
    {
        var previous = s_languageOverride.Value;
        s_languageOverride.Value = language;
        return new ScopeHandle(() => s_languageOverride.Value = previous);
    }
}
