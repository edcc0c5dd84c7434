/*
 * Checks that an absolute XDG_DATA_HOME is used as the base of the data folder, while a null,
 * empty or relative one gives way to .local/share under the home folder.
 */
using Pageweaver.Desktop.CommandLine;

namespace Pageweaver.Desktop.Tests.CommandLine;

public sealed class DataHomeTests
{
    [Theory]
    [InlineData("/srv/xdg", "/srv/xdg/Pageweaver")]
    [InlineData(null, "/home/ada/.local/share/Pageweaver")]
    [InlineData("", "/home/ada/.local/share/Pageweaver")]
    [InlineData("relative/data", "/home/ada/.local/share/Pageweaver")]
    public void The_data_folder_follows_the_xdg_data_home(string? xdgDataHome, string expected)
    {
        // The variable comes from a function passed in, so the process environment stays
        // untouched.
        var folder = DataHome.Resolve(name => name == "XDG_DATA_HOME" ? xdgDataHome : null, "/home/ada");

        Assert.Equal(expected, folder);
    }
}
