namespace Pageweaver.Performance;

/// <summary>The settings of a move performance, read from a trigger's parameters.</summary>
[Serializable]
public class MoveParams : TweenActorParams
{
}
