/*
 * Rests on a byte, so 255 fits but 256 does not.
 */
namespace Pageweaver.Platform.Tests.Json.Records;

public enum TestSize : byte
{
    Small = 0,
    Large = 1,
}
