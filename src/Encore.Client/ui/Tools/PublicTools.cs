using System.Runtime.CompilerServices;
using Encore.Engine;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// Static helpers every screen uses: money checks and recharge prompts, picture and item-slot loading, head
/// photos, text width and the current server time. Split by concern into partial files.
/// </summary>
public static partial class PublicTools
{
    /// <summary>The pictures made and asked for, one set per runtime (their sprites belong to its assets).</summary>
    private sealed class Pictures
    {
        public Sprite?[]? Digits;
        public readonly Dictionary<long, Sprite> HeadPhotos = new();
        public readonly HashSet<Image> PhotoImages = new();
        public bool PhotoLookPending;
        public Sprite? PortraitGirl;
        public Sprite? PortraitBoy;
        public Sprite? Latest;
        public readonly ConditionalWeakTable<EngineObject, object> LatestLoad = new();
        public readonly ConditionalWeakTable<Image, object> HiddenWhileLoading = new();
    }

    private static readonly PerRuntime<Pictures> s_pictures = PerRuntime.Of<Pictures>();

    private static Pictures P => s_pictures.Value!;

    /// <summary>Puts back every cached picture and portrait (a fresh game, or a test).</summary>
    internal static void Reset() => s_pictures.Value = null;
}
