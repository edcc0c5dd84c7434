using System.Globalization;

namespace Pageweaver.Platform.Runtime;

/// <summary>
/// Reads the numbers given to command-line options, and words the one-line refusal of a text that is not one:
/// the option, what it takes, and the text given. The app and forge share it so that both say it alike.
/// </summary>
public static class OptionText
{
    /// <summary>Reads a whole number from <paramref name="minimum"/> to <paramref name="maximum"/>; null when it is one, else the refusal.</summary>
    public static string? ReadWholeNumber(string option, string what, string text, int minimum, int maximum, out int value)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= minimum && value <= maximum)
        {
            return null;
        }

        value = 0;
        return $"{option} takes {what}: a whole number from {minimum} to {maximum}, not \"{text}\".";
    }

    /// <summary>Reads a finite number of seconds, zero or more; null when it is one, else the refusal.</summary>
    public static string? ReadSeconds(string option, string what, string text, out double value)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= 0)
        {
            return null;
        }

        value = 0;
        return $"{option} takes {what}: a number of seconds, zero or more, not \"{text}\".";
    }

    /// <summary>The refusal of an empty folder name, or null when <paramref name="text"/> names something.</summary>
    public static string? CheckFolder(string option, string text) => CheckPath(option, "a folder", text);

    /// <summary>The refusal of an empty file name, or null when <paramref name="text"/> names something.</summary>
    public static string? CheckFile(string option, string text) => CheckPath(option, "a file", text);

    private static string? CheckPath(string option, string what, string text) =>
        text.Length == 0 ? $"{option} takes {what}, not an empty text." : null;
}
