using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Services.Tournex.Screens;

/// <summary>
/// The sign-in screen: a typed display name and a painted avatar; refusals are shown on the card until the
/// name changes. Opened to change player, it has a Back control (and Esc) to the lobby.
/// </summary>
public sealed class TournexSignIn : Component
{
    public TournexScreens? screens;
    public TournexTextField? field;
    public RectTransform? ring;
    public readonly List<RectTransform> avatars = new();
    public Text? error;
    public Button? submit;
    public Button? back;

    /// <summary>The picked avatar.</summary>
    public int Avatar { get; private set; }

    public void Pick(int index)
    {
        if (index < 0 || index >= TournexArt.AvatarCount) { Log.Warning("[Tournex] no avatar " + index); return; }
        Avatar = index;
        if (ring != null && index < avatars.Count) ring.AnchoredPosition = avatars[index].AnchoredPosition;
    }

    public void Submit()
    {
        if (screens == null || field == null) { Log.Warning("[Tournex] the sign-in screen is not wired"); return; }
        var result = screens.Platform.SignIn(field.Value, TournexArt.AvatarUrl(Avatar));
        if (!result.Ok)
        {
            if (error != null) error.Value = "Please check your name: " + result.Error;
            return;
        }
        if (error != null) error.Value = "";
        screens.ShowHome();
    }

    public void ClearError()
    {
        if (error != null && error.Value.Length > 0) error.Value = "";
    }

    /// <summary>Back to the lobby with the player signed in as before; nothing without a signed-in player.</summary>
    public void Back()
    {
        if (screens == null || back == null || screens.Platform.CurrentPlayer == null) return;
        screens.ShowHome();
    }

    protected override void OnFrame()
    {
        if (back != null && Runtime.Current.Input.TakeBack()) Back();
    }
}

/// <summary>
/// Matchmaking: a spinner and "Finding an opponent…" (for practice, the table being set up) for a
/// moment, then the match starts and the card shows; the match scene is entered when the card has been seen.
/// </summary>
public sealed class TournexMatchmaking : Component
{
    public enum Phase { Searching, Card, Ready, Failed }

    public TournexScreens? screens;
    public string? tournamentId;
    public SceneObject? searching;
    public RectTransform? spinner;
    public Text? status;
    public SceneObject[] card = [];
    public Image? opponentAvatar;
    public Text? opponentName;
    public Text? cardNote;
    public Text? cardStatus;
    public Text? error;
    public Button? cancel;
    public float findSeconds = TournexScreens.FindSeconds;
    public float cardSeconds = TournexScreens.CardSeconds;

    float clock;
    Action? enter;

    public Phase State { get; private set; }

    /// <summary>The match that matchmaking started, once it has.</summary>
    public TournexMatch? Match { get; private set; }

    /// <summary>Keeps the card up until its time is over, then enters; false when this screen does not show that match.</summary>
    public bool Hold(TournexMatch match, Action enterMatch)
    {
        if (Match == null || Match.Id != match.Id || State != Phase.Card) return false;
        enter = enterMatch;
        return true;
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        clock += dt;
        if (spinner != null) spinner.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -dt * 5f);
        switch (State)
        {
            case Phase.Searching:
                if (status != null) status.Color = new Color(1, 1, 1, 0.65f + 0.35f * MathF.Cos(clock * 5f));
                if (clock >= findSeconds) Start();
                break;
            case Phase.Card:
                if (clock >= cardSeconds)
                {
                    State = Phase.Ready;
                    var go = enter;
                    enter = null;
                    go?.Invoke();
                }
                break;
        }
    }

    void Start()
    {
        clock = 0;
        var match = screens == null || tournamentId == null ? null : screens.Platform.StartMatch(tournamentId);
        if (match == null)
        {
            State = Phase.Failed;
            searching?.SetActive(false);
            if (error != null) error.Value = screens?.Platform.ConnectionNotice ?? "The match could not be started. Please try again.";
            return;
        }
        Match = match;
        State = Phase.Card;
        searching?.SetActive(false);
        cancel?.SceneObject.SetActive(false);
        foreach (var o in card) o.SetActive(true);
        var opponent = match.Opponent;
        if (opponentName != null) opponentName.Value = opponent?.Name ?? "The table";
        if (opponentAvatar != null) opponentAvatar.Sprite = TournexArt.Avatar(opponent == null ? -1 : TournexArt.AvatarForName(opponent.Name));
        if (cardNote != null)
            cardNote.Value = opponent == null ? "No opponent: beat your own best" : "You both play the same table  •  " + TournexScreens.SeedTag(match.Seed);
    }
}
