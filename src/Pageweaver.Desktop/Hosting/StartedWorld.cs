using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Hosting;

/// <summary>What the window host makes while its window opens: the audio device, the scripted and real input, and the world with its start scene loaded.</summary>
/// <param name="Audio">The audio device the world plays through (the null device when none opened).</param>
/// <param name="Scripted">The input a script drives.</param>
/// <param name="Device">The window's pointer and keys.</param>
/// <param name="World">The world, its start scene loaded.</param>
internal sealed record StartedWorld(IAudioDevice Audio, ScriptedInput Scripted, RaylibInputDevice Device, World World);
