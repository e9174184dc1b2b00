using System.Globalization;

/// <summary>Text helpers.</summary>
public static class StringExtensions
{
    /// <summary>The number with its English ordinal suffix: 1st, 12th, 23rd, -2nd.</summary>
    public static string DisplayWithSuffix(this int num)
    {
        var t = num.ToString(CultureInfo.InvariantCulture);
        if (t.EndsWith("11", StringComparison.Ordinal) || t.EndsWith("12", StringComparison.Ordinal) || t.EndsWith("13", StringComparison.Ordinal))
        {
            return t + "th";
        }

        return t[^1] switch
        {
            '1' => t + "st",
            '2' => t + "nd",
            '3' => t + "rd",
            _ => t + "th",
        };
    }
}
