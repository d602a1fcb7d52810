/*
 * Checks how AchievementUnlocker turns a score change into an achievement request, along with its
 * array reversal, its naming and the threshold tables. The Unlocker helper sets a ScoreManager and
 * a recording game service on a new host and then adds the component. A test calls AddScore and
 * reads the requested names from Requested. Thresholds are handed over in ascending order, and the
 * component turns them round so that its walk meets the highest first.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;
using Quartet.Services;

namespace Quartet.Tests.Services;

[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class AchievementTests
{
    /// <summary>
    /// Both services are set before the component is added, so it can find them from the start.
    /// Each achievement gets a text such as t25, which differs from the expected names; these come
    /// from threshold and key.
    /// </summary>
    private static (AchievementUnlocker Unlocker, ScoreManager Scores, RecordingGameServices Games, HeadlessHost Host) Unlocker(params int[] ascending)
    {
        var host = new HeadlessHost();
        var scores = new ScoreManager(host.Store);
        var games = new RecordingGameServices();
        host.Engine.Services.Set(scores);
        host.Engine.Services.Set<IGameServices>(games);
        SceneObject o = host.Scene.Create("Unlocker");
        AchievementUnlocker unlocker = o.AddComponent<AchievementUnlocker>(u => u.achievements = ascending.Select(t => new ScoreAchievement("t" + t, t)).ToArray());
        return (unlocker, scores, games, host);
    }

    /// <summary>
    /// The walk ends at the first threshold reached, so 120000 gives one request and not three. 40
    /// on score reaches 25, which has no score name, so an empty name is requested; 60000 on level
    /// stops at 50000 in the same way and does not go on to 25 LEVEL. Null means that no threshold
    /// was reached and nothing was requested.
    /// </summary>
    [Theory]
    [InlineData(120000, "score", "100000 SCORE")]
    [InlineData(100000, "score", "100000 SCORE")]
    [InlineData(30, "level", "25 LEVEL")]
    [InlineData(40, "score", "")]
    [InlineData(60000, "level", "")]
    [InlineData(60000, "golf", "")]
    [InlineData(20, "level", null)]
    public void The_walk_requests_the_highest_threshold_reached_named_for_its_key(int value, string key, string? expected)
    {
        var (_, scores, games, host) = Unlocker(25, 50000, 100000);
        host.Store.SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Adding zero keeps the value just stored and still announces it to the unlocker.
        scores.AddScore(0, key);
        Assert.Equal(expected is null ? [] : [expected], games.Requested);
    }

    [Fact]
    public void Disabled_it_requests_nothing_and_a_second_enabling_still_walks_from_the_highest()
    {
        var (unlocker, scores, games, _) = Unlocker(25, 50000, 100000);
        unlocker.disable = true;
        unlocker.OnScoreUpdated(120000, "score");
        Assert.Empty(games.Requested);
        unlocker.disable = false;

        // The disable field was tested by calling the handler directly; here the component itself
        // is off, and a change made through ScoreManager must not reach it.
        unlocker.Enabled = false;
        scores.AddScore(120000, "score");
        Assert.Empty(games.Requested);
        // If each enabling reversed the list, the second would put it back in ascending order. The
        // walk would then stop at 25 and request an empty name instead of 100000 SCORE.
        unlocker.Enabled = true;
        unlocker.Enabled = false;
        unlocker.Enabled = true;

        scores.AddScore(0, "score");
        Assert.Equal(["100000 SCORE"], games.Requested);
        Assert.Equal([100000, 50000, 25], unlocker.achievements.Select(a => a.scoreToUnlock));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 2, 1 })]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, new[] { 5, 4, 3, 2, 1 })]
    [InlineData(new[] { 1, 2 }, new[] { 2, 1 })]
    [InlineData(new[] { 7 }, new[] { 7 })]
    [InlineData(new int[0], new int[0])]
    public void Reversing_turns_the_list_round_in_place_and_keeps_an_odd_middle(int[] given, int[] expected)
    {
        ScoreAchievement[] list = given.Select(t => new ScoreAchievement("", t)).ToArray();
        // Integer division gives the middle index: 3 items give 1, and 1 item gives 0. The object
        // is kept to compare by reference, since an equal threshold alone would not show that it
        // is the same one.
        ScoreAchievement? middle = list.Length % 2 == 1 ? list[list.Length / 2] : null;
        Assert.Same(list, AchievementUnlocker.ReverseArray(list));
        Assert.Equal(expected, list.Select(a => a.scoreToUnlock));
        if (middle is not null)
        {
            Assert.Same(middle, list[list.Length / 2]);
        }
    }

    /// <summary>
    /// Suffixes do not simply repeat the key: MilitarySpecialForceDestroyedCount gives
    /// MILITARYFORCE DESTROYED. A threshold missing from its key's table, a key in other letter
    /// case or one without its Count ending gives an empty name.
    /// </summary>
    [Theory]
    [InlineData(50000, "score", "50000 SCORE")]
    [InlineData(175000, "score", "175000 SCORE")]
    [InlineData(2975000, "score", "2975000 SCORE")]
    [InlineData(10000000, "score", "10000000 SCORE")]
    [InlineData(25, "level", "25 LEVEL")]
    [InlineData(3000, "level", "3000 LEVEL")]
    [InlineData(5, "TankDestroyedCount", "5 TANK DESTROYED")]
    [InlineData(10000, "VehicleDestroyedCount", "10000 VEHICLE DESTROYED")]
    [InlineData(750, "TransportDestroyedCount", "750 TRANSPORT DESTROYED")]
    [InlineData(15, "MissileLauncherDestroyedCount", "15 MISSILELAUNCHER DESTROYED")]
    [InlineData(2500, "MilitarySpecialForceDestroyedCount", "2500 MILITARYFORCE DESTROYED")]
    [InlineData(125000, "score", "")]
    [InlineData(3000000, "score", "3000000 SCORE")]
    [InlineData(4000000, "score", "")]
    [InlineData(600, "level", "")]
    [InlineData(25, "Level", "")]
    [InlineData(5, "TankDestroyed", "")]
    public void Names_are_the_threshold_and_the_suffix_of_its_key(int threshold, string key, string expected) =>
        Assert.Equal(expected, AchievementUnlocker.GetNameOfAchievemnt(threshold, key));

    [Fact]
    public void The_tables_hold_their_counts_of_distinct_ascending_thresholds()
    {
        Assert.Equal(92, AchievementTable.Score.Count);
        Assert.Equal(16, AchievementTable.Level.Count);
        Assert.Equal(16, AchievementTable.Destroyed.Count);
        foreach (var table in new[] { AchievementTable.Score, AchievementTable.Level, AchievementTable.Destroyed })
        {
            // A table equal to its own sorted and distinct form is in ascending order and has no
            // repeats.
            Assert.Equal(table.Order().Distinct(), table);
        }

        // 108 is 92 plus 16, so Known is not simply the three tables together, which would be 124.
        Assert.Equal(108, AchievementTable.Known.Count);
        Assert.All(AchievementTable.Known, a => Assert.Equal(a.Name, AchievementUnlocker.GetNameOfAchievemnt(a.Threshold, a.Key)));
    }
}
