namespace Pageweaver.Platform.Input;

/// <summary>The keys the app responds to.</summary>
public enum Key
{
    /// <summary>The back key: Escape on a desktop, the back button on a tablet.</summary>
    Escape,

    /// <summary>Enter or Return.</summary>
    Enter,

    /// <summary>The space bar.</summary>
    Space,

    /// <summary>The left arrow key.</summary>
    LeftArrow,

    /// <summary>The right arrow key.</summary>
    RightArrow,

    /// <summary>The up arrow key.</summary>
    UpArrow,

    /// <summary>The down arrow key.</summary>
    DownArrow,

    /// <summary>The Z key.</summary>
    Z,

    /// <summary>The Y key.</summary>
    Y,

    /// <summary>The R key.</summary>
    R,
}
