namespace Encore.Client.Rooms.Casual;

/// <summary>The wait room's casual games: their dialogs, the displays over the dolls and the input mask.</summary>
public sealed partial class CasualMiniGameMenu
{
    private sealed class Shared { public CasualMiniGameMenu? Instance; }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    /// <summary>The menu created last in this runtime.</summary>
    public static CasualMiniGameMenu? instance { get => s_shared.Value!.Instance; private set => s_shared.Value!.Instance = value; }

    /// <summary>The player's own couple action is running.</summary>
    public bool isCoupleActionState { get; private set; }
}
