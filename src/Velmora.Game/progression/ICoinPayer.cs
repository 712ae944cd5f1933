using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Game.progression;

/// <summary>
/// What the daily spin and the ads ask of the scene's coin manager: coin flights that change and store
/// the balance, and the flights of a won cue or decal into the features button.
/// </summary>
public interface ICoinPayer
{
    void createfromoutside(Transform spawnpoint, int coinsnumber, int coinsToAdd);
    void createfromcenter(int coinsToAdd);
    void CueFeatureUnlock(Sprite? feature);
    void DecalFeatureUnlock(Sprite? feature);
}

/// <summary>Where the daily spin and the ads find the coin manager of the scene now running.</summary>
public static class CoinPayers
{
    /// <summary>The scene's coin payer, or null when the scene has none.</summary>
    public static Func<ICoinPayer?> Find { get; set; } = () => SceneObject.FindFirstOfType<ICoinPayer>();
}
