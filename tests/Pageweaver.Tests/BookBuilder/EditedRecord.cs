namespace Pageweaver.Tests.BookBuilder;

/// <summary>A parameter record with fields of the kinds the authoring tool edits.</summary>
public sealed class EditedRecord
{
    public bool AllowInterrupt = true;
    public float duration = 0.5f;
    public float speed = 2f;
    public string label = "cat";
    public FileAttributes attributes = FileAttributes.ReadOnly;
    public DayOfWeek day = DayOfWeek.Monday;
}
