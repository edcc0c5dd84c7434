using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Scene;

/// <summary>A component that writes every lifecycle call it receives into a shared journal.</summary>
public class CallRecorder : Component
{
    public static readonly List<string> Journal = [];

    protected override void Awake() => Journal.Add($"{Name}.Awake");

    protected override void OnEnable() => Journal.Add($"{Name}.OnEnable");

    protected override void Start() => Journal.Add($"{Name}.Start");

    protected override void Update() => Journal.Add($"{Name}.Update");

    protected override void OnDisable() => Journal.Add($"{Name}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
}
