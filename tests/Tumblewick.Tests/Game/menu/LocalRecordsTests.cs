/*
 * Checks the local records against a real file in the test engine's storage: which posts are
 * accepted, which totals stay on the board, which achievements they unlock, and how an unreadable
 * file is handled. The steps build on one another, so their order matters.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Menu;

public class LocalRecordsTests
{
    [Fact]
    public void Posted_star_totals_keep_the_ten_best_once_each_unlock_achievements_and_a_damaged_file_is_kept_aside()
    {
        using var h = new TestEngine();
        var storage = h.engine.storage;
        var day = new DateTime(2026, 12, 25);
        Assert.False(LocalRecords.Post(storage, 0, day));          // nothing to keep
        // Posts 5, 10 and so on up to 60. Each total beats the lowest one kept, so all twelve are
        // accepted, while 5 and 10 drop off again and leave 15 as the lowest.
        for (int s = 1; s <= 12; s++) Assert.True(LocalRecords.Post(storage, s * 5, day));
        Assert.False(LocalRecords.Post(storage, 60, day));         // already on the board
        Assert.False(LocalRecords.Post(storage, 3, day));          // below the ten best
        var r = LocalRecords.Load(storage);
        Assert.Equal(new[] { 60, 55, 50, 45, 40, 35, 30, 25, 20, 15 }, r.board.Select(e => e.stars));
        // Sorting the keys by their place in Achievements keeps the check independent of the order
        // in which the unlocked entries are stored.
        Assert.Equal(new[] { "first-star", "star-ten", "hills-half", "hills-all" }, r.unlocked.Keys.OrderBy(k => Array.FindIndex(LocalRecords.Achievements, a => a.id == k)));
        Assert.Contains("1. 60 stars  2026-12-25", r.Describe());
        Assert.Contains("- A hundred stars: 100 stars", r.Describe());

        File.WriteAllText(storage.FullPath(LocalRecords.FileName), "{ not json");
        Assert.Empty(LocalRecords.Load(storage).board);
        Assert.True(File.Exists(storage.FullPath(LocalRecords.FileName + ".damaged")));
        Assert.Equal(1, h.Count(LogLevel.Warning, "kept aside"));
    }
}
