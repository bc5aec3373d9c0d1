/*
 * Drives SoundMnager through its music and effect calls with clips made in memory and time moved
 * by hand, 0.1 s a step. The constructor replaces the static ClipLoader with one that notes each
 * path in _loads and answers at once, unless the test has put an unfinished task for that path in
 * _pending. Tests change _settings and the Package volumes, then read the outcome from the current
 * music source, the effect sources or the logged errors.
 */
using Encore.Engine.Audio;
using Encore.Testing;

namespace Encore.Client.Tests.Core.Sound;

public sealed class SoundMnagerTests : IDisposable
{
    private readonly TestRuntime _t = new(frameDelta: 0.1f);
    private readonly List<string> _loads = new();
    /// <summary>
    /// A path entered here keeps its load open until the test calls SetResult, so the entry must
    /// exist before the play call that asks for it.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource<AudioClip?>> _pending = new();
    private readonly SoundMnager _sound = new();
    private readonly SetupData _settings = new();

    public SoundMnagerTests()
    {
        _sound.Settings = () => _settings;
        SoundMnager.ClipLoader = path =>
        {
            _loads.Add(path);
            if (_pending.TryGetValue(path, out var wait)) return wait.Task;
            return Task.FromResult(path.Contains("missing") ? null : Clip(path));
        };
    }

    public void Dispose()
    {
        SoundMnager.ResetInstance();
        _t.Dispose();
    }

    /// <summary>
    /// A thousand zero samples stand for one second, so the default clip has 10000 and does not run
    /// out within the steps taken here.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 10f) =>
        new(name, AudioFormat.Wav, [], 1, 1000, (long)(seconds * 1000), new float[(int)(seconds * 1000)]);

    private AudioSource Music => _sound.GetCurrentAudioSource();

    [Fact]
    public async Task MusicSwitchedOffStartsSilentUntilTheHomeMusicIsReplayed()
    {
        _settings.SoundBGM = false;
        // With music switched off the clip is still loaded and started, only at volume 0.
        await _sound.PlayBGM(SoundMnager.LoginMusic, true);
        Assert.Equal(SoundMnager.LoginMusic, Music.Clip!.Name);
        Assert.True(Music.IsPlaying);
        Assert.Equal(0f, Music.Volume);

        _settings.SoundBGM = true;              // the settings screen replays when music is switched back on
        _sound.RePlaySoundBGM();
        // RePlaySoundBGM is not awaited, so a frame is run before its result is checked.
        _t.Step();
        Assert.Equal(SoundMnager.HomeMusic, Music.Clip!.Name);
        Assert.True(Music.Loop);
        Assert.Equal(1f, _sound.Package.MusicVolume);
    }

    [Theory]
    [InlineData(false, 1f, 1f, "sound/sound_button_common", false)]
    [InlineData(true, 0f, 1f, "sound/sound_button_common", false)]
    [InlineData(true, 1f, 0f, "sound/sound_button_common", false)]
    [InlineData(true, 1f, 1f, "", false)]
    [InlineData(true, 1f, 1f, "sound/missing", true)]
    [InlineData(true, 1f, 1f, "sound/sound_button_common", true)]
    public async Task EffectsLoadOnlyWhenTheyCanBeHeard(bool on, float effects, float master, string path, bool loads)
    {
        _settings.SoundFx = on;
        _sound.Package.EffectsVolume = effects;
        _sound.Package.MasterVolume = master;
        await _sound.PlaySFX(path);
        // A switched-off setting, a zero volume or an empty path has to stop the call before it
        // reaches the loader. A missing clip gets as far as the loader, then plays nothing and
        // logs no error.
        Assert.Equal(loads ? [path] : [], _loads);
        Assert.Equal(loads && !path.Contains("missing") ? 1 : 0, _sound.Package.Effects.Count(e => e.IsPlaying));
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public async Task TheLatestMusicRequestWinsOverASlowerEarlierLoad()
    {
        var slow = _pending["sound/bgm_slow"] = new TaskCompletionSource<AudioClip?>();
        // Awaiting this call here would hang, because its clip arrives only at SetResult, after
        // the home music has started.
        var first = _sound.PlayBGM("sound/bgm_slow", true);
        await _sound.PlayBGM(SoundMnager.HomeMusic, true);
        slow.SetResult(Clip("sound/bgm_slow"));
        await first;
        Assert.Equal(SoundMnager.HomeMusic, Music.Clip!.Name);

        var late = _pending["sound/bgm_late"] = new TaskCompletionSource<AudioClip?>();
        var third = _sound.PlayBGM("sound/bgm_late", true);
        _sound.StopAll();                       // a stop is a later request too
        late.SetResult(Clip("sound/bgm_late"));
        await third;
        Assert.False(Music.IsPlaying);
    }

    [Fact]
    public async Task AMissingMusicClipIsLoggedAndTheCurrentMusicGoesOn()
    {
        await _sound.PlayBGM(SoundMnager.HomeMusic, true);
        await _sound.PlayBGM("sound/bgm_missing", true);
        // Unlike a missing effect, missing music is reported, and the source keeps its old clip.
        Assert.Contains("PlayBGM 却少sound/bgm_missing", _t.Errors);
        Assert.Equal(SoundMnager.HomeMusic, Music.Clip!.Name);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void MutingTheMusicKeepsItsPlaceAndBattleMusicPlaysOnceAtFullVolume()
    {
        _settings.SoundBGM = false;
        _sound.PlayBattelMusic(Clip("battle"));
        // Battle music starts at full volume even though SoundBGM is off.
        Assert.Equal(1f, Music.Volume);
        Assert.False(Music.Loop);
        _t.Step(10);
        _sound.PauseSoundBGM();
        Assert.Equal(0f, Music.Volume);
        _t.Step(10);
        _sound.ResmeSoundBGM();
        Assert.Equal(1f, Music.Volume);
        // Ten steps before the mute and ten during it make 20 * 0.1 = 2 s. Puase below does hold
        // the clip, so ten more steps leave the time at 2.
        Assert.Equal(2f, Music.Time, 1);       // it ran on while muted

        _sound.Puase();
        _t.Step(10);
        Assert.Equal(2f, Music.Time, 1);
        _sound.Play();
        Assert.False(Music.IsPaused);
    }
}
