using System.Globalization;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>
/// A JSON text could not be read: it is not valid JSON, or a value does not fit the field it is meant for.
/// The message names the line, the byte within that line and the field path (such as <c>pages[2].texts[0].Data</c>).
/// </summary>
public sealed class RecordFormatException : FormatException
{
    /// <summary>Describes a failure at a place in the text; line and byte are counted from 1.</summary>
    internal RecordFormatException(string problem, long lineNumber, long bytePositionInLine, string fieldPath, Exception? innerException = null)
        : base(Describe(problem, lineNumber, bytePositionInLine, fieldPath), innerException)
    {
        Problem = problem;
        LineNumber = lineNumber;
        BytePositionInLine = bytePositionInLine;
        FieldPath = fieldPath;
    }

    /// <summary>What was wrong, without the place (a phrase without a closing full stop).</summary>
    public string Problem { get; }

    /// <summary>The line of the failure, counted from 1.</summary>
    public long LineNumber { get; }

    /// <summary>The byte of the failure within its line (UTF-8), counted from 1.</summary>
    public long BytePositionInLine { get; }

    /// <summary>The field being read when the failure happened, such as <c>pages[2].texts[0].Data</c>; empty at the top level.</summary>
    public string FieldPath { get; }

    /// <summary>Wraps a failure of the JSON reader itself (text that is not JSON, nesting too deep).</summary>
    internal static RecordFormatException FromJsonException(JsonException exception, string fieldPath)
    {
        // The reader's own message ends with its 0-based position; ours gives the same place counted from 1.
        var reason = exception.Message;
        var suffix = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (suffix >= 0)
        {
            reason = reason[..suffix];
        }

        return new RecordFormatException(
            "The text cannot be read as JSON: " + reason.TrimEnd('.'),
            (exception.LineNumber ?? 0) + 1,
            (exception.BytePositionInLine ?? 0) + 1,
            fieldPath,
            exception);
    }

    private static string Describe(string problem, long line, long bytePosition, string fieldPath)
    {
        var place = string.Format(CultureInfo.InvariantCulture, "line {0}, byte {1}", line, bytePosition);
        return fieldPath.Length == 0 ? $"{problem} ({place})." : $"{problem} ({place}, field {fieldPath}).";
    }
}
