using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Game.progression;
using Velmora.Services.Tournex;
using Velmora.Services.Web;

namespace Velmora.Game.frontend;

/// <summary>
/// The menu scene's manager: the logo's entrance, the player's platform name, the launch counter and the
/// first-launch onboarding, Play (through the tutorial overlay the first time) handing over to the
/// platform's screens, the invitation, the rating page, the share popup and the way to the treasures.
/// </summary>
public class MenuManager : Component
{
    public static MenuManager? instance;

    public RectTransform? Logo;
    /// <summary>The player's platform name; empty until known.</summary>
    public string nameplayer = "";

    /// <summary>Raised once on the first frame with the platform name (empty when logged out), for labels that show it.</summary>
    public event Action<string>? NameShown;

    /// <summary>The letter an avatar placeholder shows for a name: its first, upper-case, or "?" when there is none.</summary>
    public static string InitialOf(string? name) => string.IsNullOrEmpty(name) ? "?" : char.ToUpperInvariant(name[0]).ToString();
    public Text? nametext;
    /// <summary>The whole menu, faded out before the platform takes over.</summary>
    public CanvasGroup? MainMenuCanvas;
    public CanvasGroup? sharecanvasgroup;
    public Transform? sharepanel;
    public const string LaunchCountKey = "AppLaunchCountRate";
    public AudioSource? bgmusic;
    public TutorialManager? tutoo;
    /// <summary>The tutorial overlay's button; its handlers are replaced on the first Play.</summary>
    public Button? PlayButton;
    /// <summary>The tutorial overlay's close button, hidden on the first Play.</summary>
    public Button? CloseButton;
    public CanvasGroup? Fakebg;
    public CanvasGroup? Onboarding;

    /// <summary>The scene the treasures button opens.</summary>
    public const int TreasuresSceneIndex = 2;
    /// <summary>Real seconds the platform has to take over before the menu comes back with a notice.</summary>
    public const float LaunchTimeout = 6f;

    public const string ShareSubject = "🔥 Velmora Real Cash – Play & Win! 💰";
    public const string LoggedOutName = "Log in First";

    /// <summary>True from a Play press until the platform took over or the launch failed.</summary>
    public bool IsLaunching { get; private set; }
    /// <summary>Launch calls made to the platform by this menu.</summary>
    public int LaunchCalls { get; private set; }

    float musicVolume = 1f;
    readonly object fadeId = new();

    IWeb? web;

    protected override void OnCreate()
    {
        instance = this;
        web = WebService.Current;
        if (web != null) web.Notice += Toast.Show;
    }

    protected override void OnDestroyed()
    {
        if (web != null) web.Notice -= Toast.Show;
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        Application.TargetFrameRate = 60;
        Invoke(nameof(IntroLogoScale), 1f);
        if (sharepanel != null) sharepanel.LocalScale = Vector3.Zero;
        if (sharecanvasgroup != null) sharecanvasgroup.Alpha = 0;
        if (bgmusic != null) musicVolume = bgmusic.Volume;

        int count = StoredKeys.AppLaunchCountRate.Get();
        StoredKeys.AppLaunchCountRate.Set(count == int.MaxValue ? count : count + 1);
        if (Logo != null) Logo.LocalScale = Vector3.Zero;
        if (count == 0 && Onboarding != null) showcanvas(Onboarding);

        var player = TournexPlatform.Current?.CurrentPlayer;
        if (player == null || string.IsNullOrEmpty(player.DisplayName))
        {
            if (nametext != null) nametext.Value = LoggedOutName;
            NameShown?.Invoke(nameplayer);
            return;
        }
        nameplayer = player.DisplayName;
        if (nametext != null) nametext.Value = nameplayer;
        NameShown?.Invoke(nameplayer);
    }

    public void IntroLogoScale() => Logo?.DoScale(Vector3.One, 0.4f).SetEase(Ease.OutBack);

    /// <summary>Fades an overlay and the dimming backdrop in over 0.3 s.</summary>
    public void showcanvas(CanvasGroup? canvv)
    {
        foreach (var g in new[] { canvv, Fakebg })
        {
            if (g == null) continue;
            g.Alpha = 0;
            g.SceneObject.SetActive(true);
            g.DoFade(1f, 0.3f);
        }
    }

    /// <summary>Fades an overlay and the backdrop out over 0.3 s and hides them.</summary>
    public void hidecanvas(CanvasGroup? canvv)
    {
        foreach (var g in new[] { canvv, Fakebg })
        {
            if (g == null) continue;
            var o = g.SceneObject;
            g.DoFade(0f, 0.3f).OnComplete(() => o.SetActive(false));
        }
    }

    /// <summary>Closes the first-launch onboarding.</summary>
    public void CloseOnboarding() => hidecanvas(Onboarding);

    // ----- play -----

    /// <summary>The menu's Play button: the tutorial overlay on the very first press, else the launch.</summary>
    public void PlayGame()
    {
        if (IsLaunching) return;
        int count = StoredKeys.TutolaunchCount.Get();
        StoredKeys.TutolaunchCount.Set(count == int.MaxValue ? count : count + 1);
        if (count != 0 || tutoo == null)
        {
            PressPlayButton();
            return;
        }
        tutoo.showtuto();
        CloseButton?.SceneObject.SetActive(false);
        if (PlayButton != null)
        {
            PlayButton.OnClick.RemoveAllListeners();
            PlayButton.OnClick.AddListener(hidetuto);
            PlayButton.OnClick.AddListener(PressPlayButton);
        }
    }

    /// <summary>Opens the tutorial overlay to read (from the home page), with its close button.</summary>
    public void ShowHowToPlay()
    {
        if (tutoo == null || IsLaunching) return;
        tutoo.showtuto();
        CloseButton?.SceneObject.SetActive(true);
    }

    /// <summary>Fades the music and the menu out and hands over to the platform; a second press while that runs does nothing.</summary>
    public void PressPlayButton()
    {
        if (IsLaunching) return;
        IsLaunching = true;
        FadeOutAudio();
        if (MainMenuCanvas == null) { Launch(); return; }
        MainMenuCanvas.Interactable = false;
        MainMenuCanvas.BlocksRaycasts = false;
        Tweens.Kill(fadeId);
        MainMenuCanvas.DoFade(0f, 0.6f).SetId(fadeId).OnComplete(Launch);
    }

    void Launch()
    {
        var platform = TournexPlatform.Current;
        if (platform == null) { LaunchFailed("The tournament platform is not available"); return; }
        try
        {
            LaunchCalls++;
            platform.Launch();
        }
        catch (Exception ex)
        {
            Log.Warning("[Tournex] the launch failed: " + ex.Message);
            LaunchFailed("The tournament platform could not start");
            return;
        }
        StartRoutine(LaunchWatch());
    }

    IEnumerator LaunchWatch()
    {
        yield return new WaitForSecondsRealtime(LaunchTimeout);
        // Still here: the platform never took the screen.
        if (IsLaunching) LaunchFailed("The tournament platform did not answer; try again");
    }

    /// <summary>Brings the menu back after a launch that came to nothing, and says so.</summary>
    void LaunchFailed(string notice)
    {
        Log.Warning("[Tournex] " + notice);
        IsLaunching = false;
        Tweens.Kill(fadeId);
        if (MainMenuCanvas != null)
        {
            MainMenuCanvas.Interactable = true;
            MainMenuCanvas.BlocksRaycasts = true;
            MainMenuCanvas.DoFade(1f, 0.3f).SetId(fadeId);
        }
        if (bgmusic != null)
        {
            Tweens.Kill(bgmusic);
            bgmusic.DoFade(musicVolume, 0.5f);
        }
        Toast.Show(notice);
    }

    public void hidetuto() => tutoo?.hidetuto();

    public void FadeOutAudio()
    {
        if (bgmusic == null) return;
        Tweens.Kill(bgmusic);
        bgmusic.DoFade(0f, 2f);
    }

    // ----- sharing and links -----

    /// <summary>The invitation: the player's name is the promo code, between the bonus line and the download line.</summary>
    public static string ShareText(string promoCode, string downloadPage) =>
        "🎉 Ready to test your skills and win real cash? Join *Velmora Cash* now! 💎💵\n\n🎁 Claim your **FREE $1 BONUS** with this promo code:"
        + promoCode
        + "\n\nDownload now: " + downloadPage + "  " + "\n\n" + "Let’s play and win big! 🃏💰";

    public void Share() => StartRoutine(Sahrelink());

    IEnumerator Sahrelink()
    {
        yield return WaitForEndOfFrame.Instance;
        if (string.IsNullOrEmpty(nameplayer))
        {
            // The name is the promo code: without it there is nothing to share.
            Toast.Show("Log in first to get your promo code");
            yield break;
        }
        var web = WebService.Current;
        if (web == null) { Toast.Show("Sharing is not available"); yield break; }
        web.Share(ShareSubject, ShareText(nameplayer, web.Addresses.DownloadPage));
    }

    public void ShowPopUP()
    {
        if (sharecanvasgroup != null)
        {
            Tweens.Kill(sharecanvasgroup);
            sharecanvasgroup.SceneObject.SetActive(true);
            sharecanvasgroup.DoFade(1f, 0.2f);
        }
        if (sharepanel != null)
        {
            Tweens.Kill(sharepanel);
            sharepanel.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutExpo);
        }
    }

    public void closePopUp()
    {
        if (sharepanel != null)
        {
            Tweens.Kill(sharepanel);
            sharepanel.DoScale(Vector3.Zero, 0.4f).SetEase(Ease.Linear);
        }
        if (sharecanvasgroup != null)
        {
            Tweens.Kill(sharecanvasgroup);
            sharecanvasgroup.DoFade(0f, 0.2f).OnComplete(closecomplete);
        }
        else closecomplete();
    }

    public void closecomplete()
    {
        sharecanvasgroup?.SceneObject.SetActive(false);
        if (sharepanel != null) sharepanel.LocalScale = Vector3.Zero;
    }

    public void RateInApp()
    {
        var web = WebService.Current;
        if (web == null) { Toast.Show("The store page is not available"); return; }
        web.Open(web.Addresses.RatePage);
    }

    /// <summary>Loads the treasures scene (build index 2) at once.</summary>
    public void Treasures() => Runtime.Current.Scenes.Load(TreasuresSceneIndex);
}
