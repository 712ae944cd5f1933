using Velmora.Engine.Rendering;

namespace Velmora.Game.progression;

/// <summary>One goal of the mission list: a statistic (<see cref="TargetVariable"/>) to raise by <see cref="TargetValue"/>.</summary>
public sealed class Mission
{
    public string Title = "";
    public string Subtitle = "";
    /// <summary>One of "GamesWon", "TimeSpent", "Undercut", "TotalTrickshots", "TotalScore", "Trickshots", "LifetimeScore".</summary>
    public string TargetVariable = "";
    public int TargetValue;
    /// <summary>Run-time mark, rebuilt from the stored index.</summary>
    public bool IsCompleted;
    public Sprite? Icon;

    public Mission() { }

    public Mission(string title, string subtitle, string targetVariable, int targetValue)
    {
        Title = title;
        Subtitle = subtitle;
        TargetVariable = targetVariable;
        TargetValue = targetValue;
        IsCompleted = false;
    }

    public bool CheckCompletion(int progress) => progress >= TargetValue;

    public override string ToString() => $"Mission({Title}: {TargetVariable} {TargetValue})";
}
