/*
 * Exercises the daily city task: how condition strings are parsed, how reports move amounts, stars
 * and state, how a claim pays and moves on, and what ends up in the profile file. Most tests start
 * a city in a fresh data folder, swap in their own task rows, build a TaskManager, load or restore
 * a task and feed it reports through Check. The rows have to be in place before the manager looks
 * one up by its id. Outcomes are read both from the live task and from the saved file. The last
 * test keeps the shipped table and goes through the shared TaskManager.Instance instead.
 */
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.features;
using Kestrove.Game.profile;
using Task = Kestrove.Game.features.Task;


namespace Kestrove.Game.Tests;

public class CityTaskTests : CityTest
{
    /// <summary>
    /// Fills the condition slots in order and leaves the others at the config's defaults, so one
    /// pair sets only condition1 and number1; a fourth pair would be ignored.
    /// </summary>
    private static citydailyConfig Row(int id, params (string condition, string number)[] conditions)
    {
        var row = new citydailyConfig { Id = id, name = "task " + id };
        if (conditions.Length > 0) { row.condition1 = conditions[0].condition; row.number1 = conditions[0].number; }
        if (conditions.Length > 1) { row.condition2 = conditions[1].condition; row.number2 = conditions[1].number; }
        if (conditions.Length > 2) { row.condition3 = conditions[2].condition; row.number3 = conditions[2].number; }
        return row;
    }

    /// <summary>
    /// The amounts a1 to a3 stand for saved progress. The saved star count is passed as 0, so any
    /// star the task shows after loading was recounted from those amounts.
    /// </summary>
    private Task StartTask(citydailyConfig row, int a1 = 0, int a2 = 0, int a3 = 0, int state = 0)
    {
        StartCity();
        DateManager.DateMgr.AllCitydailyData = new List<citydailyConfig> { row };
        var manager = new TaskManager();
        manager.loadData(row.Id, a1, a2, a3, 0, state);
        return manager.task;
    }

    [Fact]
    public void Keys_split_at_colon_and_a_lone_number_means_any_key()
    {
        // "101:2" splits into key 101 and target 2, "3" has no colon and gets the key "#", and
        // "than:10" gives the key "than" with target 10.
        var task = StartTask(Row(1, ("house", "101:2"), ("road", "3"), ("levelup", "than:10")));
        Assert.Collection(task.taskConditions,
            c => { Assert.Equal(("house", "101", 2), (c.type, c.key, c.targetAmount)); },
            c => { Assert.Equal(("road", "#", 3), (c.type, c.key, c.targetAmount)); },
            c => { Assert.Equal(("levelup", "than", 10), (c.type, c.key, c.targetAmount)); });
    }

    [Fact]
    public void Reports_count_by_key_any_key_and_absolute_value()
    {
        var task = StartTask(Row(1, ("house", "101:2"), ("road", "3"), ("levelup", "than:10")));
        task.Check("house", "102", 1);        // another row id does not count
        task.Check("house", "101", 1);
        // Reports with an ordinary key add up, so three reports of 1 reach the target of 3.
        for (int i = 0; i < 3; i++) task.Check("road", "#", 1);
        // A report with the key "than" replaces the amount instead of adding to it: 10 sets 10,
        // and the 9 further down sets 9, not 19.
        task.Check("levelup", "than", 10);
        // House stands at 1 of 2, road at 3 of 3 and levelup at 10 of 10. That makes two stars,
        // and the state stays 0 until the third.
        Assert.Equal(new[] { 1, 3, 10 }, task.taskConditions.Select(c => c.nowAmount));
        Assert.Equal(2, task.star);
        Assert.Equal(0, task.state);

        task.Check("levelup", "than", 9);      // an absolute value can fall back below its target
        Assert.False(task.taskConditions[2].isFinish);
        Assert.Equal(1, task.star);

        // House reaches 2 of 2 and levelup 11 passes its target of 10, so the third star arrives
        // and turns the state to 1.
        task.Check("house", "101", 1);
        task.Check("levelup", "than", 11);
        Assert.Equal(3, task.star);
        Assert.Equal(1, task.state);
    }

    [Fact]
    public void Progress_and_stars_are_stored_in_the_profile_file()
    {
        var task = StartTask(Row(4, ("road", "2"), ("item", "3:1"), ("happy", "than:90")));
        task.Check("road", "#", 1);
        task.Check("item", "3", 1);
        // Nothing here saves explicitly, so the file shows what Check wrote. Item is finished at 1
        // of 1 and gives the only star; road is at 1 of 2 and happy was never reported.
        var stored = ReadProfileFile().taskData;
        Assert.Equal((4, 0, 1, 1, 1, 0), (stored.Id, stored.stateData, stored.starData, stored.nowAmount1, stored.nowAmount2, stored.nowAmount3));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Loading_recounts_stars_from_progress_and_keeps_the_saved_state_in_the_profile(int state)
    {
        // Progress 5 of 5, 0 of 3 and 2 of 2 gives two stars. The state is taken as saved, even
        // where it is 1 or 2 with a star missing.
        var task = StartTask(Row(2, ("house", "5"), ("Store", "3"), ("Factory", "2")), 5, 0, 2, state: state);
        Assert.Equal(2, task.star);
        Assert.Equal(state, task.state);

        GameDataManager.Instance.SaveProfileSync(); // any later save, say a building placed
        // The save writes the live city record, so loading must have put the recounted 2 and the
        // saved state there, not the 0 stars passed in.
        Assert.Equal((state, 2), (ReadProfileFile().taskData.stateData, ReadProfileFile().taskData.starData));
    }

    [Fact]
    public void A_report_after_the_reward_was_claimed_does_not_reopen_it()
    {
        // Three equal conditions are all met by a single road report, which takes the task to
        // three stars and state 1 at once.
        var task = StartTask(Row(3, ("road", "1"), ("road", "1"), ("road", "1")), state: 0);
        task.Check("road", "#", 1);
        Assert.Equal(1, task.state);
        // State 2 marks a claimed task. Setting it directly leaves out the payout and the step to
        // another row, so only the effect of a late report is tested.
        task.state = 2;
        task.Check("road", "#", 1);
        Assert.Equal(2, task.state);
    }

    /// <summary>
    /// Hands back the manager, since claiming is done there and replaces the task. The first row is
    /// taken up without progress, so at least one row is required; the rows after it are the tasks
    /// to follow.
    /// </summary>
    private TaskManager StartTasks(params citydailyConfig[] rows)
    {
        StartCity();
        DateManager.DateMgr.AllCitydailyData = rows.ToList();
        var manager = new TaskManager();
        manager.loadData(rows[0].Id, 0, 0, 0, 0, 0);
        return manager;
    }

    /// <summary>
    /// All three conditions want one road, so a single report makes the task claimable.
    /// </summary>
    private static citydailyConfig Rewarding(int id, string item)
    {
        var row = Row(id, ("road", "1"), ("road", "1"), ("road", "1"));
        row.item = item;
        return row;
    }

    [Theory]
    [InlineData("999:150", 150, 0)]
    [InlineData("1000:7", 0, 7)]
    [InlineData("3:10", 0, 0)]   // wood is no reward the game pays: claimed, nothing paid
    [InlineData("999", 0, 0)]    // no amount
    public void Claiming_pays_gold_or_greenback_once_and_takes_up_the_next_task(string reward, int gold, int greenback)
    {
        var tasks = StartTasks(Rewarding(1, reward), Rewarding(2, "999:1"));
        // Payouts are checked as differences from these totals, so the test does not depend on
        // what a new city starts with.
        var before = (City.Gold, City.Greenback);
        tasks.Check("road", "#", 1);
        Assert.True(tasks.CanClaim);

        Assert.True(tasks.Claim(out var paid));
        // A claim can succeed and still pay nothing: for "3:10" both expected sums are 0, Claim
        // returns true and paid is null.
        Assert.Equal(gold + greenback > 0, paid != null);
        var stored = ReadProfileFile();
        Assert.Equal((before.Gold + gold, before.Greenback + greenback), (stored.Gold, stored.Greenback));
        // Claiming also saves the move to row 2, with state, stars and progress back at zero.
        Assert.Equal((2, 0, 0, 0), (stored.taskData.Id, stored.taskData.stateData, stored.taskData.starData, stored.taskData.nowAmount1));
        Assert.False(tasks.Claim(out _)); // the next task has no stars yet
        // The refused claim must leave one payout in the file, for "999:150" the starting gold
        // plus 150 and not plus 300.
        Assert.Equal(before.Gold + gold, ReadProfileFile().Gold);
    }

    [Fact]
    public void Claiming_with_two_stars_does_nothing_and_the_last_task_is_claimed_only_once()
    {
        var tasks = StartTasks(Rewarding(7, "999:100"));
        var row = tasks.task.conifg!;
        row.number3 = "2";
        // Takes row 7 up again so that the task's conditions carry the raised third target.
        tasks.setData(7);
        int gold = City.Gold;
        // One report brings the three conditions to 1 of 1, 1 of 1 and 1 of 2, one star short of a
        // claim.
        tasks.Check("road", "#", 1);
        Assert.Equal(2, tasks.task.star);
        Assert.False(tasks.Claim(out _));
        Assert.Equal(gold, ReadProfileFile().Gold);

        tasks.Check("road", "#", 1);
        // With no row after 7 the task stays where it is in state 2, and that state makes the
        // second claim fail.
        Assert.True(tasks.Claim(out _));
        Assert.False(tasks.Claim(out _));
        var stored = ReadProfileFile();
        Assert.Equal(gold + 100, stored.Gold);
        Assert.Equal((7, 2, 3), (stored.taskData.Id, stored.taskData.stateData, stored.taskData.starData));
    }

    [Fact]
    public void A_claimed_task_whose_next_task_was_never_taken_up_moves_on_at_start()
    {
        StartCity();
        DateManager.DateMgr.AllCitydailyData = new List<citydailyConfig> { Rewarding(1, "999:5"), Rewarding(2, "999:5") };
        var tasks = new TaskManager();
        // A saved state of 2 means the reward was already paid, so Restore goes on to row 2 and
        // drops the old amounts.
        tasks.Restore(new TaskData { Id = 1, stateData = 2, nowAmount1 = 1, nowAmount2 = 1, nowAmount3 = 1 });
        Assert.Equal((2, 0, 0), (tasks.task.taskID, tasks.task.state, tasks.task.star));
    }

    [Fact]
    public void A_row_with_fewer_conditions_is_complete_once_those_are_finished()
    {
        // The second condition is then moved to the third slot, leaving a gap: road, nothing,
        // house 101.
        var row = Row(1, ("road", "1"), ("house", "101:1"));
        (row.condition3, row.number3, row.condition2, row.number2) = (row.condition2, row.number2, "", "");
        var tasks = StartTasks(row);
        tasks.Check("road", "#", 1);
        Assert.False(tasks.CanClaim);
        // Its progress is stored in the places of its own conditions, the first and the third.
        var stored = ReadProfileFile().taskData;
        Assert.Equal((1, 0, 0), (stored.nowAmount1, stored.nowAmount2, stored.nowAmount3));
        tasks.Check("house", "101", 1);
        // Two stars are all this row can give, so they are enough for state 1; the full three are
        // not required.
        Assert.Equal((2, 1), (tasks.task.star, tasks.task.state));
        Assert.True(tasks.CanClaim);
        Assert.Equal((1, 0, 1), (ReadProfileFile().taskData.nowAmount1, ReadProfileFile().taskData.nowAmount2, ReadProfileFile().taskData.nowAmount3));
    }

    [Fact]
    public void A_type_that_matches_nothing_still_recounts_and_saves()
    {
        var task = StartTask(Row(5, ("road", "1"), ("house", "2"), ("Park", "1")), 1, 0, 0);
        // With the file gone, its presence after the report proves that Check saved.
        File.Delete(ProfilePath);
        // No condition has the type Fire, yet the star for road at 1 of 1 is counted, although 0
        // stars were passed in.
        task.Check("Fire", "801", 1);
        Assert.Equal(1, task.star);
        Assert.True(File.Exists(ProfilePath));
    }

    [Fact]
    public void The_task_progress_of_the_profile_survives_the_first_building_and_the_HUD_loading_it_again()
    {
        // Task 5 of the shipped table: upgrade a cottage, build a terrace house, collect 3 wood.
        WriteProfile("{\"Gold\":50000,\"taskData\":{\"Id\":5,\"stateData\":0,\"starData\":2,\"nowAmount1\":1,\"nowAmount2\":1,\"nowAmount3\":0}}");
        // The profile has to be on disk before this call, because the city reads it while
        // starting.
        StartCity();
        Host.Step();

        // A cottage from the build menu, confirmed: the city task hears of it.
        var home = GameItemManager.Instance!.AddItem(new MapNode(24, 30), GameItemType.Building, 101, true)!;
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.False(home.IsNewbie);

        var stored = ReadProfileFile().taskData;
        // A new cottage meets none of the three conditions, so the stored numbers equal those
        // written at the top. A task that had not been restored before the report would have saved
        // zeros over them.
        Assert.Equal((5, 0, 2, 1, 1, 0), (stored.Id, stored.stateData, stored.starData, stored.nowAmount1, stored.nowAmount2, stored.nowAmount3));

        // The HUD restores the task from the profile on its first frame: nothing changes and nothing is written.
        File.Delete(ProfilePath);
        var t = City.taskData;
        TaskManager.Instance.loadData(t.Id, t.nowAmount1, t.nowAmount2, t.nowAmount3, t.starData, t.stateData);
        Assert.False(File.Exists(ProfilePath));
        var task = TaskManager.Instance.task;
        Assert.Equal((5, 0, 2), (task.taskID, task.state, task.star));
        Assert.Equal(new[] { 1, 1, 0 }, task.taskConditions.Select(c => c.nowAmount));
    }
}
