using Pageweaver.Interaction;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Interaction;

/// <summary>A scene manager that writes down every event the dispatcher hands it, for tests of the dispatch itself.</summary>
public sealed class RecordingSceneManager : GSManager
{
    public List<string> Calls { get; } = [];

    public override void OnPageStart() => Calls.Add("start");

    public override void OnMouseDown(SceneObject go) => Calls.Add("down:" + go.Name);

    public override void OnMouseCurrentlyDown(SceneObject go) => Calls.Add("held:" + go.Name);

    public override void OnMouseUp(SceneObject go) => Calls.Add("up:" + go.Name);

    public override void ResetInputStates(GGameManager.MouseEvents mouseEvent) => Calls.Add("reset:" + mouseEvent);
}
