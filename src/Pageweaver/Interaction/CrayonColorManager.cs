using Pageweaver.Platform.Scene;

namespace Pageweaver.Interaction;

/// <summary>
/// The scene manager of the colouring page: tapping a crayon, a bird or a colour word (English or Swahili) shows that
/// colour's control objects and hides the other colours'; then the tap is handled as on any page. The page opens red.
/// </summary>
public class CrayonColorManager : GSManager
{
    private const int Blue = 0;
    private const int Green = 1;
    private const int Yellow = 2;
    private const int Red = 3;

    // The objects that select each colour, by exact name, in the order the colours are tried: blue, green, yellow, red.
    private static readonly string[][] ColourNames =
    [
        ["BlueCrayon", "BlueBird", "Text_blue", "Text_blue.", "Text_bluu", "Text_bluu."],
        ["GreenCrayon", "GreenBird", "Text_green", "Text_green,", "Text_kijani", "Text_kijani,"],
        ["YellowCrayon", "YellowBird", "Text_yellow", "Text_yellow.", "Text_njano."],
        ["RedCrayon", "RedBird", "Text_red,", "Text_Red,", "Text_nyekundu,", "Text_Nyekundu,", "Text_nyekundu"],
    ];

    private readonly List<SceneObject> YellowGroup = [];
    private readonly List<SceneObject> RedGroup = [];
    private readonly List<SceneObject> GreenGroup = [];
    private readonly List<SceneObject> BlueGroup = [];

    /// <summary>
    /// Page start: collects the active control objects of each colour by name ("bluecontrol", "yellowcontrol",
    /// "redcontrol", "greencontrol", the first match winning), shows red, then starts the page as any page does.
    /// </summary>
    public override void OnPageStart()
    {
        foreach (var candidate in World.AllObjects().ToList())
        {
            if (!candidate.ActiveInHierarchy)
            {
                continue;
            }

            var name = candidate.Name;
            if (name.Contains("bluecontrol", StringComparison.Ordinal))
            {
                BlueGroup.Add(candidate);
            }
            else if (name.Contains("yellowcontrol", StringComparison.Ordinal))
            {
                YellowGroup.Add(candidate);
            }
            else if (name.Contains("redcontrol", StringComparison.Ordinal))
            {
                RedGroup.Add(candidate);
            }
            else if (name.Contains("greencontrol", StringComparison.Ordinal))
            {
                GreenGroup.Add(candidate);
            }
        }

        ShowColour(Red);
        base.OnPageStart();
    }

    /// <summary>A tap: an object that names a colour shows that colour's controls, before and whatever the input gate; then the usual tap.</summary>
    public override void OnMouseDown(SceneObject go)
    {
        for (var colour = Blue; colour <= Red; colour++)
        {
            if (Array.IndexOf(ColourNames[colour], go.Name) >= 0)
            {
                ShowColour(colour);
                break;
            }
        }

        base.OnMouseDown(go);
    }

    /// <summary>Shows the first two controls of <paramref name="selected"/> and hides those of the other colours, position by position; a group with fewer skips the missing ones.</summary>
    private void ShowColour(int selected)
    {
        List<SceneObject>[] groups = [BlueGroup, GreenGroup, YellowGroup, RedGroup];
        for (var position = 0; position < 2; position++)
        {
            for (var colour = Blue; colour <= Red; colour++)
            {
                if (position < groups[colour].Count && groups[colour][position].IsAlive())
                {
                    groups[colour][position].SetActive(colour == selected);
                }
            }
        }
    }
}
