/*
 * Turns one action of a page into the JSON text of its trigger. For picks the keys by the action's
 * kind, AddTween adds the settings shared by Highlight, Move, Rotate and Scale, and Vector writes
 * the rounded end values. Optional settings that are unset are left out, so the text holds only
 * what the source gave.
 */
using System.Text.Json.Nodes;
using Pageweaver.Forge.Content;

namespace Pageweaver.Forge.Story;

/// <summary>Builds a trigger's <c>Params</c> text: the JSON object of the parameter record of the trigger's type.</summary>
internal static class TriggerParams
{
    /// <summary>The parameters of an action of the picture, with a move's and a scale's end values made absolute from the picture's place and size.</summary>
    public static string For(ActionSource action, PictureSource picture)
    {
        var json = new JsonObject();
        switch (action.Kind)
        {
            case "Navigation":
                json["pageNumber"] = action.Page;
                json["deactivateNextButton"] = action.DeactivateNextButton;
                break;
            case "Animation":
                json["AnimationName"] = action.Animation;
                break;
            case "Highlight":
                if (action.Times is { } times)
                    json["ScaleMultiplier"] = times;
                AddTween(json, action);
                break;
            case "Move":
                AddTween(json, action);
                // By is an offset: a picture at X 2 moved by 1.5 ends at 3.5. The depth starts
                // from DepthOf, the value SampleStory writes as posZ, so a By.Z of 0 keeps the
                // picture's depth.
                json["EndValues"] = Vector(picture.X + action.By!.X, picture.Y + action.By.Y, SampleStory.DepthOf(picture) + action.By.Z);
                break;
            case "Rotate":
                AddTween(json, action);
                // The angles are written as given and, unlike a move, are not added to the
                // picture's own rotation.
                json["EndValues"] = Vector(action.By!.X, action.By.Y, action.By.Z);
                break;
            case "Scale":
                AddTween(json, action);
                // By is a factor: a picture of scale 0.5 with By.X 2 ends at 1.
                json["EndValues"] = Vector((picture.ScaleX ?? picture.Scale) * action.By!.X, (picture.ScaleY ?? picture.Scale) * action.By.Y, 0);
                break;
        }
        if (action.AllowInterrupt is { } allow)
            json["AllowInterrupt"] = allow;
        return json.ToJsonString();
    }

    private static void AddTween(JsonObject json, ActionSource action)
    {
        if (action.Duration is { } duration)
            json["duration"] = duration;
        if (action.Speed is { } speed)
            json["speed"] = speed;
        if (action.Reset)
            json["Reset"] = true;
        if (action.YoYo)
            json["YoYo"] = true;
    }

    private static JsonObject Vector(float x, float y, float z) => new()
    {
        ["x"] = Round(x),
        ["y"] = Round(y),
        ["z"] = Round(z),
    };

    private static float Round(float value) => MathF.Round(value, 3);
}
