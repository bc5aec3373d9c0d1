using Encore.Engine.Loop;

namespace Encore.Engine.Audio;

/// <summary>
/// The runtime's sound: opens the backend's device when the first source plays (or reports, once, that it runs
/// silent), and at the start of each frame, before Update, moves every playing source on by the unscaled delta and
/// places its position on the input clock.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly RegisteredList<AudioSource> _playing = new();
    private float _listenerVolume = 1f;

    private AudioSystem(Runtime runtime)
    {
        try { Device = (runtime.Backend as IAudioBackend)?.OpenAudio(runtime.Log); }
        catch (Exception e)
        {
            runtime.Log.Error($"the sound device failed to open: {e.Message}");
            Device = null;
        }
        if (Device is null) runtime.Log.Info("audio: no sound device; running silent, sources keep time on the unscaled clock");
        else runtime.Quitting += Device.Dispose;
    }

    public static AudioSystem For(Runtime runtime) =>
        RuntimeSystems.GetOrAdd(runtime, FramePhase.Input, static rt => new AudioSystem(rt));

    /// <summary>The device sound goes to, or null when silent.</summary>
    public IAudioDevice? Device { get; }

    public bool IsSilent => Device is null;

    public int PlayingCount => _playing.Count;

    /// <summary>Scales every sound, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            Device?.SetMasterVolume(_listenerVolume);
        }
    }

    internal void Add(AudioSource s) => _playing.Add(s);

    internal void Remove(AudioSource s) => _playing.Remove(s);

    public void Run(Runtime runtime)
    {
        float dt = runtime.Clock.UnscaledDeltaTime;
        var items = _playing.Begin();
        try
        {
            foreach (var s in items) s?.Advance(dt);
        }
        finally { _playing.End(); }
        try { Device?.Update(); }
        catch (Exception e) { runtime.Log.Error($"the sound device failed: {e.Message}"); }
        double read = runtime.Input.ReadTime;
        items = _playing.Begin();
        try
        {
            foreach (var s in items) s?.PlaceOnClock(read, Device is null ? read : runtime.Backend.InputClock);
        }
        finally { _playing.End(); }
    }
}

/// <summary>The listener of the current runtime: one volume over every sound.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => Runtime.CurrentOrNull is { } rt ? AudioSystem.For(rt).ListenerVolume : 1f;
        set { if (Runtime.CurrentOrNull is { } rt) AudioSystem.For(rt).ListenerVolume = value; }
    }
}
