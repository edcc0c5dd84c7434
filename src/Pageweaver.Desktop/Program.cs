using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

// Until the window host exists, the app runs the engine's demo headless and reports what it did.
Log.AddSink(new ConsoleLogSink());
var scenes = new SceneRegistry().Register("demo", DemoScene.Build);
using var host = new HeadlessHost(scenes);
host.World.Scenes.LoadScene("demo");
host.StepSeconds(2);
Console.WriteLine($"Pageweaver engine demo: {host.World.Clock.FrameCount} frames, {host.World.Clock.Time:0.00} s of game time, {host.World.LiveComponentCount} components.");
