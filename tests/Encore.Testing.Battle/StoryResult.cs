using Message;

namespace Encore.Testing.Battle;

/// <summary>
/// What a story server would answer at the end of a stage, made from the score reports the client sent: the
/// judgement counts, best combo and grade by the share of the stage's full score, the experience and the rewards.
/// Used with pushed frames until the local server plays the story road itself.
/// </summary>
public static class StoryResult
{
    public const int ExperienceItem = 1000107;

    public static S2CStoryDanceResult From(IEnumerable<C2SSyncScore> reports, int copyId, int fullScore, int nextChapter = 0)
    {
        var result = new S2CStoryDanceResult();
        int total = 0, combo = 0;
        foreach (var report in reports)
            for (int i = 0; i < report.Grades.Count; i++)
            {
                int grade = report.Grades[i];
                total += Math.Max(0, report.Scores[i]);
                switch (grade)
                {
                    case 4: result.SPerfect++; break;
                    case 3: result.Perfect++; break;
                    case 2: result.Good++; break;
                    default: result.Miss++; break;
                }
                combo = grade == 1 ? 0 : combo + 1;
                result.MaxHitCount = Math.Max(result.MaxHitCount, combo);
            }
        double share = fullScore > 0 ? (double)total / fullScore : 0;
        result.Grade = share >= 0.9 ? 5 : share >= 0.8 ? 4 : share >= 0.7 ? 3 : share >= 0.5 ? 2 : 1;
        result.Copy = new StoryCopy { CopyId = copyId, Score = total, StarCount = Math.Max(0, result.Grade - 2) };
        result.BaseItems.Add(new SimpleItem { ItemConfigId = ExperienceItem, ItemCount = 20 + total / 1000 });
        if (result.Grade > 1)
        {
            result.BaseItems.Add(new SimpleItem { ItemConfigId = 1000105, ItemCount = 200 });
            result.BaseItems.Add(new SimpleItem { ItemConfigId = 1000103, ItemCount = 10 });
            result.ArtistExp = 30;
        }
        result.NextChapterId = nextChapter;
        return result;
    }
}
