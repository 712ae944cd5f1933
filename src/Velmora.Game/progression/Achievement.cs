using Velmora.Engine.Rendering;

namespace Velmora.Game.progression;

/// <summary>A trophy: earned when all its conditions hold. Its title is also its stored key.</summary>
public sealed class Achievement
{
    public string Title = "";
    /// <summary>The description shown in the detail view.</summary>
    public string Subtitle = "";
    public Sprite? Icon;
    public List<Condition> Conditions = new();
    /// <summary>Shown again at the end of every match in which its conditions hold.</summary>
    public bool multipleearn;

    /// <summary>True when every condition holds (tested in order, stopping at the first that fails); true with none.</summary>
    public bool IsUnlocked()
    {
        foreach (var c in Conditions) if (!c.IsMet()) return false;
        return true;
    }

    /// <summary>True once the achievement has been earned (stored 1).</summary>
    public bool IsEarned => StoredKeys.Achievement(Title).Get() == 1;

    public override string ToString() => $"Achievement({Title})";
}
