using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Pageweaver.Performance;
using Pageweaver.Platform.Json;
using Pageweaver.Shelf;
using Pageweaver.StoryDocument;

namespace Pageweaver;

/// <summary>
/// The enumerations and struct records that the reader's documents hold (the story document, the catalogue and the
/// triggers' parameters), made known to the record reader as the reader's assembly loads, so that the native build,
/// which cannot make their readers at run time, has them.
/// </summary>
internal static class ReaderRecordValueTypes
{
    /// <summary>Makes each of them known to the record reader.</summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The record reader must know these types before any document is read, whichever part of the reader reads first.")]
    internal static void MakeKnown()
    {
        RecordValueTypes.AddEnum<PromptType>();
        RecordValueTypes.AddEnum<TriggerType>();
        RecordValueTypes.AddEnum<TriggerInvokerType>();
        RecordValueTypes.AddEnum<ReaderLanguage>();
        RecordValueTypes.AddStruct<DocumentVector>();
    }
}
