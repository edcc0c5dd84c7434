using System.Numerics;
using System.Text.Json;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop;

/// <summary>
/// A JSON snapshot of the scene for automation: the scene's name, the game time, and every object
/// in hierarchy order with its parent, activity, world position, local scale, world rotation,
/// drawn colour (a sprite renderer's, image's or text's), text and component types.
/// </summary>
internal static class SceneDump
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>Writes the snapshot of <paramref name="world"/> to a file.</summary>
    public static void Write(World world, string path)
    {
        using var stream = File.Create(path);
        Write(world, stream);
    }

    /// <summary>Writes the snapshot of <paramref name="world"/> to a stream as UTF-8 JSON.</summary>
    public static void Write(World world, Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, Indented);
        json.WriteStartObject();
        json.WriteString("scene", world.Scenes.ActiveSceneName);
        json.WriteNumber("time", world.Clock.Time);
        json.WriteStartArray("objects");
        foreach (var obj in world.AllObjects())
        {
            WriteObject(json, obj);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter json, SceneObject obj)
    {
        var transform = obj.Transform;
        json.WriteStartObject();
        json.WriteString("name", obj.Name);
        json.WriteString("parent", obj.Parent?.Name);
        json.WriteBoolean("active", obj.ActiveInHierarchy);
        WriteVector(json, "position", transform.Position);
        WriteVector(json, "scale", transform.LocalScale);
        WriteVector(json, "rotation", transform.EulerAnglesDegrees);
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
