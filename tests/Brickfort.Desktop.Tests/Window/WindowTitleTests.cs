/*
 * Checks that text after the version's plus sign is cut to seven characters in brackets, and that
 * a missing or empty suffix adds none.
 */
using Brickfort.Desktop.Window;

namespace Brickfort.Desktop.Tests.Window;

public class WindowTitleTests
{
    [Theory]
    [InlineData("0.1.0+3534c6f390b78a33238e3aebd4c0f706479acc6c", "Brickfort 0.1.0 (3534c6f)")]
    [InlineData("1.2.0", "Brickfort 1.2.0")]
    [InlineData("1.2.0+", "Brickfort 1.2.0")]
    public void The_title_names_the_release_and_the_commit_it_was_built_from(string version, string title) =>
        Assert.Equal(title, WindowApp.TitleWithVersion(version));
}
