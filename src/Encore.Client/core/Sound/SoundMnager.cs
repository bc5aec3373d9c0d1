using Encore.Engine;
using Encore.Engine.Audio;

namespace Encore;

/// <summary>
/// The manager every screen plays music and sound effects through. It adds the player's two switches from the
/// settings (music on, effects on) to the sound package and loads clips by asset path. The music switch only
/// ever lowers the music volume; it comes back to 1 through <see cref="ResmeSoundBGM"/>,
/// <see cref="PlayBattelMusic"/> and <see cref="RePlaySoundBGM"/>. The latest music request wins: a clip that
/// finishes loading after a later request (or a stop) is dropped.
/// </summary>
public sealed class SoundMnager : BaseManager
{
    public const string HomeMusic = "sound/bgm_home";
    public const string LoginMusic = "sound/bgm_login";

    private int _musicRequest;

    private sealed class Statics
    {
        public SoundMnager? Instance;
        public Func<string, Task<AudioClip?>> ClipLoader = static _ => Task.FromResult<AudioClip?>(null);
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    public static SoundMnager? Instance { get => s_statics.Value!.Instance; private set => s_statics.Value!.Instance = value; }

    /// <summary>Loads an audio clip by asset path; none when there is no such clip.</summary>
    public static Func<string, Task<AudioClip?>> ClipLoader { get => s_statics.Value!.ClipLoader; set => s_statics.Value!.ClipLoader = value; }

    public SoundPackage Package { get; } = new();

    /// <summary>The settings the switches come from (the game object's, by default).</summary>
    public Func<SetupData?> Settings { get; set; } = static () => Game.Instance is { } g && g ? g.AppSetupData : null;

    public static SoundMnager Create() => Instance = new SoundMnager();

    public override Task<bool> Init()
    {
        IsLoad = true;
        return Task.FromResult(true);
    }

    public override void Destroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private bool MusicOn => Settings()?.SoundBGM ?? true;

    private bool EffectsOn => Settings()?.SoundFx ?? true;

    public void PlayBGM(AudioClip Clip, bool loop)
    {
        _musicRequest++;
        StartMusic(Clip, loop);
    }

    /// <summary>Loads the clip at <paramref name="soundStr"/> and plays it as music, unless a later request came first.</summary>
    public async Task PlayBGM(string soundStr, bool loop)
    {
        int request = ++_musicRequest;
        if (!MusicOn) Package.MusicVolume = 0f;
        if (string.IsNullOrEmpty(soundStr)) return;
        var clip = await Load(soundStr);
        if (request != _musicRequest) return;
        if (clip is null)
        {
            Log.Error("PlayBGM 却少" + soundStr);
            return;
        }
        StartMusic(clip, loop);
    }

    private void StartMusic(AudioClip clip, bool loop)
    {
        if (!MusicOn) Package.MusicVolume = 0f;
        Package.PlayMusic(clip, loop);
    }

    public void PlayBattelMusic(AudioClip Clip)
    {
        _musicRequest++;
        Package.MusicVolume = 1f;
        Package.PlayMusic(Clip, false);
    }

    private bool EffectsAudible => EffectsOn && Package.MasterVolume > 0f && Package.EffectsVolume > 0f;

    public void PlaySFX(AudioClip clip)
    {
        if (EffectsAudible) Package.PlayEffect(clip);
    }

    /// <summary>Loads the clip at <paramref name="sfxStr"/> and plays it once; a missing clip is skipped.</summary>
    public async Task PlaySFX(string sfxStr)
    {
        if (!EffectsAudible || string.IsNullOrEmpty(sfxStr)) return;
        if (await Load(sfxStr) is { } clip) PlaySFX(clip);
    }

    private static async Task<AudioClip?> Load(string path)
    {
        try { return await ClipLoader(path); }
        catch (Exception e)
        {
            Log.Error($"loading the sound '{path}' failed: {e.Message}");
            return null;
        }
    }

    public void ResmeSoundBGM() => Package.MusicVolume = 1f;

    /// <summary>Mutes the music; it keeps running silently.</summary>
    public void PauseSoundBGM() => Package.MusicVolume = 0f;

    public void StopSoundBGM()
    {
        _musicRequest++;
        Package.StopMusic();
    }

    public void RePlaySoundBGM()
    {
        Package.MusicVolume = 1f;
        _ = PlayBGM(HomeMusic, true);
    }

    public void StopSFX() => Package.StopEffects();

    public void StopAll()
    {
        StopSoundBGM();
        StopSFX();
    }

    public void Puase() => Package.PauseAll();

    public void Play() => Package.ResumeAll();

    /// <summary>The music channel, for reading its clip and play position.</summary>
    public AudioSource GetCurrentAudioSource() => Package.Music;

    public void SetSoundBGMVolumeAdd() => Package.MusicVolume += 0.1f;

    public void SetSoundBGMVolumeSub() => Package.MusicVolume -= 0.1f;

    public void SetSoundSFXVolumeAdd() => Package.EffectsVolume += 0.1f;

    public void SetSoundSFXVolumeSub() => Package.EffectsVolume -= 0.1f;

    public void SetEffectPlayer(bool value) => Package.EffectsVolume = value ? 1f : 0f;

    public void Reset()
    {
        Package.CrossFadeTime = 2.5f;
        Package.ChannelCap = 50;
        StopAll();
    }

    internal static void ResetInstance()
    {
        Instance = null;
        ClipLoader = static _ => Task.FromResult<AudioClip?>(null);
    }
}
