using System.Numerics;
using Encore.Engine.Audio;
using Encore.Engine.Hosting;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>
/// The bubble-note battle: plays the dance music, releases the beatmap's notes one per frame, each a second before
/// it is due, to the battle screen through <see cref="OnNodeTypeEvent"/> with its place on the screen, and pauses
/// and resumes the music and the dolls.
/// </summary>
/// <remarks>
/// States: new → <c>Stop</c>; <see cref="StartGame"/> → <c>Play</c>; <see cref="Pause"/> from <c>Play</c> →
/// <c>Puase</c>, and <see cref="Play"/> back to <c>Play</c> only from a pause it made, so a resume never restarts an
/// ended battle nor one still waiting for its start; <see cref="EndGame"/>/<see cref="Stop"/> → <c>Stop</c>.
/// Notes leave only in <c>Play</c>. Field units map to screen pixels about the screen's centre, less a margin of
/// 300 px across and 200 px down: x = x·(W−300)/500 − (W−300)/2 + 30, y = (H−200)/2 − y·(H−200)/480 − 50.
/// </remarks>
public sealed class BattlePaopao : BattleBase
{
    private AudioSource? m_AudioSource;
    private bool _pausedByUs;

    public BattlePaopao() : this(Screen.Width, Screen.Height) { }

    public BattlePaopao(int screenWidth, int screenHeight)
    {
        scale_x = (screenWidth - 300) / 500f;
        scale_y = (screenHeight - 200) / 480f;
        offset_x = (screenWidth - 300) / 2;
        offset_y = (screenHeight - 200) / 2;
    }

    /// <summary>Raised once for every released note with its screen position (pixels from the centre, y up) and <see cref="BattleParameter.Beat"/>.</summary>
    public event Action<OsuNodeObject, Vector3, float>? OnNodeTypeEvent;

    public float scale_x { get; }
    public float scale_y { get; }
    public int offset_x { get; }
    public int offset_y { get; }

    /// <summary>The music's source, taken at <see cref="StartGame"/>; the screens time their notes by it.</summary>
    public AudioSource? DanceAudioSource => m_AudioSource;

    /// <summary>Whether anything listens for released notes.</summary>
    public bool HasNoteListener => OnNodeTypeEvent is not null;

    public static bool Init(string osuFileName) => true;

    public override void StartGame()
    {
        var sound = SoundMnager.Instance;
        if (sound is not null && RoomMusicInfo.RoomMusic is { } clip) sound.PlayBattelMusic(clip);
        m_AudioSource = sound?.GetCurrentAudioSource();
        _pausedByUs = false;
        BattleState = GameState.Play;
    }

    public override void EndGame()
    {
        SoundMnager.Instance?.Play();
        BattleState = GameState.Stop;
        _pausedByUs = false;
        SoundMnager.Instance?.StopAll();
    }

    public override void Stop() => EndGame();

    public override void Update(float time)
    {
        if (BattleState == GameState.Play) CheckEveryTick();
    }

    public override void Pause()
    {
        if (BattleState != GameState.Play) return;
        BattleState = GameState.Puase;
        _pausedByUs = true;
        SoundMnager.Instance?.PauseSoundBGM();
        SetDollSpeed(0f);
    }

    public override void Play()
    {
        if (BattleState != GameState.Puase || !_pausedByUs) return;
        _pausedByUs = false;
        BattleState = GameState.Play;
        SoundMnager.Instance?.ResmeSoundBGM();
        SetDollSpeed(1f);
    }

    private void SetDollSpeed(float speed)
    {
        if (BattleArtistDollDic is { } dic)
            foreach (var doll in dic.Values) SetSpeed(doll, speed, face: true);
        if (BattlePlotArtistDollList is { } list)
            foreach (var doll in list) SetSpeed(doll, speed, face: true);
        if (Player.Instance.MainDoll is IBattleDoll main) SetSpeed(main, speed, face: false);
    }

    private static void SetSpeed(IBattleDoll doll, float speed, bool face)
    {
        if (doll.DollBodyAnimator is { } body && body) body.Speed = speed;
        if (face && doll.DollFaceAnimator is { } f && f) f.Speed = speed;
    }

    /// <summary>Releases the head note once the music has reached a second before it; at most one a frame.</summary>
    public void CheckEveryTick()
    {
        if (OsuBeatMap?.HitObjectQueue is not { Count: > 0 } queue) return;
        var head = queue.Peek();
        float now = (m_AudioSource is { } s && s ? s.Time : 0f) * 1000f;
        bool due = now >= (float)((long)head.StartTime - 1000) || ReleaseAllShortcut();
        if (!due) return;
        queue.Dequeue();
        if (OnNodeTypeEvent is not { } listeners) return;
        listeners(head, ToScreen(head.Pos1), Beat);
    }

    /// <summary>A beatmap point (units, y down) on the screen (pixels from the centre, y up).</summary>
    public Vector3 ToScreen(Vector2 pos) => new(pos.X * scale_x - offset_x + 30f, offset_y - pos.Y * scale_y - 50f, 0f);

#if DEBUG
    // Left Shift + K releases every note at once, for checking a map quickly; only development builds have it.
    private static bool ReleaseAllShortcut() => Input.GetKey(KeyCode.LeftShift) && Input.GetKey(KeyCode.K);
#else
    private static bool ReleaseAllShortcut() => false;
#endif

    /// <summary>The music's play time over its length: 0 at the start, 1 at the end.</summary>
    public float GetGameProgress()
    {
        if (m_AudioSource is not { } s || !s || s.Clip is not { Length: > 0 } clip) return 0f;
        return s.Time / clip.Length;
    }

    public override void Destroy()
    {
        OsuBeatMap?.HitObjectQueue.Clear();
        OsuBeatMap = null;
        if (BattleArtistDollDic is { } dic)
        {
            foreach (var doll in dic.Values) doll.Destroy();
            dic.Clear();
            BattleArtistDollDic = null;
        }
        if (BattlePlotArtistDollList is { } list)
        {
            foreach (var doll in list) doll.Destroy();
            list.Clear();
            BattlePlotArtistDollList = null;
        }
    }
}
