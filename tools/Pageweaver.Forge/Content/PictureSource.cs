namespace Pageweaver.Forge.Content;

/// <summary>One picture on a page: which drawing, where it stands and how it behaves.</summary>
internal sealed record PictureSource
{
    /// <summary>The picture's name on the page (the graphic's <c>label</c>); actions and word links use it.</summary>
    public string Label { get; set; } = "";

    /// <summary>Name of the drawing (the bundle's sprite and object template).</summary>
    public string Art { get; set; } = "";

    /// <summary>World x of the picture's centre; the view spans -9.6 to 9.6.</summary>
    public float X { get; set; }

    /// <summary>World y of the picture's centre; the view spans -5.4 to 5.4, stanzas stand below -2.3.</summary>
    public float Y { get; set; }

    /// <summary>Depth; when absent, 1 - order / 10, so pictures drawn on top are also picked first.</summary>
    public float? Z { get; set; }

    /// <summary>Uniform scale, used for the axes that have no scale of their own.</summary>
    public float Scale { get; set; } = 1;

    /// <summary>Horizontal scale; a negative value mirrors the picture.</summary>
    public float? ScaleX { get; set; }

    /// <summary>Vertical scale.</summary>
    public float? ScaleY { get; set; }

    /// <summary>Rotation about the view axis in degrees, anticlockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Drawing order (higher on top); backgrounds are 0.</summary>
    public int Order { get; set; } = 1;

    /// <summary>True: the child can drag the picture around.</summary>
    public bool Draggable { get; set; }

    /// <summary>Name of a picture whose touch the graphic watches for; when absent the graphic gets no physics body ("NIL").</summary>
    public string? CollidesWith { get; set; }

    /// <summary>Names of the book's animations the picture can play; the first is its start animation.</summary>
    public List<string> Animations { get; set; } = [];

    /// <summary>Engine tag of the graphic, if any.</summary>
    public string Tag { get; set; } = "";
}
