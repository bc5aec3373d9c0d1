/*
 * Turns beatmap text into a queue of timed cues in one pass. Decoder takes difficulty and approach
 * from lines that name them, waits for a line containing HitObjects, then reads later lines as
 * comma-separated objects. Approach has to come before the objects, because approachTime shifts
 * each hit cue as it is queued. Unreadable lines are skipped, where BeatMap throws.
 */
using System.Globalization;
using OSU.Define;

namespace OSU;

/// <summary>
/// A second, simpler beatmap reader that yields timed cues (hits, show-time starts, count-downs) and the hit
/// windows for the map's difficulty. No battle uses it; <see cref="BeatMap"/> is the reader of record.
/// </summary>
public sealed class OsuFile
{
    private const int CountDownLeadMs = 3000;

    /// <summary>
    /// In queueing order, not sorted by TimeMili, since each kind shifts its time by a different
    /// lead.
    /// </summary>
    public Queue<HitNodeInfo> HitNodeQueue { get; } = new();
    public int Difficulty { get; private set; } = 5;
    public int Approach { get; private set; } = 5;

    /// <summary>Seconds.</summary>
    public float hitWindowHit { get; private set; } = 0.15f;

    /// <summary>Seconds.</summary>
    public float hitWindowGood { get; private set; } = 0.1f;

    /// <summary>Seconds.</summary>
    public float hitWindowPerfect { get; private set; } = 0.05f;

    /// <summary>Seconds a note is shown before its time.</summary>
    public float approachTime { get; private set; } = 1.0f;

    /// <summary>Reads the whole beatmap text (the text of its asset). Always returns true.</summary>
    public bool Decoder(string text)
    {
        // Only the queue is reset; difficulty, approach and their windows keep their last values
        // until the text supplies new ones.
        HitNodeQueue.Clear();
        bool inHitObjects = false;
        bool first = true;
        // A '\r' left at a line's end does no harm to the numbers, as integer parsing allows
        // trailing white space.
        foreach (string line in text.Split('\n'))
        {
            if (line.Contains("OverallDifficulty", StringComparison.Ordinal) && TryValueAfterColon(line, out int d))
            {
                Difficulty = d;
                // Difficulty 5 gives the base windows 0.15, 0.1 and 0.05; 10 narrows them to 0.10,
                // 0.06 and 0.02, and 0 widens them to 0.20, 0.14 and 0.08.
                hitWindowHit = (5 - d) * 0.05f / 5 + 0.15f;
                hitWindowGood = (5 - d) * 0.04f / 5 + 0.1f;
                hitWindowPerfect = (5 - d) * 0.03f / 5 + 0.05f;
            }
            if (line.Contains("ApproachRate", StringComparison.Ordinal) && TryValueAfterColon(line, out int a))
            {
                Approach = a;
                // Approach 0 gives 1.35 s, 5 gives 0.75 s and 10 gives 0.15 s.
                approachTime = (5 - a) * 0.6f / 5 + 0.75f;
            }

            if (!inHitObjects)
            {
                // The header line itself is consumed here, and the flag is never cleared again.
                inHitObjects = line.Contains("HitObjects", StringComparison.Ordinal);
                continue;
            }
            if (line.Contains("//", StringComparison.Ordinal)) continue;

            string[] f = line.Split(',');
            if (f.Length < 4 || !Int(f[0], out int x) || !Int(f[1], out int y) || !Int(f[2], out int time) || !Int(f[3], out int type))
                continue;

            if (first)
            {
                // One count-down precedes the first object; an object at 1000 ms puts it at -2000.
                HitNodeQueue.Enqueue(new HitNodeInfo(x, y, time - CountDownLeadMs, HitNodeType.DownCount));
                first = false;
            }
            // Tests one bit, so type 12 (8 + 4) matches as well as 8.
            if ((type & 8) != 0)
            {
                HitNodeQueue.Enqueue(new HitNodeInfo(x, y, time, HitNodeType.ShowTimeBegin));
                if (f.Length > 5 && Int(f[5], out int end))
                    HitNodeQueue.Enqueue(new HitNodeInfo(x, y, end - CountDownLeadMs, HitNodeType.DownCount));
            }
            else
            {
                // Queued for when the note must appear: at 0.75 s approach, a note at 5000 ms gets
                // 4250.
                HitNodeQueue.Enqueue(new HitNodeInfo(x, y, time - (int)(approachTime * 1000), HitNodeType.Hit));
            }
        }
        return true;
    }

    private static bool TryValueAfterColon(string line, out int value)
    {
        int at = line.IndexOf(':');
        value = 0;
        return at >= 0 && Int(line[(at + 1)..], out value);
    }

    private static bool Int(string s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
