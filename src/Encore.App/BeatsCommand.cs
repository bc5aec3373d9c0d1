/*
 * Reads one track file, decodes it, analyses its beats and prints a single summary line, returning
 * 0, or 1 with a message on standard error when the file cannot be read or decoded.
 */
using System.Globalization;
using Encore.Engine;
using Encore.Engine.Audio;

namespace Encore.App;

/// <summary><c>--beats FILE</c>: runs the beat detector over a track, without a window, and prints what it found.</summary>
public static class BeatsCommand
{
    public static int Run(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot read {file}: {e.Message}");
            return 1;
        }
        var clip = AudioClip.Load(Path.GetFileNameWithoutExtension(file), bytes, Logger.Fallback);
        // One pattern turns away a null clip, null samples and an empty array, so the analysis
        // gets at least one sample.
        if (clip?.Samples is not { Length: > 0 } samples)
        {
            Console.Error.WriteLine($"{file} holds no sound the game can read");
            return 1;
        }
        Console.WriteLine(Line(BeatAnalysis.Analyze(samples, clip.Channels, clip.SampleRate)));
        return 0;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine; a tempo of 128.46 prints as
    /// 128.5, and 120 as 120.
    /// </summary>
    public static string Line(BeatAnalysis beats) => string.Create(CultureInfo.InvariantCulture,
        $"beats: {beats.Count(BeatKind.Energy)} energy, {beats.Count(BeatKind.Kick)} kick, {beats.Count(BeatKind.Snare)} snare, {beats.Count(BeatKind.HiHat)} hihat; tempo {beats.Tempo:0.#} bpm");
}
