using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.features;

/// <summary>One condition of the current city task.</summary>
public class TaskCondition
{
    public string type;
    public string key;
    public int nowAmount;
    public int targetAmount;
    public bool isFinish;

    /// <summary>Which of the row's three condition cells this is (0 to 2), so its progress goes back to its own place.</summary>
    internal int slot;

    public TaskCondition(string type, string key, int nowAmount, int targetAmount)
    {
        this.type = type;
        this.key = key;
        this.nowAmount = nowAmount;
        this.targetAmount = targetAmount;
        isFinish = nowAmount >= targetAmount;
    }
}

/// <summary>The current city task: three conditions, a star per finished one, a reward once all three hold.</summary>
public class Task
{
    public int taskID;
    /// <summary>0 open, 1 complete (reward claimable), 2 reward claimed.</summary>
    public int state;
    public int star;
    public List<TaskCondition> taskConditions = new();
    public citydailyConfig? conifg;

    public void setData(int id, int amount1, int amount2, int amount3, int star)
    {
        Fill(id, amount1, amount2, amount3);
        state = 0;
        this.star = CountStars();
        SaveProfile();
    }

    /// <summary>The task's row and its conditions with these progress values; nothing is stored.</summary>
    internal void Fill(int id, int amount1, int amount2, int amount3)
    {
        taskID = id;
        taskConditions.Clear();
        conifg = DateManager.DateMgr.GetCitydailyInfo(id);
        if (conifg == null)
            Log.Warning($"city task {id} has no row in the citydaily table");
        else
        {
            int[] amounts = { amount1, amount2, amount3 };
            (string condition, string number)[] cells =
            {
                (conifg.condition1, conifg.number1), (conifg.condition2, conifg.number2), (conifg.condition3, conifg.number3),
            };
            for (int n = 0; n < 3; n++)
            {
                var (condition, number) = cells[n];
                if (string.IsNullOrEmpty(condition) || string.IsNullOrEmpty(number)) continue;
                var (key, target) = DateManager.GetTaskTarget(number);
                if (target == null)
                {
                    // A target that is not a number can never be reached; say so rather than stop the task.
                    Log.Warning($"city task {id} condition {n + 1} has no numeric target: '{number}'");
                    target = int.MaxValue;
                }
                taskConditions.Add(new TaskCondition(condition, key, amounts[n], target.Value) { slot = n });
            }
            if (taskConditions.Count < 3)
                Log.Warning($"city task {id} has {taskConditions.Count} conditions of three; it is complete once those are finished");
        }
    }

    /// <summary>Every condition at its target: how a task that the table no longer reaches is shown, finished.</summary>
    internal void FillFinished(citydailyConfig row)
    {
        Fill(row.Id, 0, 0, 0);
        foreach (var c in taskConditions)
        {
            c.nowAmount = c.targetAmount;
            c.isFinish = true;
        }
    }

    /// <summary>Stars the reward needs: three, or every condition of a row that has fewer.</summary>
    public int StarsNeeded => Math.Min(3, taskConditions.Count);

    /// <summary>Whether enough conditions are finished for the reward (claimed or not).</summary>
    public bool IsComplete => conifg != null && star >= StarsNeeded;

    /// <summary>
    /// The row a saved task id stands for: its own. A table that changed under the profile may have lost it:
    /// then the first task after it, or, past the last task, the last one (the player has done them all).
    /// Nothing only when the table has no tasks at all.
    /// </summary>
    public static citydailyConfig? RowFor(int id, out bool pastTheEnd)
    {
        pastTheEnd = false;
        var rows = DateManager.DateMgr.AllCitydailyData;
        var own = DateManager.DateMgr.GetCitydailyInfo(id);
        if (own != null) return own;
        citydailyConfig? next = null, last = null;
        foreach (var r in rows)
        {
            if (r.Id > id && (next == null || r.Id < next.Id)) next = r;
            if (last == null || r.Id > last.Id) last = r;
        }
        if (next != null) return next;
        pastTheEnd = last != null;
        return last;
    }

    /// <summary>Whether the task is this one with this progress and state already.</summary>
    internal bool Holds(int id, int amount1, int amount2, int amount3, int state)
    {
        if (taskID != id || this.state != state || (conifg == null) != (DateManager.DateMgr.GetCitydailyInfo(id) == null)) return false;
        int[] amounts = { amount1, amount2, amount3 };
        for (int n = 0; n < taskConditions.Count && n < amounts.Length; n++)
            if (taskConditions[n].nowAmount != amounts[n]) return false;
        return true;
    }

    internal int CountStars()
    {
        int s = 0;
        foreach (var c in taskConditions)
            if (c.nowAmount >= c.targetAmount) s++;
        return s;
    }

    public void Check(string type, string key, int amount)
    {
        // A claimed reward stays claimed, and its task as it was when it was claimed: a late report changes nothing.
        if (state == 2) return;
        star = 0;
        foreach (var c in taskConditions)
        {
            if (c.type == type && (c.key == "#" || c.key == key))
            {
                long now = c.key == "than" ? amount : (long)c.nowAmount + amount;
                c.nowAmount = (int)Math.Clamp(now, 0, int.MaxValue);
                c.isFinish = c.nowAmount >= c.targetAmount;
            }
            if (c.isFinish) star++;
        }
        if (IsComplete) state = 1;
        SaveProfile();
    }

    public void SaveProfile()
    {
        var data = GameDataManager.Instance.KestroveData.taskData;
        data.Id = taskID;
        data.stateData = state;
        data.starData = star;
        // Each condition's progress in its own place; a row short of a condition keeps the others' progress too.
        foreach (var c in taskConditions)
        {
            if (c.slot == 0) data.nowAmount1 = c.nowAmount;
            else if (c.slot == 1) data.nowAmount2 = c.nowAmount;
            else if (c.slot == 2) data.nowAmount3 = c.nowAmount;
        }
        GameDataManager.Instance.SaveProfileSync();
    }
}

/// <summary>Receives what happens in the city and keeps the current task's progress.</summary>
public class TaskManager : Singleton<TaskManager>
{
    public Task task = new();

    /// <summary>
    /// Takes the task back as the profile holds it, without writing anything. Start-up does this before any
    /// part of the city can report, so a report never meets an empty task and stores it over the player's.
    /// </summary>
    public void Restore(TaskData data)
    {
        if (Adopt(data.Id, data.stateData)) return;
        task.Fill(data.Id, data.nowAmount1, data.nowAmount2, data.nowAmount3);
        task.state = data.stateData;
        task.star = task.CountStars();
    }

    /// <summary>
    /// A saved task that cannot simply be taken back: an id without a row, or a reward claimed while a
    /// next task exists (a run that ended between the two). It becomes the task the player is really at.
    /// </summary>
    private bool Adopt(int id, int state)
    {
        var row = Task.RowFor(id, out bool pastTheEnd);
        if (row == null) return false;
        if (row.Id != id && pastTheEnd)
        {
            Log.Warning($"city task {id} is past the last task {row.Id} of the table: every task counts as done");
            task.FillFinished(row);
            task.state = 2;
        }
        else if (row.Id != id)
        {
            Log.Warning($"city task {id} has no row in the citydaily table: task {row.Id}, the next one, is taken up");
            task.Fill(row.Id, 0, 0, 0);
            task.state = 0;
        }
        else if (state == 2 && DateManager.DateMgr.GetCitydailyInfo(id + 1) is { } next)
        {
            Log.Warning($"city task {id} was claimed but the next task was not taken up: task {next.Id} is");
            task.Fill(next.Id, 0, 0, 0);
            task.state = 0;
        }
        else return false;
        task.star = task.CountStars();
        return true;
    }

    public void loadData(int id, int amount1, int amount2, int amount3, int star, int state)
    {
        // The HUD loads the task again on its first frame, with what the profile holds by then: start-up
        // restored exactly that, and it stays as it is (no second write, no reset of its state).
        if (task.Holds(id, amount1, amount2, amount3, state))
        {
            ShowNotifyUI();
            return;
        }
        if (Adopt(id, state))
        {
            // The profile learns where the player really is, so the next start finds a task that exists.
            task.SaveProfile();
            ShowNotifyUI();
            return;
        }
        setData(id, amount1, amount2, amount3, star);
        task.state = state;
        // setData stored the task as open. The restored state must reach the profile as well, or the next
        // save of anything would reopen a reward that was already claimed (the last task keeps state 2).
        if (state != 0) task.SaveProfile();
    }

    public void setData(int id, int amount1, int amount2, int amount3, int star)
    {
        task.setData(id, amount1, amount2, amount3, star);
        ShowNotifyUI();
    }

    public void setData(int id) => setData(id, 0, 0, 0, 0);

    public void Check(string type, string key, int amount)
    {
        task.Check(type, key, amount);
        ShowNotifyUI();
    }

    /// <summary>Whether the current task's reward can be claimed now.</summary>
    public bool CanClaim => task.state != 2 && task.IsComplete;

    /// <summary>
    /// Pays the current task's reward and moves on to the next task (false, and nothing done, unless every
    /// condition is finished and the reward was not claimed yet). Gold and greenback are the rewards the game
    /// pays (<paramref name="paid"/>); any other reward is logged and the task still counts as claimed. The
    /// payment, the claim and the next task reach the file in one write, so no run can end between paying
    /// and moving on.
    /// </summary>
    public bool Claim(out (ResourceType type, int amount)? paid)
    {
        paid = null;
        var row = task.conifg;
        if (row == null || !CanClaim) return false;
        var city = GameDataManager.Instance.KestroveData;
        var reward = DateManager.GetReward(row.item);
        if (reward is { } r && r.amount > 0 && r.itemId == (int)ResourceType.GOLD)
        {
            city.Gold = AddCapped(city.Gold, r.amount);
            paid = (ResourceType.GOLD, r.amount);
        }
        else if (reward is { } g && g.amount > 0 && g.itemId == (int)ResourceType.GREENBACK)
        {
            city.Greenback = AddCapped(city.Greenback, g.amount);
            paid = (ResourceType.GREENBACK, g.amount);
        }
        else Log.Warning($"city task {row.Id} rewards '{row.item}', which the game does not pay; the task is claimed all the same");

        task.state = 2;
        var next = DateManager.DateMgr.GetCitydailyInfo(task.taskID + 1);
        if (next != null)
        {
            task.Fill(next.Id, 0, 0, 0);
            task.state = 0;
            task.star = task.CountStars();
        }
        task.SaveProfile();
        if (paid != null) ClientNotifier.Instance().NotifyAll(NotifyType.UpdataGold);
        ShowNotifyUI();
        return true;
    }

    private static int AddCapped(int have, int add) => (int)Math.Min(int.MaxValue, (long)have + add);

    /// <summary>
    /// The reminder bubble over every task office (government row 24) standing in the city. An office still
    /// being placed gets none until it is confirmed, and a bubble that is up stays as it is.
    /// </summary>
    public void ShowNotifyUI()
    {
        if (task.star < 0) return;
        GameItemUI.ShowOnOffices(GameItemUI.TaskRow, NotifyIconType.Note);
    }

    public void SaveProfile() => task.SaveProfile();

    // ---------------------------------------------------------------- what the panels show

    /// <summary>Where a task row stands: before the current task (done), the current one, or still to come.</summary>
    public TaskStanding StandingOf(citydailyConfig row) =>
        row.Id < task.taskID ? TaskStanding.Done : row.Id > task.taskID ? TaskStanding.Later : TaskStanding.Current;

    /// <summary>Stars a row shows: all for a task done, the count of the current one, none for one to come.</summary>
    public int StarsOf(citydailyConfig row) => StandingOf(row) switch
    {
        TaskStanding.Done => 3,
        TaskStanding.Current => task.state == 2 ? 3 : Math.Clamp(task.star, 0, 3),
        _ => 0,
    };

    /// <summary>
    /// The conditions of a row as the player sees them: the current task's progress, a done task's goals
    /// reached, a task to come at nothing yet. Cells left empty in the table give no line.
    /// </summary>
    public List<TaskLine> LinesOf(citydailyConfig row)
    {
        var lines = new List<TaskLine>();
        var standing = StandingOf(row);
        (string info, string condition, string number)[] cells =
        {
            (row.info1, row.condition1, row.number1), (row.info2, row.condition2, row.number2), (row.info3, row.condition3, row.number3),
        };
        int present = 0;
        foreach (var (info, condition, number) in cells)
        {
            if (string.IsNullOrEmpty(condition) || string.IsNullOrEmpty(number)) continue;
            int target = DateManager.GetTaskTarget(number).target ?? 0;
            var live = standing == TaskStanding.Current && present < task.taskConditions.Count ? task.taskConditions[present] : null;
            present++;
            if (live != null) target = live.targetAmount;
            int now = standing switch
            {
                TaskStanding.Done => target,
                TaskStanding.Current when task.state == 2 => target,
                TaskStanding.Current => live?.nowAmount ?? 0,
                _ => 0,
            };
            lines.Add(new TaskLine(info, now, target, now >= target));
        }
        return lines;
    }
}

/// <summary>A task row against the current task.</summary>
public enum TaskStanding
{
    Done,
    Current,
    Later,
}

/// <summary>One condition as a panel shows it.</summary>
public readonly record struct TaskLine(string info, int nowAmount, int targetAmount, bool isFinish);
