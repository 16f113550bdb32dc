using System.Collections;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.city;

/// <summary>Declared with the production; products are told apart by <see cref="ResourceType"/>.</summary>
public enum GameProductType
{
    Gold = 0,
    Wood = 1,
    Steel = 2,
}

/// <summary>One production task.</summary>
public class GameProductTask
{
    /// <summary>Unix seconds at which <see cref="RemainingTime"/> was last written to the profile; 0 until then.</summary>
    public long AddTime;
    public ResourceType ResType;
    public int Outputs;

    /// <summary>Seconds left; 0 means finished.</summary>
    public int RemainingTime;

    public GameProductTask(ResourceType resType, int remainingTime, int outputs)
    {
        ResType = resType;
        RemainingTime = remainingTime;
        Outputs = outputs;
    }
}

/// <summary>
/// The production queue of a building. Every item carries one, but only factories and material stores
/// count down. A finished task raises a collection bubble over the building, one finished task at a time.
/// </summary>
public class GameProduction : Behaviour
{
    public const int TaskLimit = 2;
    public const int TaskInterval = 1;

    /// <summary>Position in <see cref="Tasks"/> of the finished task whose bubble is shown, or -1.</summary>
    public int ReadyCollectionIndex = -1;
    public List<GameProductTask> Tasks = new();
    public GameItem? item;
    public float timer;

    /// <summary>Length of every new task in seconds.</summary>
    public int productTime = 1;

    public void SetData(GameItem owner) => item = owner;

    public bool IsProducted() =>
        item != null && (item.ItemType == GameItemType.Factory || item.ItemType == GameItemType.MaterialStore);

    protected override void OnFrame()
    {
        if (!IsProducted()) return;
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            UpdateProduction();
            // Reset, not carried over: a long frame does not make the next step come early.
            timer = TaskInterval;
        }
    }

    /// <summary>One count-down step: every task loses a second together.</summary>
    public void UpdateProduction()
    {
        for (int i = 0; i < Tasks.Count; i++)
        {
            var task = Tasks[i];
            if (task.RemainingTime - 1 >= 0) task.RemainingTime -= 1;
            if (task.RemainingTime == 0 && ReadyCollectionIndex < 0)
            {
                ReadyCollectionIndex = i;
                StartRoutine(ShowCollectionUI(task.ResType));
            }
        }
    }

    /// <summary>Queues a task of one unit; a full queue ignores the request. Starting costs nothing.</summary>
    public void AddTask(ResourceType resType)
    {
        if (Tasks.Count >= TaskLimit) return;
        Tasks.Add(new GameProductTask(resType, productTime, 1));
    }

    /// <summary>Collects the task whose bubble is shown, if any.</summary>
    public void Collect()
    {
        if (ReadyCollectionIndex < 0) return;
        CollectIndex(ReadyCollectionIndex);
        ReadyCollectionIndex = -1;
    }

    /// <summary>
    /// Collects the finished task at <paramref name="index"/>: announces it to the UI and drops it from the
    /// queue. What it is worth is credited by the flying bubble, not here. Leaves the bubble index alone.
    /// </summary>
    public void CollectIndex(int index)
    {
        if (index < 0 || index >= Tasks.Count) return;
        var task = Tasks[index];
        if (task.RemainingTime > 0) return;
        var notify = GameNotifyManager.Instance;
        if (notify != null)
            notify.SendMessageToUI(GameMessageType.RESOURCE_ADD,
                new GameNotifyResource { ResType = task.ResType, Count = task.Outputs }, SendMessageOptions.DontRequireReceiver);
        else
            Log.Warning($"resource {task.ResType} x{task.Outputs} collected with no UI to tell");
        Tasks.RemoveAt(index);
    }

    /// <summary>Shows the collection bubble one frame later.</summary>
    public IEnumerator ShowCollectionUI(ResourceType resType)
    {
        yield return null;
        if (item != null && item.UI != null) item.UI.ShowCollectionUI(resType);
    }
}
