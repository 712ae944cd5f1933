namespace Velmora.Game.progression;

/// <summary>A chest of the chest bar: a name (not shown) and its rewards.</summary>
public sealed class Chest
{
    public string chestName = "";
    public List<RewardItem> rewardItems = new();
}
