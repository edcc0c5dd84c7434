namespace Pageweaver.Desktop.Script;

/// <summary>What one line of an input script does.</summary>
public enum ScriptVerb
{
    /// <summary>Let game time pass: <c>wait SECONDS</c>.</summary>
    Wait,

    /// <summary>Press and release on the centre of an active object: <c>tap NAME</c>.</summary>
    TapObject,

    /// <summary>Press and release at a window pixel: <c>tap X Y</c>.</summary>
    TapPoint,

    /// <summary>Put the pointer down at a window pixel: <c>press X Y</c>.</summary>
    Press,

    /// <summary>Move the pointer to a window pixel: <c>move X Y</c>.</summary>
    Move,

    /// <summary>Lift the pointer: <c>release</c>.</summary>
    Release,

    /// <summary>Press a key: <c>key escape</c>.</summary>
    Key,

    /// <summary>Drop a file or folder on the window: <c>drop PATH</c>.</summary>
    Drop,

    /// <summary>Save the window as a PNG: <c>screenshot FILE</c>.</summary>
    Screenshot,

    /// <summary>Write a JSON snapshot of the scene: <c>dump FILE</c>.</summary>
    Dump,

    /// <summary>End the app: <c>quit</c>.</summary>
    Quit,
}
