using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.frontend;

/// <summary>One row of the leaderboard: a medal for ranks 1 to 3 or the rank's number, the name, the score, and a tint for the player's own row.</summary>
public sealed class LeaderboardRow : Component
{
    public Text? rank;
    public Text? name;
    public Text? score;
    public Image? background;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color highlightColor = new(0.9f, 1f, 0.8f, 1f);
    public Image? rankIcon;
    public Sprite? firstPlaceSprite, secondPlaceSprite, thirdPlaceSprite;

    /// <summary>Shows a 1-based rank, a name ("Player" when blank) and a score with group separators.</summary>
    public void Bind(long rankValue, string nameValue, long scoreValue)
    {
        if (name != null) name.Value = string.IsNullOrWhiteSpace(nameValue) ? "Player" : nameValue;
        if (score != null) score.Value = scoreValue.ToString("N0");
        var medal = rankValue switch { 1 => firstPlaceSprite, 2 => secondPlaceSprite, 3 => thirdPlaceSprite, _ => null };
        if (rankValue is >= 1 and <= 3)
        {
            SetRankIcon(medal);
            if (rank != null) rank.SceneObject.SetActive(false);
        }
        else
        {
            SetRankText(rankValue);
            if (rankIcon != null) rankIcon.SceneObject.SetActive(false);
        }
    }

    public void SetRankIcon(Sprite? image)
    {
        if (rankIcon == null) return;
        rankIcon.Sprite = image;
        rankIcon.SceneObject.SetActive(true);
    }

    public void SetRankText(long rankValue)
    {
        if (rank == null) return;
        rank.Value = rankValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        rank.SceneObject.SetActive(true);
    }

    public void SetHighlighted(bool on)
    {
        if (background != null) background.Color = on ? highlightColor : normalColor;
    }

    /// <summary>True once <see cref="SetHighlighted"/> has tinted the row as the player's own.</summary>
    public bool IsHighlighted => background != null && background.Color == highlightColor;
}
