/*
 * Checks where a scenario run keeps its saved progress: in a temporary folder of its own that is
 * removed afterwards, or in a folder the caller names, which is kept. The tests without a given
 * folder learn its path through a callback that receives the run's options, since the folder is
 * gone once the run returns.
 */
using Xunit;

namespace Ringway.Tests.Scenario;

public class ScenarioDataFolderTests
{
    [Fact]
    public void Without_a_data_folder_the_game_plays_in_a_fresh_temporary_one_that_is_deleted_afterwards()
    {
        var seen = new List<string>();
        var options = ScenarioHarness.CodeScenes(o => seen.Add(o.DataDir!));
        var r = ScenarioHarness.Run("store cash 9\nexpect store cash 9\n", options);
        Assert.True(r.Status == 0, r.Err);
        // Exactly one entry also proves that the callback ran once for this run; the second run
        // adds seen[1].
        var dir = Assert.Single(seen);
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(dir));
        Assert.False(Directory.Exists(dir));

        // a second run starts from nothing again
        r = ScenarioHarness.Run("expect store cash 0\n", options);
        Assert.True(r.Status == 0, r.Err);
        Assert.NotEqual(seen[0], seen[1]);
    }

    [Fact]
    public void A_given_data_folder_keeps_the_progress_between_runs()
    {
        var dir = Directory.CreateTempSubdirectory("ringway-data-").FullName;
        // The run leaves a given folder in place, so the test has to delete it, even when an
        // assertion fails.
        try
        {
            var r = ScenarioHarness.Run("store cash 9\n", dataDir: dir);
            Assert.True(r.Status == 0, r.Err);
            Assert.True(File.Exists(Path.Combine(dir, "progress.json")));
            r = ScenarioHarness.Run("expect store cash 9\n", dataDir: dir);
            Assert.True(r.Status == 0, r.Err);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_failing_run_deletes_its_temporary_folder_too()
    {
        var seen = new List<string>();
        // The second line expects 2 where 1 was stored, so the run ends early with status 1 and
        // the cleanup is tested on that path.
        var r = ScenarioHarness.Run("store cash 1\nexpect store cash 2\n", ScenarioHarness.CodeScenes(o => seen.Add(o.DataDir!)));
        Assert.Equal(1, r.Status);
        Assert.False(Directory.Exists(Assert.Single(seen)));
    }
}
