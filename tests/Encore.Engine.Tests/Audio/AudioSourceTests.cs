using Encore.Engine.Audio;
using Encore.Engine.Hosting;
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

    /// <summary>A device that stalls is behind the frames' summed time: the song ends when its sound does, and a press
    /// stamped just before that end, read after it, is placed on the sound.</summary>
    [Fact]
    public void ASongCutByAStallPlaysToItsSoundsEndAndAPressBeforeTheEndIsPlacedOnTheSound()
    {
        var plan = new ClockPlan(5, FrameRate: 60, Jitter: 0.2, LateEvery: 0, LeadMs: 30, StallMs: 60, Stalls: [0.8, 1.4]);
        var backend = new ClockPlanBackend(plan);
        var dir = Directory.CreateTempSubdirectory("encore-test-").FullName;
        try
        {
            using var runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dir, LogToConsole = false, LogToFile = false });
            runtime.AdoptThread();
            runtime.MakeCurrent();
            var s = Source(2f);
            s.Play();
            double started = backend.InputClock;
            var voice = backend.Device.Voices[0];
            double end = voice.InputTimeOf(2.0), lastRead = started;
            for (int i = 0; i < 1000 && s.IsPlaying; i++)
            {
                lastRead = backend.InputClock;
                runtime.Step();
            }
            double rate = 1 + plan.Drift, frame = 1.2 / 60;
            // Not before the sound's end, though the frames had summed to the clip's length two stalls earlier.
            Assert.False(s.IsPlaying);
            Assert.True(s.Ended);
            Assert.InRange(backend.InputClock, end - 0.002, end + frame + plan.BufferMs / 1000);
            Assert.True(lastRead - started > 2.0 / rate + 0.1, $"ended {lastRead - started:0.000} s into a 2 s clip");
            // Stamped between the last frame that played and the end, the press is where the sound was; after the end,
            // the end.
            double stamp = Math.Max(lastRead, end - 0.004);
            Assert.Equal(2.0 - (end - stamp) * rate, s.TimeAt(stamp), 0.001);
            Assert.Equal(2.0, s.TimeAt(end + 1));
            Assert.Equal(0f, s.Time);
        }
        finally { Directory.Delete(dir, true); }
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
