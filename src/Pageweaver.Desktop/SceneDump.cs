using System.Numerics;
using System.Text.Json;
using Pageweaver.Desktop.Hosting;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop;

/// <summary>
/// A JSON snapshot of the scene for automation: the scene's name, the game time, and every object
/// in hierarchy order with its parent, activity, world position, local scale, world rotation, the
/// rectangle it is drawn in (window pixels, origin top left; null when it draws nothing), drawn
/// colour (a sprite renderer's, image's or text's), text and component types.
/// </summary>
internal static class SceneDump
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>Writes the snapshot of <paramref name="world"/>, drawn in a window through <paramref name="fit"/>, to a file.</summary>
    public static void Write(World world, LetterboxFit fit, string path)
    {
        using var stream = File.Create(path);
        Write(world, fit, stream);
    }

    /// <summary>Writes the snapshot of <paramref name="world"/>, drawn in a window through <paramref name="fit"/>, to a stream as UTF-8 JSON.</summary>
    public static void Write(World world, LetterboxFit fit, Stream stream)
    {
        var bounds = DrawnBounds.Of(world, fit);
        using var json = new Utf8JsonWriter(stream, Indented);
        json.WriteStartObject();
        json.WriteString("scene", world.Scenes.ActiveSceneName);
        json.WriteNumber("time", world.Clock.Time);
        json.WriteStartArray("objects");
        foreach (var obj in world.AllObjects())
        {
            WriteObject(json, obj, bounds.TryGetValue(obj, out var rect) ? rect : null);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter json, SceneObject obj, (float X, float Y, float Width, float Height)? bounds)
    {
        var transform = obj.Transform;
        json.WriteStartObject();
        json.WriteString("name", obj.Name);
        json.WriteString("parent", obj.Parent?.Name);
        json.WriteBoolean("active", obj.ActiveInHierarchy);
        WriteVector(json, "position", transform.Position);
        WriteVector(json, "scale", transform.LocalScale);
        WriteVector(json, "rotation", transform.EulerAnglesDegrees);
        WriteBounds(json, bounds);
        WriteColour(json, obj);
        json.WriteString("text", obj.GetComponent<WordText>()?.Text);
        json.WriteStartArray("components");
        foreach (var component in obj.Components)
        {
            if (component.IsAlive())
            {
                json.WriteStringValue(component.GetType().Name);
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteBounds(Utf8JsonWriter json, (float X, float Y, float Width, float Height)? bounds)
    {
        if (bounds is not { } b)
        {
            json.WriteNull("bounds");
            return;
        }

        json.WriteStartArray("bounds");
        json.WriteNumberValue(PlainZero(b.X));
        json.WriteNumberValue(PlainZero(b.Y));
        json.WriteNumberValue(PlainZero(b.Width));
        json.WriteNumberValue(PlainZero(b.Height));
        json.WriteEndArray();
    }

    // Colours are written as stored, so a channel kept above 1 (an alpha of 249) shows as such.
    private static void WriteColour(Utf8JsonWriter json, SceneObject obj)
    {
        Color? colour = obj.GetComponent<SpriteRenderer>()?.Color ?? obj.GetComponent<Graphic>()?.Color;
        if (colour is not { } c)
        {
            json.WriteNull("color");
            return;
        }

        json.WriteStartArray("color");
        json.WriteNumberValue(c.R);
        json.WriteNumberValue(c.G);
        json.WriteNumberValue(c.B);
        json.WriteNumberValue(c.A);
        json.WriteEndArray();
    }

    // Angles and products of zero scales come out as -0; readers of the snapshot expect 0.
    private static float PlainZero(float value) => value + 0f;

    private static void WriteVector(Utf8JsonWriter json, string name, Vector3 value)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(PlainZero(value.X));
        json.WriteNumberValue(PlainZero(value.Y));
        json.WriteNumberValue(PlainZero(value.Z));
        json.WriteEndArray();
    }
}
