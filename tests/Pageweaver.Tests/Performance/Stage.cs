using System.Numerics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

/// <summary>
/// A headless world with the pieces performance tests act on: graphics at the root and words on a
/// canvas, each word with its text in black at scale 1. Frames last 1/60 s.
/// </summary>
public sealed class Stage : IDisposable
{
    public Stage()
    {
        Host = new HeadlessHost();
        Canvas = new SceneObject("Canvas", null, ui: true);
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public MemoryLogSink Log => Host.LogSink;

    public SceneObject Canvas { get; }

    public SceneObject Graphic(string name, Vector3 position = default, Vector3? scale = null)
    {
        var graphic = new SceneObject(name);
        graphic.Transform.Position = position;
        graphic.Transform.LocalScale = scale ?? Vector3.One;
        return graphic;
    }

    public SceneObject Word(string text)
    {
        var word = new SceneObject("Text_" + text, Canvas, ui: true);
        var label = word.AddComponent<WordText>();
        label.Text = text;
        label.Color = Color.Black;
        return word;
    }

    public T Create<T>() where T : DataObject => World.CreateDataObject<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} was not created.");

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Runs frames until the condition holds and answers the game time that took, from the first frame run here.</summary>
    public float RunUntil(Func<bool> condition)
    {
        Host.Step();
        double start = World.Clock.TimeAsDouble;
        Assert.True(Host.StepUntil(condition, 60 * 60), "the condition never held");
        return (float)(World.Clock.TimeAsDouble - start);
    }

    public void Dispose() => Host.Dispose();
}
