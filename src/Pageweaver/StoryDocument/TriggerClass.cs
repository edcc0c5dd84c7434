using Pageweaver.BookBuilder;
using Pageweaver.Performance;

namespace Pageweaver.StoryDocument;

/// <summary>One trigger: the graphic that performs, the prompts it performs under, who may invoke it, and its parameters.</summary>
[Serializable]
public class TriggerClass
{
    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool Show;

    /// <summary>Not used by the reader.</summary>
    public int stanzaID;

    /// <summary>The kind of trigger.</summary>
    public TriggerType type;

    /// <summary>The prompts the performance is registered under, one performance each; unused for Navigation.</summary>
    public PromptType[]? prompts;

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool showPrompts;

    /// <summary>The words and graphics that invoke the performance.</summary>
    public PerformanceInvoker[]? invokers;

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool showInvokers;

    /// <summary>Not used by the reader.</summary>
    public float timing;

    /// <summary>Not used by the reader.</summary>
    public int animId;

    /// <summary>Not used by the reader.</summary>
    public int timestamp;

    /// <summary>Graphic number of the graphic that performs.</summary>
    public int sceneObjectId;

    /// <summary>Not used by the reader.</summary>
    public int symmetricPairingId;

    /// <summary>The performance's parameters: a JSON object's text, read into the parameter record of <see cref="type"/>.</summary>
    public string Params = "";

    /// <summary>Handles on the parameters' fields, through which the authoring tool edits them; in memory only.</summary>
    [NonSerialized]
    public PropertyField[]? EditorFields;
}
