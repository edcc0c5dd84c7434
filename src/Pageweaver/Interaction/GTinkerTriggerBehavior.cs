namespace Pageweaver.Interaction;

/// <summary>A base for trigger behaviours of page scripts; its one operation does nothing.</summary>
public class GTinkerTriggerBehavior
{
    /// <summary>Does nothing; a subclass says what its trigger does.</summary>
    public virtual void Trigger()
    {
    }
}
