/*
 * Numbers its values from 1, so zero matches no name.
 */
namespace Pageweaver.Platform.Tests.Json.Records;

public enum TestShape
{
    Round = 1,
    Square = 2,
}
