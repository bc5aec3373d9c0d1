using System.Globalization;
using Encore.DrumTracks;

// Writes drum tracks of known tempo and drum times, to try the beat detector on (Encore.App --beats FILE):
// dotnet run --project tools/Encore.DrumTracks -- OUTPUT_FOLDER [BPM ...]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Encore.DrumTracks OUTPUT_FOLDER [BPM ...]");
    return 1;
}
var tempi = args.Length > 1 ? args[1..].Select(a => double.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [70, 100, 128, 150, 175, 195];
Directory.CreateDirectory(args[0]);
foreach (double bpm in tempi)
{
    var pattern = PatternFor(bpm);
    var track = DrumTrack.Make(bpm, pattern, bars: (int)Math.Ceiling(bpm / 8));
    string file = Path.Combine(args[0], string.Create(CultureInfo.InvariantCulture, $"drums-{bpm:0.##}.wav"));
    File.WriteAllBytes(file, DrumTrack.Wav(track.Samples, track.Rate));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{file}: {bpm:0.##} bpm, {pattern.Name}, {track.Seconds:0.0} s, {track.Kicks.Length} kicks, {track.Snares.Length} snares, {track.Hats.Length} hi-hats"));
}
return 0;

// Each tempo gets the kind of beat that is played at it.
static DrumPattern PatternFor(double bpm) => bpm switch
{
    < 90 => DrumPattern.Rock,
    < 115 => DrumPattern.Funk,
    < 140 => DrumPattern.FourOnTheFloor,
    < 165 => DrumPattern.Rock,
    < 185 => DrumPattern.Breakbeat,
    _ => DrumPattern.Punk,
};
