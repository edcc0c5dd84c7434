namespace Pageweaver.Performance;

/// <summary>The settings of a scaling performance, read from a trigger's parameters.</summary>
[Serializable]
public class ScaleParams : TweenActorParams
{
}
