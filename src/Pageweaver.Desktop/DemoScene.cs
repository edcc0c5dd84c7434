using System.Numerics;
using Pageweaver.Platform.Scene;

/// <summary>A small scene that shows the engine working: a spinning object.</summary>
internal static class DemoScene
{
    /// <summary>Builds the demo scene's objects.</summary>
    public static void Build(World world)
    {
        var spinner = new SceneObject("Spinner");
        spinner.Transform.LocalPosition = new Vector3(0, 0, 0);
        spinner.AddComponent<Spin>();
    }

    private sealed class Spin : Component
    {
        protected override void Update()
        {
            var angles = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = angles with { Z = angles.Z + (90f * World.Clock.DeltaTime) };
        }
    }
}
