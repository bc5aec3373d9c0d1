using System.Globalization;

namespace Encore;

/// <summary>The table rows the artist value formula reads, so the client (over its loaded tables) and the local
/// server (over the same JSON) compute one formula. A missing row answers null.</summary>
public interface IArtistValueRows
{
    /// <summary>The artist row's <c>attribute</c> entries ("id-value": dance, music, perform), or null without a row.</summary>
    IReadOnlyList<string>? ArtistAttributes(int artistId);

    /// <summary>The <c>levelGrowth</c> (per mille) of an artist level, or null without a row.</summary>
    int? LevelGrowth(int level);

    /// <summary>The <c>starGrowth</c> (per mille) of the artist's last star row of that star level, or null.</summary>
    int? StarGrowth(int artistId, int starLevel);

    /// <summary>The skin row's <c>attribute</c> entries, or null without a row (or without the column).</summary>
    IReadOnlyList<string>? SkinAttributes(int skinId);

    /// <summary>The attribute row: its <c>type</c> (1 flat, 2 per mille) and the stat text it names; null without a row.</summary>
    (int Type, string Text)? Attribute(int id);

    /// <summary>The skill row: its <c>type</c> (2 a value skill) and <c>effectValue</c> list; null without a row.</summary>
    (int Type, IReadOnlyList<int> Effect)? Skill(int id);
}

/// <summary>What one value skill adds: the stat (1 dance, 2 music, 3 perform) and its flat or proportional term.</summary>
public readonly record struct ArtistSkillTerm(int Stat, int GrowthAdd, float Growth, bool IsProportional);

/// <summary>
/// An artist's dance, music and perform values. Single-precision floats in one fixed order, so the client's screens
/// and the server's summaries agree to the last digit:
/// (P + skillGrowth + 1) × ((L/1000 + 1 + S/1000) × base + (F + skillGrowthAdd)), where P and F are the skin's
/// per-mille and flat terms for the stat. Stored values are cut toward zero.
/// </summary>
public static class ArtistValueFormula
{
    public const int Dance = 1, Music = 2, Perform = 3;

    /// <summary>The attribute id of the artist-value multiplier a skin may carry.</summary>
    public const int SkinMultiplierAttribute = 60;

    /// <summary>The word an attribute's text must contain to act on a stat ("" for no stat).</summary>
    public static string StatWord(int stat) => stat switch { Dance => "dance", Music => "music", Perform => "act", _ => "" };

    /// <summary>The value of one stat; 0 when the artist, level or star row is missing.</summary>
    public static float Value(IArtistValueRows rows, int stat, int artistId, int level, int starLevel, int skinId,
        int skillGrowthAdd, float skillGrowth)
    {
        if (rows.ArtistAttributes(artistId) is not { } attributes) return 0;
        int baseValue = stat is >= Dance and <= Perform && stat - 1 < attributes.Count ? SecondInt(attributes[stat - 1]) : 0;
        if (rows.LevelGrowth(level) is not int levelGrowth) return 0;
        if (rows.StarGrowth(artistId, starLevel) is not int starGrowth) return 0;

        string word = StatWord(stat);
        int flat = 0;
        float perMille = 0f;
        foreach (var entry in rows.SkinAttributes(skinId) ?? [])
        {
            var parts = entry.Split('-');
            if (!TryInt(parts[0], out int attributeId) || rows.Attribute(attributeId) is not { } attribute) continue;
            if (!attribute.Text.Contains(word, StringComparison.Ordinal)) continue;
            int amount = parts.Length > 1 && TryInt(parts[1], out int a) ? a : 0;
            if (attribute.Type == 1) flat += amount;
            else if (attribute.Type == 2) perMille += amount / 1000f;
        }
        return Combine(baseValue, levelGrowth, starGrowth, flat, perMille, skillGrowthAdd, skillGrowth);
    }

    /// <summary>The formula's arithmetic alone, in its order.</summary>
    public static float Combine(int baseValue, int levelGrowth, int starGrowth, int flat, float perMille, int skillGrowthAdd, float skillGrowth)
    {
        float a = perMille + skillGrowth;
        a += 1f;
        float g = levelGrowth / 1000f + 1f;
        g += starGrowth / 1000f;
        return a * (g * baseValue + (float)(flat + skillGrowthAdd));
    }

    /// <summary>The term of a value skill: attributes 54 to 56 add a flat amount to dance, music or perform, 57 to
    /// 59 a per-mille one. None for a skill without a row, without effects, or of another attribute.</summary>
    public static ArtistSkillTerm? SkillTerm(IArtistValueRows rows, int skillId)
    {
        if (rows.Skill(skillId) is not { } skill || skill.Effect.Count < 2) return null;
        int attributeId = skill.Effect[0], amount = skill.Effect[1];
        if (rows.Attribute(attributeId) is null) return null;
        return attributeId switch
        {
            >= 54 and <= 56 => new ArtistSkillTerm(attributeId - 53, amount, 0f, false),
            >= 57 and <= 59 => new ArtistSkillTerm(attributeId - 56, 0, amount / 1000f, true),
            _ => null,
        };
    }

    /// <summary>Whether a skill is a value skill (type 2) that the value refresh applies.</summary>
    public static bool IsValueSkill(IArtistValueRows rows, int skillId) => rows.Skill(skillId) is { Type: 2 };

    /// <summary>
    /// The three stored values of an artist (dance, music, perform): each stat from the formula without skills, then
    /// each unlocked value skill in record order recomputes its own stat with its term alone (a later skill on the
    /// same stat replaces an earlier one; bonuses do not add up).
    /// </summary>
    public static (int Dance, int Music, int Perform) Values(IArtistValueRows rows, int artistId, int level, int starLevel,
        int skinId, IEnumerable<(int SkillId, int IsLocked)> skills)
    {
        var values = new int[4];
        foreach (int stat in new[] { Music, Dance, Perform })
            values[stat] = (int)Value(rows, stat, artistId, level, starLevel, skinId, 0, 0f);
        foreach (var (skillId, isLocked) in skills)
        {
            if (isLocked != 1 || !IsValueSkill(rows, skillId) || SkillTerm(rows, skillId) is not { } term) continue;
            values[term.Stat] = (int)Value(rows, term.Stat, artistId, level, starLevel, skinId, term.GrowthAdd, term.Growth);
        }
        return (values[Dance], values[Music], values[Perform]);
    }

    /// <summary>The total-value multiplier of the owned skins (<c>IsActived</c> ≥ 1): the last attribute-60 entry
    /// found gives value/1000 + 1; 0 when there is none.</summary>
    public static float SkinMultiplier(IArtistValueRows rows, IEnumerable<(int SkinId, int IsActived)> skins)
    {
        float result = 0f;
        foreach (var (skinId, isActived) in skins)
        {
            if (isActived < 1) continue;
            foreach (var entry in rows.SkinAttributes(skinId) ?? [])
            {
                var parts = entry.Split('-');
                if (!TryInt(parts[0], out int attributeId) || rows.Attribute(attributeId) is null) continue;
                if (attributeId != SkinMultiplierAttribute || parts.Length < 2) continue;
                if (float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float amount))
                    result = amount / 1000f + 1f;
            }
        }
        return result;
    }

    /// <summary>The total value shown: the sum of the three values, times the skin multiplier when there is one,
    /// brought to the nearest integer (halves to even).</summary>
    public static int Total(int dance, int music, int perform, float multiplier)
    {
        int sum = dance + music + perform;
        return multiplier == 0f ? sum : Round(multiplier * sum);
    }

    /// <summary>A preview or product brought to the nearest integer, an exact half to the even neighbour.</summary>
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The second part of an "id-value" entry as an integer; 0 when it does not read as one.</summary>
    public static int SecondInt(string entry)
    {
        var parts = entry.Split('-');
        return parts.Length > 1 && TryInt(parts[1], out int v) ? v : 0;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
