/*
 * Holds one graphic of a page as public fields with no logic; its strings and animation list start
 * empty, not null, and its numbers, scale included, at zero.
 */
namespace Pageweaver.Bench.Story;

public sealed class BenchGraphic
{
    public int id;
    public string tag = "";
    public float posX;
    public float posY;
    public float posZ;
    public float scaleX;
    public float scaleY;
    public float rotX;
    public float rotY;
    public float rotZ;
    public int orderInLayer;
    public string imageName = "";
    public bool inText;
    public string label = "";
    public string destroyOnCollision = "";
    public bool draggable;
    public string[] Animations = [];
}
