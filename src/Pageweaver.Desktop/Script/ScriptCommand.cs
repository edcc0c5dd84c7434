using System.Numerics;
using Pageweaver.Platform.Input;

namespace Pageweaver.Desktop.Script;

/// <summary>One parsed line of an input script.</summary>
/// <param name="Line">The line's number in the script file, from 1.</param>
/// <param name="Verb">What the line does.</param>
/// <param name="Seconds">The game time a wait lasts.</param>
/// <param name="Point">The window pixel (origin top left) of a tap, press or move.</param>
/// <param name="Text">The object name of a tap, or the file of a screenshot or dump.</param>
/// <param name="Key">The key of a key press.</param>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, double Seconds = 0, Vector2 Point = default, string Text = "", Key Key = default);
