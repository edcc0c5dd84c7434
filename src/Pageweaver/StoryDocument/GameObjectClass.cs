using Pageweaver.Platform.Scene;

namespace Pageweaver.StoryDocument;

/// <summary>One scene graphic of a page: its template, placement, drawing order, label and behaviour flags.</summary>
[Serializable]
public class GameObjectClass
{
    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool Show;

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public int ImageIndex;

    /// <summary>Authored identifier; graphics are addressed by their index instead.</summary>
    public int id;

    /// <summary>Engine tag given to the graphic's object when not empty.</summary>
    public string tag = "";

    /// <summary>World position x.</summary>
    public float posX;

    /// <summary>World position y.</summary>
    public float posY;

    /// <summary>World position z.</summary>
    public float posZ;

    /// <summary>Local scale x.</summary>
    public float scaleX;

    /// <summary>Local scale y; the scale along z is always 0.</summary>
    public float scaleY;

    /// <summary>Euler angle about x, in degrees.</summary>
    public float rotX;

    /// <summary>Euler angle about y, in degrees.</summary>
    public float rotY;

    /// <summary>Euler angle about z, in degrees.</summary>
    public float rotZ;

    /// <summary>Drawing order of the graphic's sprite; higher draws on top.</summary>
    public int orderInLayer;

    /// <summary>Name of the object template (and sprite) in the bundle the graphic is made from.</summary>
    public string imageName = "";

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public SceneObject? editorImageObject;

    /// <summary>Not used by the reader.</summary>
    public bool inText;

    /// <summary>Name of the graphic's scene object; touches report it as "Graphic_" + label.</summary>
    public string label = "";

    /// <summary>"NIL" gives the graphic no physics body; anything else gives it a kinematic one.</summary>
    public string destroyOnCollision = "";

    /// <summary>True: the graphic follows the finger while held.</summary>
    public bool draggable;

    /// <summary>Authored frame animations from numbered images; not used by the reader.</summary>
    public Anim[]? anim;

    /// <summary>Names of the bundle's sprite-frame animations; the first is the start animation.</summary>
    public string[]? Animations;

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public int[]? AnimationsID;
}
