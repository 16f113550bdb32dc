using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>One production task.</summary>
public class GameProductTask
{
    public long AddTime;
    public ResourceType ResType;
    public int Outputs;
    public int RemainingTime;

    public GameProductTask(ResourceType resType, int remainingTime, int outputs)
    {
        ResType = resType;
        RemainingTime = remainingTime;
        Outputs = outputs;
    }
}

/// <summary>The production queue of a building.</summary>
public class GameProduction : Behaviour
{
    public const int TaskLimit = 2;
    public int ReadyCollectionIndex = -1;
    public List<GameProductTask> Tasks = new();
    public GameItem? item;

    public void SetData(GameItem owner) => item = owner;
}
