using Encore;

namespace Encore.Client.Rooms.Casual;

/// <summary>One entry of an action list.</summary>
public sealed partial class ActionItem
{
    private sealed class Shared { public int ActionId; }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    /// <summary>The action last chosen, shared by every entry; the couple invitation notice sets it too.</summary>
    public static int actionId { get => s_shared.Value!.ActionId; set => s_shared.Value!.ActionId = value; }
}
