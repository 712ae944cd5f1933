using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.match;

/// <summary>One offered power-up on the choice screen: shows the kind and hands a press to the manager.</summary>
public class PowerUpButton : Component
{
    /// <summary>The kind this item offers.</summary>
    public PowerUpManager.PowerUp? powerUpData;
    public PowerUpManager? manager;
    /// <summary>Where the kind's icon is shown; the item's own image when not set.</summary>
    public Image? image;
    public Text? titleText, titleShadow, descriptionText;

    /// <summary>Same as <see cref="manager"/>.</summary>
    public PowerUpManager? owner { get => manager; set => manager = value; }

    /// <summary>Shows <paramref name="data"/> on the item and makes a press choose it.</summary>
    public void Init(PowerUpManager.PowerUp data, PowerUpManager owner)
    {
        powerUpData = data;
        manager = owner;
        var icon = image ?? GetComponent<Image>();
        if (icon != null) icon.Sprite = data.icon;
        if (titleText != null) titleText.Value = data.title;
        if (titleShadow != null) titleShadow.Value = data.title;
        if (descriptionText != null) descriptionText.Value = data.description;
        var button = GetComponent<Button>();
        if (button == null) { Log.Error($"PowerUpButton {Name}: no button on the item"); return; }
        button.OnClick.RemoveListener(OnClick);
        button.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (powerUpData == null || manager == null) { Log.Warning($"PowerUpButton {Name}: pressed before it was set up"); return; }
        manager.OnPowerUpSelected(powerUpData, SceneObject);
    }
}
