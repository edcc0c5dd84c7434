/*
 * Gives the record tests a struct, whose fields start at zero.
 */
namespace Pageweaver.Platform.Tests.Json.Records;

public struct TestPoint
{
    public float x;
    public float y;
}
