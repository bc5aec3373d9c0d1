using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// The video background of the login screens. The game plays no video: <see cref="Show"/> is asked to show or hide
/// it and changes nothing, with or without an instance in the scene.
/// </summary>
public sealed class _VideoPlayer : Behaviour
{
    private static readonly PerRuntime<_VideoPlayer> s_instance = new();

    /// <summary>The instance woken last.</summary>
    public static _VideoPlayer? _Instance => s_instance.Value;

    /// <summary>The engine video player this would drive; there is none.</summary>
    public object? _Video;

    public static void Show(bool value) { }

    protected override void Awake()
    {
        s_instance.Value = this;
        Log.Error("_VedioPlayer");
    }

    protected override void OnDestroy() => Log.Info("_VideoPlayer destroyed");
}

/// <summary>A marker on the video's surface; it does nothing.</summary>
public sealed class _PlayerVideo : Behaviour
{
}
