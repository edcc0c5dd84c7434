namespace Pageweaver.Platform.Input;

/// <summary>The host's source of input: it fills the frame's <see cref="InputState"/> once at the start of every frame.</summary>
public interface IInputDevice
{
    /// <summary>Writes this frame's pointer, keys and screen size into <paramref name="state"/>.</summary>
    void Sample(InputState state);
}
