/*
 * Checks that the redirect of TMPDIR made at module load reaches Path.GetTempPath.
 */
namespace Twofold.Tests;

public class TempRootTests
{
    [Fact]
    public void Temporary_folders_lie_in_the_runs_own_folder_which_the_run_removes()
    {
        var temp = new DirectoryInfo(Path.GetTempPath());
        Assert.StartsWith("twofold-tests-", temp.Name);
        // GetTempPath ends in a slash that the variable lacks, so both are trimmed.
        Assert.Equal(temp.FullName.TrimEnd('/'), Environment.GetEnvironmentVariable("TMPDIR")?.TrimEnd('/'));
    }
}
