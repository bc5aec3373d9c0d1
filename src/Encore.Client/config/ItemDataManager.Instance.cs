namespace Encore;

public sealed partial class ItemDataManager
{
    /// <summary>The single manager, or null before <see cref="Create"/> (screens built without tables show their keys).</summary>
    public static ItemDataManager? InstanceOrNull => _instance;

    /// <summary>Makes <paramref name="manager"/> the single instance (tests load their own tables this way).</summary>
    internal static void UseInstance(ItemDataManager? manager) => _instance = manager;
}
