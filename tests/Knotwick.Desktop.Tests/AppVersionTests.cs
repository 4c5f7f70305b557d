/*
 * Pins how a build stamp is cut at the plus sign into a version and a commit shortened to twelve
 * digits, and the shape of the line that shows both.
 */
namespace Knotwick.Desktop.Tests;

public sealed class AppVersionTests
{
    [Theory]
    [InlineData("0.1.0+d8eb441a8e36ef9cef11fb872ecb779c2f2e9d06", "0.1.0", "d8eb441a8e36")]
    [InlineData("1.2.0-rc.1+d8eb441a8e36ef9cef11fb872ecb779c2f2e9d06-modified", "1.2.0-rc.1", "d8eb441a8e36-modified")]
    [InlineData("0.1.0", "0.1.0", "unknown")] // built outside a git checkout
    [InlineData("0.1.0+abc", "0.1.0", "abc")]
    [InlineData(null, "unknown", "unknown")]
    public void The_build_stamp_splits_into_version_and_commit(string? stamp, string version, string commit) =>
        Assert.Equal((version, commit), AppVersion.Split(stamp));

    /// <summary>
    /// The pattern accepts both commit forms, because the result depends on where the build was
    /// made.
    /// </summary>
    [Fact]
    public void This_build_names_its_version_and_commit() =>
        Assert.Matches(@"^Knotwick \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{12}(-modified)?|unknown)\)$", AppVersion.Line);
}
