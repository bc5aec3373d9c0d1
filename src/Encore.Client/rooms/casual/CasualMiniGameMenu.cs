namespace Encore.Client.Rooms.Casual;

public sealed partial class CasualMiniGameMenu
{
    private sealed class Shared { public CasualMiniGameMenu? Instance; }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    /// <summary>The menu created last in this runtime.</summary>
    public static CasualMiniGameMenu? instance { get => s_shared.Value!.Instance; private set => s_shared.Value!.Instance = value; }

    /// <summary>The player's own couple action is running (from its start until the couple state is reset).</summary>
    public bool isCoupleActionState { get; private set; }
}
