namespace Encore;

/// <summary>
/// Static helpers every screen uses: money checks and recharge prompts, picture and item-slot loading, head
/// photos, text width and the current server time. Split by concern into partial files.
/// </summary>
public static partial class PublicTools
{
    /// <summary>Puts back every cached picture and portrait (a fresh game, or a test).</summary>
    internal static void Reset()
    {
        ArraySprite = null;
        HeadPhotosDic.Clear();
        portrait_boy = null;
        portrait_girl = null;
        tempsprite = null;
        s_latestLoad.Clear();
    }
}
