using System.Globalization;
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.ui;

namespace Kestrove.Game.worldui;

/// <summary>
/// One task slot of the production card: it draws the task at its own position in the building's queue (the
/// product, the seconds left, then "已就绪") and, tapped when ready, collects it. It follows the queue every
/// frame, so a task added, finished or collected by any path shows at once.
/// </summary>
public class GameUIProductionItem : Behaviour
{
    public const string TimerName = "Timer";
    public const string IconName = "Icon";
    public const string IconFolder = "GameUI/GameUIProductionIcon/";
    public const string ReadyText = "已就绪";

    /// <summary>The child "Timer": the countdown or the ready label.</summary>
    public SceneObject? clockPanel;
    /// <summary>The text of the timer's first child.</summary>
    public TextLabel? clockLabel;
    /// <summary>The child "Icon", holding the product icon of the slot's task.</summary>
    public SceneObject? iconPanel;
    /// <summary>The slot's position among its siblings: the task it shows.</summary>
    public int index;
    public GameItem? item;
    public GameProductTask? task;
    public bool isComplete;

    /// <summary>Shown while the slot holds no task ("Empty"); optional.</summary>
    public SceneObject? emptyPanel;
    /// <summary>Shown while the drawn task is ready to collect; optional.</summary>
    public SceneObject? readyPanel;

    private int _shownSeconds = -1;
    private long _completedFrame;

    /// <summary>Frames from a task's end until its bubble is surely up.</summary>
    private const int BubbleDelayFrames = 2;

    /// <summary>The icon resource of a product.</summary>
    public static string IconOf(ResourceType type) => IconFolder + type switch
    {
        ResourceType.STEEL => "Steel",
        ResourceType.NAIL => "NAIL",
        ResourceType.WOOD => "WOOD",
        ResourceType.PLANK => "PLANK",
        _ => "Wood",
    };

    protected override void OnCreate()
    {
        clockPanel ??= SceneObject.Find(TimerName);
        if (clockLabel == null && clockPanel != null && clockPanel.ChildCount > 0)
            clockLabel = clockPanel.GetChild(0).GetComponent<TextLabel>();
        iconPanel ??= SceneObject.Find(IconName);
        index = SceneObject.SiblingIndex;
        GetComponent<Button>()?.OnClick.AddListener(onCollection);
        ShowEmpty();
    }

    public void Bind(GameItem building) => item = building;

    public void Unbind()
    {
        ClearTask();
        item = null;
    }

    protected override void OnFrame()
    {
        if (item == null) return;
        if (!Component.Exists(item))
        {
            Unbind();
            return;
        }
        var tasks = item.Production.Tasks;
        var t = index >= 0 && index < tasks.Count ? tasks[index] : null;
        if (t != null)
        {
            if (t != task)
            {
                if (task != null) ClearTask();
                CreateTask(t);
            }
            if (t.RemainingTime > 0) UpdateTask();
            else if (!isComplete)
            {
                isComplete = true;
                _completedFrame = Time.FrameCount;
                TaskComplete();
            }
        }
        else if (task != null)
        {
            ClearTask();
        }
    }

    public void CreateTask(GameProductTask newTask)
    {
        task = newTask;
        _shownSeconds = -1;
        if (iconPanel != null)
        {
            var icon = Utils.CreateInstance(IconOf(newTask.ResType), iconPanel, true);
            if (icon != null)
            {
                icon.Transform.LocalPosition = Vector3.Zero;
                icon.Transform.LocalScale = Vector3.One;
            }
        }
        clockPanel?.SetActive(true);
        emptyPanel?.SetActive(false);
    }

    public void UpdateTask()
    {
        if (task == null || clockLabel == null) return;
        // Written only when the second changes: the label is re-measured on every new text.
        if (task.RemainingTime == _shownSeconds) return;
        _shownSeconds = task.RemainingTime;
        clockLabel.Text = task.RemainingTime.ToString(CultureInfo.InvariantCulture) + "s";
    }

    public void TaskComplete()
    {
        if (clockLabel != null) clockLabel.Text = ReadyText;
        readyPanel?.SetActive(true);
    }

    public void ClearTask()
    {
        isComplete = false;
        task = null;
        _shownSeconds = -1;
        if (clockLabel != null) clockLabel.Text = "";
        clockPanel?.SetActive(false);
        if (iconPanel != null && iconPanel.ChildCount > 0) SceneObject.Destroy(iconPanel.GetChild(0));
        ShowEmpty();
    }

    private void ShowEmpty()
    {
        readyPanel?.SetActive(false);
        emptyPanel?.SetActive(task == null);
    }

    public GameProductTask? GetTask() => task;

    /// <summary>
    /// Tapping a ready slot collects its task. When the building's bubble announces this very task, the
    /// bubble flies to the warehouse and credits it; otherwise (the bubble belongs to the other finished
    /// task, or has already flown) the slot credits the task itself and sends its own icon flying, so no
    /// collected product is ever lost. The bubble index is kept pointing at the task it announces.
    /// </summary>
    public void onCollection()
    {
        if (!isComplete || item == null || task == null || !Component.Exists(item)) return;
        var production = item.Production;
        int at = production.Tasks.IndexOf(task);
        if (at < 0 || task.RemainingTime > 0) return;
        int ready = production.ReadyCollectionIndex;
        if (ready == at)
        {
            var bubble = item.UI.notify;
            bool bubbleUp = bubble != null && Component.Exists(bubble) && bubble.SceneObject.ActiveSelf && bubble.flyIcon == null;
            // The bubble comes a frame after the task finishes; a tap in between waits for it.
            if (!bubbleUp && Time.FrameCount - _completedFrame <= BubbleDelayFrames) return;
            if (bubbleUp)
            {
                item.UI.FlyAndHideNotifyUI(NotifyFlyDestination.StorePanel);
                production.CollectIndex(at);
                production.ReadyCollectionIndex = -1;
                return;
            }
        }
        var type = task.ResType;
        production.CollectIndex(at);
        if (ready == at) production.ReadyCollectionIndex = -1;
        else if (ready > at) production.ReadyCollectionIndex = ready - 1;
        Credit(type);
    }

    private void Credit(ResourceType type)
    {
        if (type == ResourceType.NONE) return;
        GameDataManager.Instance.UpdateResource(type, 1);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityItem);
        TaskManager.Instance.Check("item", ((int)type).ToString(CultureInfo.InvariantCulture), 1);
        TipManager.Instance.CreateInstance(item)?.Show(FlyNotify.ConvertResTypeToIconType(type), NotifyFlyDestination.StorePanel, 1);
    }
}
