using System.Globalization;

namespace OSU;

/// <summary>
/// Culture-neutral number readers with limits. A value beyond ±limit fails with "Value is too low" or
/// "Value is too high" (infinities included); a float or double that is NaN fails with "Not a number"; text longer
/// than <see cref="MAX_NUMBER_LENGTH"/> fails with "Number too long" before it is read. Text that is not a number,
/// or does not fit the type, fails with the platform's <see cref="FormatException"/> or <see cref="OverflowException"/>.
/// </summary>
public static class Parsing
{
    public const int MAX_COORDINATE_VALUE = 65536;
    public const double MAX_PARSE_VALUE = 2147483647.0;

    /// <summary>Longest number text read; no value a beatmap needs comes near it.</summary>
    public const int MAX_NUMBER_LENGTH = 64;

    private static void CheckLength(ReadOnlySpan<char> input)
    {
        if (input.Length > MAX_NUMBER_LENGTH) throw new FormatException("Number too long");
    }

    /// <summary>
    /// Reads text that is only an optional '-' and one to nine ASCII digits, the form of nearly every number of a
    /// hit-object line, without the platform's general parser; false (and 0) for anything else, which the general
    /// readers then take with their own rules. Nine digits cannot overflow, and any such text parses to the same
    /// value under <see cref="NumberStyles.Integer"/> and <see cref="NumberStyles.Float"/>.
    /// </summary>
    public static bool TryPlainInteger(ReadOnlySpan<char> input, out int value)
    {
        value = 0;
        bool negative = input.Length > 0 && input[0] == '-';
        var digits = negative ? input[1..] : input;
        if (digits.Length is 0 or > 9) return false;
        int v = 0;
        foreach (char c in digits)
        {
            uint d = (uint)(c - '0');
            if (d > 9) return false;
            v = v * 10 + (int)d;
        }
        value = negative ? -v : v;
        return true;
    }

    /// <summary>A whole number under <see cref="NumberStyles.Integer"/>, with no limit but the type's.</summary>
    public static int Int(ReadOnlySpan<char> input) =>
        TryPlainInteger(input, out int v) ? v : int.Parse(input, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static int ParseInt(string input, int parseLimit = int.MaxValue) => ParseInt(input.AsSpan(), parseLimit);

    public static int ParseInt(ReadOnlySpan<char> input, int parseLimit = int.MaxValue)
    {
        CheckLength(input);
        int output = int.Parse(input, NumberStyles.Integer, CultureInfo.InvariantCulture);
        // With the full limit the single value int.MinValue is below -limit and is refused.
        if (output < -parseLimit) throw new OverflowException("Value is too low");
        if (output > parseLimit) throw new OverflowException("Value is too high");
        return output;
    }

    public static float ParseFloat(string input, float parseLimit = (float)MAX_PARSE_VALUE) => ParseFloat(input.AsSpan(), parseLimit);

    public static float ParseFloat(ReadOnlySpan<char> input, float parseLimit = (float)MAX_PARSE_VALUE)
    {
        CheckLength(input);
        float output = float.Parse(input, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (output < -parseLimit) throw new OverflowException("Value is too low");
        if (output > parseLimit) throw new OverflowException("Value is too high");
        if (float.IsNaN(output)) throw new FormatException("Not a number");
        return output;
    }

    public static double ParseDouble(string input, double parseLimit = MAX_PARSE_VALUE) => ParseDouble(input.AsSpan(), parseLimit);

    public static double ParseDouble(ReadOnlySpan<char> input, double parseLimit = MAX_PARSE_VALUE)
    {
        CheckLength(input);
        double output = double.Parse(input, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (output < -parseLimit) throw new OverflowException("Value is too low");
        if (output > parseLimit) throw new OverflowException("Value is too high");
        if (double.IsNaN(output)) throw new FormatException("Not a number");
        return output;
    }
}
