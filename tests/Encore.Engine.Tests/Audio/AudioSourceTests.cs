using Encore.Engine.Audio;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioSource Source(float seconds, bool loop = false)
    {
        var source = Node.Create("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Load("tone", Sounds.Silence(seconds));
        source.Loop = loop;
        return source;
    }

    /// <summary>A source on a screen that closes gives its device voice back and makes one anew when played again;
    /// destroyed, it keeps none.</summary>
    [Fact]
    public void ASourceSwitchedOffWithItsScreenGivesItsVoiceBack()
    {
        var device = new CountingAudioDevice();
        using var t = new TestRuntime(audio: device);
        var screen = Node.Create("screen");
        var s = Source(4f);
        s.Node.SetParent(screen, false);
        s.Play();
        t.Step();
        var held = new List<int> { device.LiveVoices };

        screen.SetActive(false);
        held.Add(device.LiveVoices);
        screen.SetActive(true);
        s.Play();
        held.Add(device.LiveVoices);
        Node.Destroy(screen);
        t.Step();
        held.Add(device.LiveVoices);

        Assert.Equal([1, 0, 1, 0], held);
        Assert.Equal(2, device.VoicesMade);
    }

    [Fact]
    public void SilentSourceKeepsTimeOnTheSteppedClockThroughPauseAndSeek()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var s = Source(4f);
        Time.TimeScale = 0.5f;   // sources run on unscaled time
        s.Play();
        var seen = new List<float>();
        void Note() => seen.Add(MathF.Round(s.Time, 3));

        t.Step(5); Note();                     // 0.5
        s.Pause(); t.Step(5); Note();          // held
        s.Resume(); t.Step(2); Note();         // 0.7
        s.Time = 2.5f; Note();                 // seek
        t.Step(); Note();                      // 2.6
        s.Pitch = 2f; t.Step(); Note();        // 2.8
        s.Time = 99f; Note();                  // clamped to the clip

        Assert.Equal([0.5f, 0.5f, 0.7f, 2.5f, 2.6f, 2.8f, 4f], seen);
        Assert.Single(t.Log, e => e.Message.Contains("running silent"));
    }

    [Theory]
    [InlineData(false, 12, false, 0f)]    // 1.2 s of a 1 s clip: stopped and rewound
    [InlineData(true, 12, true, 0.2f)]    // looping: wraps
    [InlineData(false, 9, true, 0.9f)]
    public void ClipEndStopsOrWraps(bool loop, int frames, bool playing, float time)
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var s = Source(1f, loop);
        s.Play();
        t.Step(frames);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(time, s.Time, 3);
    }

    [Fact]
    public void StopRewindsAndDisablingStops()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var s = Source(3f);
        s.Play();
        t.Step(3);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        t.Step(3);
        Assert.Equal(0f, s.Time);

        s.Play();
        t.Step(2);
        s.Node.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play();   // an inactive source does not play
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ListenerVolumeIsClampedAndSourcesWithoutClipsDoNothing()
    {
        using var t = new TestRuntime();
        AudioListener.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = 0.25f;
        Assert.Equal(0.25f, AudioListener.Volume);

        var s = Node.Create("empty").AddComponent<AudioSource>();
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.IsPlaying);
    }
}
