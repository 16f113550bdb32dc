using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.profile;

namespace Kestrove.Game.features;

/// <summary>One condition of the current city task.</summary>
public class TaskCondition
{
    public string type;
    public string key;
    public int nowAmount;
    public int targetAmount;
    public bool isFinish;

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
            Kestrove.Engine.Services.Log.Warning($"city task {id} has no row in the citydaily table");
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
                    Kestrove.Engine.Services.Log.Warning($"city task {id} condition {n + 1} has no numeric target: '{number}'");
                    target = int.MaxValue;
                }
                taskConditions.Add(new TaskCondition(condition, key, amounts[n], target.Value));
            }
        }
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
        star = 0;
        foreach (var c in taskConditions)
        {
            if (c.type == type && (c.key == "#" || c.key == key))
            {
                int now = c.key == "than" ? amount : c.nowAmount + amount;
                c.nowAmount = Math.Max(0, now);
                c.isFinish = c.nowAmount >= c.targetAmount;
            }
            if (c.isFinish) star++;
        }
        // A claimed reward stays claimed: a late report must not reopen it.
        if (star > 2 && state != 2) state = 1;
        SaveProfile();
    }

    public void SaveProfile()
    {
        var data = GameDataManager.Instance.KestroveData.taskData;
        data.Id = taskID;
        data.stateData = state;
        data.starData = star;
        if (taskConditions.Count > 2)
        {
            data.nowAmount1 = taskConditions[0].nowAmount;
            data.nowAmount2 = taskConditions[1].nowAmount;
            data.nowAmount3 = taskConditions[2].nowAmount;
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
        task.Fill(data.Id, data.nowAmount1, data.nowAmount2, data.nowAmount3);
        task.state = data.stateData;
        task.star = task.CountStars();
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

    /// <summary>The reminder bubble over every task office (government row 24).</summary>
    public void ShowNotifyUI()
    {
        TaskOfficeReminder?.Invoke();
    }

    /// <summary>Shows the reminder bubbles; set by the item UI once it exists.</summary>
    public static Action? TaskOfficeReminder;

    public void SaveProfile() => task.SaveProfile();
}
