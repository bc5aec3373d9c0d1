using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// The sound package under the sound manager: one music channel with its own volume and a pool of effect channels
/// (at most <see cref="ChannelCap"/>) with an effects volume, both under a master volume. The channels are audio
/// sources on the persistent node "SoundPackage", made on first use.
/// </summary>
public sealed class SoundPackage
{
    public const string HostName = "SoundPackage";

    private readonly List<AudioSource> _effects = new();
    private Node? _host;
    private AudioSource? _music;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private float _masterVolume = 1f;

    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    public float EffectsVolume
    {
        get => _effectsVolume;
        set { _effectsVolume = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    /// <summary>Seconds a change of music would fade over; music changes at once here.</summary>
    public float CrossFadeTime { get; set; } = 2.5f;

    /// <summary>Effect channels kept at most; a new effect takes the oldest channel when all are busy.</summary>
    public int ChannelCap { get; set; } = 50;

    /// <summary>The music channel (made on first use).</summary>
    public AudioSource Music => _music is { } m && m ? m : _music = MakeSource("Music");

    public IReadOnlyList<AudioSource> Effects => _effects;

    public void PlayMusic(AudioClip clip, bool loop)
    {
        var music = Music;
        music.Stop();
        music.Clip = clip;
        music.Loop = loop;
        music.Volume = _musicVolume * _masterVolume;
        music.Play();
    }

    public void StopMusic()
    {
        if (_music is { } m && m) m.Stop();
    }

    public void PlayEffect(AudioClip clip)
    {
        var channel = FreeChannel();
        channel.Clip = clip;
        channel.Loop = false;
        channel.Volume = _effectsVolume * _masterVolume;
        channel.Play();
    }

    public void StopEffects()
    {
        foreach (var e in _effects)
            if (e) e.Stop();
    }

    public void PauseAll()
    {
        foreach (var s in Sources()) s.Pause();
    }

    public void ResumeAll()
    {
        foreach (var s in Sources()) s.Resume();
    }

    private AudioSource FreeChannel()
    {
        _effects.RemoveAll(static e => !e);
        foreach (var e in _effects)
            if (!e.IsPlaying) return e;
        if (_effects.Count < Math.Max(1, ChannelCap))
        {
            var made = MakeSource("Effect" + _effects.Count);
            _effects.Add(made);
            return made;
        }
        var oldest = _effects[0];
        _effects.RemoveAt(0);
        _effects.Add(oldest);
        oldest.Stop();
        return oldest;
    }

    private IEnumerable<AudioSource> Sources()
    {
        if (_music is { } m && m) yield return m;
        foreach (var e in _effects)
            if (e) yield return e;
    }

    private void Apply()
    {
        if (_music is { } m && m) m.Volume = _musicVolume * _masterVolume;
        foreach (var e in _effects)
            if (e) e.Volume = _effectsVolume * _masterVolume;
    }

    private AudioSource MakeSource(string name)
    {
        if (_host is not { } h || !h || h.Runtime != Runtime.CurrentOrNull)
        {
            _host = Node.Create(HostName);
            Runtime.Current.Scenes.MarkPersistent(_host);
        }
        return Node.Create(name, _host).AddComponent<AudioSource>();
    }
}
