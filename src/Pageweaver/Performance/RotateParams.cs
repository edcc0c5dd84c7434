namespace Pageweaver.Performance;

/// <summary>The settings of a rotation performance, read from a trigger's parameters.</summary>
[Serializable]
public class RotateParams : TweenActorParams
{
}
