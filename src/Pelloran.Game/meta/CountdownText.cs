namespace Pelloran.Meta;

/// <summary>The daily features' countdown texts.</summary>
public static class CountdownText
{
    /// <summary>
    /// "hh:mm:ss" of <paramref name="secondsLeft"/>, the hours taken within the day: whole days are not
    /// shown, so 86400 reads 00:00:00.
    /// </summary>
    public static string WithinDay(int secondsLeft)
    {
        var s = Math.Abs((long)secondsLeft);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600 % 24, s / 60 % 60, s % 60);
    }

    /// <summary>"h:mm:ss" of whole hours, at least two digits each: the gift page's wait.</summary>
    public static string TotalHours(long secondsLeft)
    {
        var s = Math.Abs(secondsLeft);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s / 60 % 60, s % 60);
    }
}
