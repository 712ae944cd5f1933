using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services.Images;
using Velmora.Services.Tournex;

namespace Velmora.Game.frontend;

/// <summary>
/// The not-enough-coins popup with the player's platform name and avatar. The avatar is downloaded once
/// per scene start; until it arrives, and when it cannot be had, a drawn placeholder shows instead.
/// </summary>
public class NotenoughManager : Component
{
    public CanvasGroup? canvasgroup;
    public Transform? popuppanel;
    public RawImage? rawImage;
    public string playerAvatarUrl = "";
    public string nameplayer = "";
    public Text? playernmame;
    /// <summary>The drawn stand-in for the avatar, hidden once the picture is in.</summary>
    public SceneObject? placeholder;
    /// <summary>The placeholder's initial letter.</summary>
    public Text? placeholderInitial;

    /// <summary>Where pictures come from; the shared loader unless a test sets its own.</summary>
    public RemoteImages? images;

    readonly object tweenId = new();

    /// <summary>True while the popup is open or opening.</summary>
    public bool IsShown { get; private set; }

    protected override void OnFirstFrame()
    {
        if (popuppanel != null) popuppanel.LocalScale = Vector3.Zero;
        if (canvasgroup != null)
        {
            canvasgroup.Alpha = 0;
            canvasgroup.SceneObject.SetActive(false);
        }
        ShowPlaceholder(true);
        var platform = TournexPlatform.Current;
        var player = platform?.CurrentPlayer;
        if (platform == null || player == null) return;
        nameplayer = player.DisplayName;
        if (playernmame != null) playernmame.Value = nameplayer;
        if (placeholderInitial != null) placeholderInitial.Value = MenuManager.InitialOf(nameplayer);
        playerAvatarUrl = platform.AvatarAddress(player);
        if (!string.IsNullOrEmpty(playerAvatarUrl)) StartRoutine(LoadImageFromURL(playerAvatarUrl));
    }

    /// <summary>Downloads the picture at <paramref name="url"/> and shows it at the image's height, keeping its aspect ratio.</summary>
    public IEnumerator LoadImageFromURL(string url)
    {
        var task = (images ?? RemoteImages.Shared).Fetch(url);
        yield return new WaitUntil(() => task.IsCompleted);
        var result = task.Result;
        if (!result.Ok)
        {
            Log.Error("Failed to load image from URL: " + result.Error);
            ShowPlaceholder(true);
            yield break;
        }
        if (rawImage == null) yield break;
        var texture = result.Texture!;
        rawImage.Texture = texture;
        if (rawImage.Transform is RectTransform r && texture.Height > 0)
        {
            float h = r.SizeDelta.Y;
            r.SizeDelta = new Vector2(texture.Width / (float)texture.Height * h, h);
        }
        ShowPlaceholder(false);
    }

    void ShowPlaceholder(bool on)
    {
        placeholder?.SetActive(on);
        rawImage?.SceneObject.SetActive(!on);
    }

    public void ShowPopUP()
    {
        IsShown = true;
        Tweens.Kill(tweenId);
        if (canvasgroup != null)
        {
            canvasgroup.SceneObject.SetActive(true);
            canvasgroup.BlocksRaycasts = true;
            canvasgroup.DoFade(1f, 0.2f).SetId(tweenId);
        }
        popuppanel?.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutExpo).SetId(tweenId);
    }

    public void closePopUp()
    {
        if (!IsShown) return;
        IsShown = false;
        Tweens.Kill(tweenId);
        if (canvasgroup != null) canvasgroup.BlocksRaycasts = false;
        popuppanel?.DoScale(Vector3.Zero, 0.4f).SetEase(Ease.Linear).SetId(tweenId);
        if (canvasgroup != null) canvasgroup.DoFade(0f, 0.2f).SetId(tweenId).OnComplete(closecomplete);
        else closecomplete();
    }

    public void closecomplete()
    {
        if (canvasgroup != null) canvasgroup.SceneObject.SetActive(false);
        if (popuppanel != null) popuppanel.LocalScale = Vector3.Zero;
    }

    /// <summary>Bound to the popup's ad button; the desktop edition shows no ad here.</summary>
    public void ShowAds() { }
}
