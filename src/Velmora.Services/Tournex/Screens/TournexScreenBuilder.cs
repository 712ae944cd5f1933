/*
 * Builds the sign-in, lobby, matchmaking, results and history screens, plus a results overlay that
 * can lie over another scene. Each full screen starts from Root and is laid out once from what the
 * TournexScreens object and its Platform hold at that moment, so a later change shows only after a
 * rebuild or when a component alters the labels handed to it. Taps go back through methods and
 * callbacks on TournexScreens or on the TournexSignIn component. The class keeps no state of its
 * own. The overlay and its score line are found again by scene-object name, so those names are
 * part of how the code works. ResultsBody draws the comparison for both the results screen and the
 * overlay.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using static Velmora.Engine.UI.UiFactory;
using static Velmora.Services.Tournex.Screens.TournexUi;

namespace Velmora.Services.Tournex.Screens;

/// <summary>Builds the scene-object trees of the platform's screens (centre-origin coordinates on 1080 × 1920).</summary>
internal static class TournexScreenBuilder
{
    /// <summary>
    /// Gives a full screen its canvas, backdrop and event system, and returns the canvas's
    /// rectangle as the parent for the rest. The backdrop goes in before the caller adds anything,
    /// because later content is meant to lie over it. ResultsOverlay does not come through here and
    /// makes neither a backdrop nor an event system.
    /// </summary>
    static RectTransform Root(string name, int sort = 0)
    {
        var canvas = Canvas(name, sort);
        var root = canvas.RectTransform!;
        Image(Stretch("backdrop", root), TournexArt.Backdrop());
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return root;
    }

    /// <summary>
    /// The dot's place and width are multiples of the text size, so the mark keeps its shape at any
    /// scale: size 150 puts a 39 px dot 267 px right of centre and 42 px up, size 64 a dot of about
    /// 17 px at 114 and 18. The factors suit this one word in this font; another word needs new
    /// ones.
    /// </summary>
    static void Wordmark(Transform parent, float y, float size)
    {
        Label("wordmark", parent, 0, y, 900, size * 1.3f, "tournex", size, Color.White);
        var dot = At("wordmark_dot", parent, size * 1.78f, y + size * 0.28f, size * 0.26f, size * 0.26f);
        Image(dot, TournexArt.Disc(), TournexArt.Cyan);
    }

    /// <summary>The game's way home in the top-left corner, when the game gave one.</summary>
    static void BackToGame(TournexScreens s, Transform root, float y)
    {
        if (s.BackToGame is not { } back) return;
        Link("btn_back_to_game", root, -390, y, 240, 80, s.BackToGameCaption, 40, TournexArt.Cyan, back, TextAnchor.MiddleLeft);
    }

    // ------------------------------------------------------------------ sign-in

    public static void SignIn(TournexScreens s)
    {
        // Serves both a first sign-in, with no current player, and a change of player, when the
        // present one is preselected and gets a way back. The field, ring and avatars are handed
        // to the TournexSignIn component before the first Pick at the end, so the selection starts
        // with all its parts in place.
        var root = Root("TournexSignIn");
        var current = s.Platform.CurrentPlayer;
        Wordmark(root, 640, 150);
        BackToGame(s, root, 880);
        Label("tagline", root, 0, 520, 1000, 60, "Skill tournaments on the same table", 42, TournexArt.OnDarkSoft, bold: false);

        var card = Card("card", root, 0, -110, 940, 1000);
        Label("title", card, 0, 400, 860, 80, "Create your player", 62, TournexArt.Ink);
        Label("name_caption", card, 0, 305, 840, 40, "DISPLAY NAME", 30, TournexArt.InkSoft, align: TextAnchor.MiddleLeft);

        var fieldRect = At("name_field", card, 0, 215, 840, 130);
        // The fill asks for raycasts and also carries the text field component added below, so a
        // tap on the box lands on the object that handles typing. The outline laid over it does
        // not ask for them.
        var fill = Image(fieldRect, TournexArt.Rounded(28), TournexArt.Field, raycast: true);
        var outline = Image(Stretch("outline", fieldRect), TournexArt.Outline(28, 5));
        var textRect = Stretch("text", fieldRect);
        // Insets of 40 px on both sides leave 760 of the field's 840 px for the typed text. The
        // hint takes the same left inset, so typed text begins where the hint did.
        textRect.OffsetMin = new Vector2(40, 0);
        textRect.OffsetMax = new Vector2(-40, 0);
        var value = Text(textRect, "", 44, TournexArt.Ink, align: TextAnchor.MiddleLeft);
        var hintRect = Stretch("placeholder", fieldRect);
        hintRect.OffsetMin = new Vector2(40, 0);
        var hint = Text(hintRect, "Type your name", 44, new Color(0.55f, 0.53f, 0.70f, 0.8f), bold: false, align: TextAnchor.MiddleLeft);
        // Anchored to the middle of the field's left edge and 40 px in, to match the left inset of
        // the text and the hint; move all three together.
        var caret = Image(Rect("caret", fieldRect, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(5, 64)), TournexArt.Rounded(2), TournexArt.CyanDeep);
        var field = fill.SceneObject.AddComponent<TournexTextField>();
        field.text = value;
        field.placeholder = hint;
        field.frame = outline;
        field.caret = caret;

        Label("avatar_caption", card, 0, 95, 840, 40, "CHOOSE AN AVATAR", 30, TournexArt.InkSoft, align: TextAnchor.MiddleLeft);
        var ring = Image(At("avatar_ring", card, 0, -25, 150, 150), TournexArt.Ring(), TournexArt.Cyan);
        var screen = root.SceneObject.AddComponent<TournexSignIn>();
        screen.screens = s;
        screen.field = field;
        screen.ring = ring.RectTransform;
        for (int i = 0; i < TournexArt.AvatarCount; i++)
        {
            // The click handler needs its own copy: a for loop has one shared variable, so
            // handlers capturing i itself would all pass its final value, 6, to Pick.
            int index = i;
            // Six avatars 140 px apart run from -350 to 350 and so sit centred on the card.
            // Another AvatarCount needs a new start or step.
            var a = Avatar("avatar_" + i, card, -350 + i * 140, -25, 120, i);
            Button(a, () => screen.Pick(index));
            // Added in index order, so an avatar's place in this list equals the number its button
            // passes to Pick.
            screen.avatars.Add(a.RectTransform!);
        }
        screen.error = Fit(Label("error", card, 0, -150, 860, 50, "", 32, TournexArt.Error, bold: false));
        screen.submit = Primary("btn_continue", card, 0, -320, 840, 150, "CONTINUE", screen.Submit);
        // Submitting from the field and pressing CONTINUE run the same method. Any edit clears the
        // error, so an old message does not stand beside a changed name.
        field.Submitted += screen.Submit;
        field.Changed += _ => screen.ClearError();
        // Changing player: the one signed in can go back unchanged.
        if (current != null) screen.back = Link("btn_back", root, -350, 880, 260, 80, "← Lobby", 40, TournexArt.Cyan, screen.Back, TextAnchor.MiddleLeft);
        Label("footnote", root, 0, -720, 1000, 50, "Your name and avatar are shown to your opponents", 32, TournexArt.OnDarkSoft, bold: false);
        // AvatarIndex gives -1 for an address that is not a painted avatar, and Max turns that
        // into 0, so the screen opens with a valid choice in either case.
        screen.Pick(current == null ? 0 : Math.Max(0, TournexArt.AvatarIndex(current.AvatarUrl)));
    }

    // ------------------------------------------------------------------ lobby

    public static void Lobby(TournexScreens s)
    {
        var root = Root("TournexLobby");
        Wordmark(root, 880, 64);
        BackToGame(s, root, 880);
        var player = s.Platform.CurrentPlayer;
        // One fetch feeds both the count of matches played and the last-match strip, so the count
        // covers only the matches this call returns.
        var history = s.Platform.GetMatchHistory(50);

        var profile = At("profile", root, 0, 730, 1000, 170);
        Image(At("avatar_back", profile, -410, 0, 166, 166), TournexArt.Disc(), new Color(1, 1, 1, 0.9f));
        // With no player the address is null, AvatarIndex returns -1 and Avatar paints its plain
        // figure; the name beside it is then empty.
        Avatar("avatar", profile, -410, 0, 150, TournexArt.AvatarIndex(player?.AvatarUrl));
        Fit(Label("player_name", profile, -40, 26, 540, 70, player?.DisplayName ?? "", 54, Color.White, align: TextAnchor.MiddleLeft));
        int played = 0;
        // Only a match with a stored score counts as played; one that is still open, or whose
        // score is merely claimed, is left out.
        foreach (var m in history) if (m.Score != null) played++;
        Label("played", profile, -40, -36, 540, 44, played == 1 ? "1 match played" : played.ToString(CultureInfo.InvariantCulture) + " matches played",
            32, TournexArt.OnDarkSoft, bold: false, align: TextAnchor.MiddleLeft);
        Link("btn_history", profile, 390, 30, 220, 70, "History →", 38, TournexArt.Cyan, s.ShowHistory);
        Link("btn_change_player", profile, 390, -34, 240, 50, "Change player", 28, TournexArt.OnDarkSoft, s.ChangePlayer);

        float y = 520;
        TournexMatch? last = null;
        // Takes the first scored match in list order, which is the latest one only as long as the
        // platform returns the history newest first.
        foreach (var m in history) if (m.Score != null) { last = m; break; }
        if (last != null && TournexScreens.ResultOf(last) is { } lastResult)
        {
            var strip = At("last_match", root, 0, y, 960, 100);
            var stripImage = Image(strip, TournexArt.Rounded(50), new Color(1, 1, 1, 0.10f));
            // Anything but a win, loss or draw reads as practice, a missing outcome included.
            string outcome = last.Outcome switch { MatchOutcome.Win => "WIN", MatchOutcome.Lose => "LOSS", MatchOutcome.Draw => "DRAW", _ => "PRACTICE" };
            var line = "Last match  •  " + outcome + "  " + TournexScreens.Score(lastResult.PlayerScore)
                + (last.Opponent != null ? " – " + TournexScreens.Score(last.Opponent.Score) + "  vs " + last.Opponent.Name : "");
            Fit(Label("label", strip, -20, 0, 880, 100, line, 34, Color.White, bold: false, align: TextAnchor.MiddleLeft));
            Label("arrow", strip, 430, 0, 60, 100, "→", 40, TournexArt.Cyan);
            Button(stripImage, () => s.ShowResults(lastResult));
            // Makes room for the strip. Without one y stays at 520, and the heading and the
            // tournament cards all start 110 px higher.
            y -= 110;
        }

        Label("section", root, 0, y - 10, 960, 50, "TOURNAMENTS", 34, TournexArt.OnDarkSoft, align: TextAnchor.MiddleLeft);
        var list = s.Platform.Tournaments;
        float top = y - 150, bottom = -760;
        // Cards stand 215 px apart until that would carry the last one below -760, then the span
        // is shared out evenly. With the strip shown, top is 260 and the span 1020: five cards
        // keep 215, six get 204. With one card or none there is no gap to work out, and the
        // division is skipped.
        float step = list.Count <= 1 ? 0 : Math.Min(215, (top - bottom) / (list.Count - 1));
        for (int i = 0; i < list.Count; i++) TournamentCard(s, root, list[i], top - i * step);
        if (list.Count == 0)
            Label("empty", root, 0, 0, 960, 60, "No tournaments are open right now", 40, TournexArt.OnDarkSoft, bold: false);
        if (s.Platform.ConnectionNotice is { } notice)
            Fit(Label("offline", root, 0, -860, 980, 100, notice, 32, TournexArt.Amber, bold: false));
    }

    /// <summary>
    /// The whole card is the button. The PLAY pill is only drawn on it and has no handler of its
    /// own.
    /// </summary>
    static void TournamentCard(TournexScreens s, Transform root, Tournament t, float y)
    {
        var card = Card("tournament_" + t.Id, root, 0, y, 960, 190, 40);
        // Relies on Card putting an Image on the very object it returns; HistoryRow makes its rows
        // clickable on the same condition.
        var hit = card.SceneObject.GetComponent<Image>()!;
        Button(hit, () => s.FindMatch(t.Id));
        var icon = Image(At("icon", card, -385, 0, 130, 130), TournexArt.KindIcon(t.Kind));
        icon.PreserveAspect = true;
        Fit(Label("name", card, -36, 28, 500, 64, t.Name, 46, TournexArt.Ink, align: TextAnchor.MiddleLeft));
        Fit(Label("details", card, -36, -34, 500, 44, TournexScreens.Describe(t), 28, TournexArt.InkSoft, bold: false, align: TextAnchor.MiddleLeft));
        if (TournexSession.HasPowerUps(t)) PowerBadge(card, 330, 54);
        var play = At("play", card, 355, -28, 190, 84);
        Image(play, TournexArt.PrimaryButton());
        // The button art has a deeper rim along its foot, the face taking 138 of its 150 px, so
        // the label is lifted 3 px to look centred on the face.
        Text(Stretch("label", play), "PLAY", 34, Color.White).RectTransform!.AnchoredPosition = new Vector2(0, 3);
    }

    // ------------------------------------------------------------------ matchmaking

    public static void Matchmaking(TournexScreens s)
    {
        var root = Root("TournexMatchmaking");
        // The selected tournament may not be found. The title and details are then blank, but the
        // screen is still built and the component still gets the selected id.
        var t = s.FindTournament(s.SelectedTournamentId);
        Wordmark(root, 880, 64);
        Label("tournament", root, 0, 700, 1000, 80, t?.Name ?? "", 64, Color.White);
        Label("details", root, 0, 630, 1000, 50, t == null ? "" : TournexScreens.Describe(t), 34, TournexArt.OnDarkSoft, bold: false);
        if (t != null && TournexSession.HasPowerUps(t)) PowerBadge(root, 0, 560);

        // The search panel and the opponent card are both built now, and this component receives
        // the parts that change, so moving from searching to found needs no rebuild.
        var mm = root.SceneObject.AddComponent<TournexMatchmaking>();
        mm.screens = s;
        mm.tournamentId = s.SelectedTournamentId;

        var search = At("searching", root, 0, 100, 1000, 700);
        mm.searching = search.SceneObject;
        mm.spinner = At("spinner", search, 0, 80, 360, 360);
        Image(mm.spinner, TournexArt.Spinner());
        var me = s.Platform.CurrentPlayer;
        Avatar("avatar", search, 0, 80, 200, TournexArt.AvatarIndex(me?.AvatarUrl));
        // An unknown tournament makes this false, so the screen falls back to the opponent layout.
        bool practice = t?.Kind == TournamentKind.Practice;
        mm.status = Label("status", search, 0, -220, 1000, 80, practice ? "Setting up your table…" : "Finding an opponent…", 54, Color.White);

        var card = Card("opponent_card", root, 0, 40, 940, 760);
        // Card's shadow is a sibling named after the card with "_shadow" added, not a child, so
        // hiding the card alone would leave the shadow on screen. Both go into the array, to be
        // hidden below and shown together later; if no shadow is found, the card goes in alone.
        mm.card = card.Parent!.Find("opponent_card_shadow")?.SceneObject is { } shadow ? new[] { card.SceneObject, shadow } : [card.SceneObject];
        Label("caption", card, 0, 300, 860, 60, practice ? "PRACTICE TABLE" : "OPPONENT FOUND", 36, TournexArt.CyanDeep);
        // practice has no opponent: the player alone, no versus
        float youX = practice ? 0 : -230;
        Avatar("you_avatar", card, youX, 80, 190, TournexArt.AvatarIndex(me?.AvatarUrl));
        Fit(Label("you_name", card, youX, -60, 400, 60, me?.DisplayName ?? "", 40, TournexArt.Ink));
        if (!practice)
        {
            var vs = At("vs", card, 0, 80, 120, 120);
            Image(vs, TournexArt.Disc(), TournexArt.Cyan);
            Text(Stretch("label", vs), "VS", 46, Color.White);
            // The -1 paints the plain figure until an opponent is known. In practice this field
            // and opponentName are left unset, so code that uses them must allow for null.
            mm.opponentAvatar = Avatar("opponent_avatar", card, 230, 80, 190, -1);
            mm.opponentName = Fit(Label("opponent_name", card, 230, -60, 400, 60, "", 40, TournexArt.Ink));
        }
        mm.cardNote = Label("note", card, 0, -200, 860, 50, "", 32, TournexArt.InkSoft, bold: false);
        mm.cardStatus = Label("status", card, 0, -290, 860, 60, "Starting the match…", 40, TournexArt.CyanDeep);
        foreach (var o in mm.card) o.SetActive(false);

        mm.error = Fit(Label("error", root, 0, -420, 1000, 60, "", 40, TournexArt.Lose));
        mm.cancel = Secondary("btn_cancel", root, 0, -620, 600, 130, "CANCEL", TournexArt.OnDark, s.ShowHome);
    }

    // ------------------------------------------------------------------ results

    public static void Results(TournexScreens s)
    {
        var root = Root("TournexResults");
        Wordmark(root, 880, 64);
        var result = s.ShownResult;
        // The screen can be opened with nothing to show. Returning here keeps the code below free
        // to use the result without null checks.
        if (result == null)
        {
            Label("empty", root, 0, 100, 1000, 60, "No results to show yet", 44, TournexArt.OnDarkSoft, bold: false);
            Primary("btn_lobby", root, 0, -560, 760, 150, "BACK TO LOBBY", s.ShowHome);
            return;
        }
        ResultsBody(s, root, result, overlay: false);
        if (result.Refusal != null) RefusalNotes(root, result);
        if (s.HasReplay(result.MatchId))
            Link(ReplayControl, root, 0, -455, 600, 70, "Watch the replay", 40, TournexArt.Cyan, () => s.Replay?.Invoke(result.MatchId));
        var t = s.FindTournament(result.TournamentId);
        // Playing again needs the tournament to be found still; otherwise the way back to the
        // lobby is the only large button.
        if (t != null) Primary("btn_play_again", root, 0, -560, 760, 150, "PLAY AGAIN", () => s.FindMatch(t.Id));
        Secondary("btn_lobby", root, 0, -730, 760, 130, "BACK TO LOBBY", TournexArt.OnDark, s.ShowHome);
    }

    /// <summary>The comparison over the current scene, on top of everything, with a close control.</summary>
    public static void ResultsOverlay(TournexScreens s)
    {
        var result = s.ShownResult;
        if (result == null) return;
        var old = SceneObject.Find(TournexScreens.OverlayName);
        // The old overlay has to be gone before a new one takes its name: the close button and
        // ReplayEnded look the overlay up by that name and must not meet the outgoing one.
        if (old != null) SceneObject.DestroyImmediate(old);
        var canvas = Canvas(TournexScreens.OverlayName, 1000);
        var root = canvas.RectTransform!;
        // Asks for raycasts across the whole screen, so taps beside the card stop here and do not
        // reach the scene underneath.
        Image(Stretch("dim", root), TournexArt.Rounded(1), new Color(0.03f, 0.01f, 0.10f, 0.82f), raycast: true);
        ResultsBody(s, root, result, overlay: true);
        // A refusal takes the place of the sending line. Otherwise ScoreStateOf has three answers:
        // true shows the score as sent, false as still being sent, and null adds no line.
        if (result.Refusal != null) RefusalNotes(root, result);
        else if (s.ScoreStateOf(result.MatchId) is { } scored)
            Label(SendingNote, root, 0, -470, 1000, 50, scored ? ScoreSent : ScoreSending, 34, TournexArt.OnDarkSoft, bold: false);
        Secondary("btn_close", root, 0, -620, 600, 130, "CLOSE", TournexArt.OnDark, () =>
        {
            // Looks the overlay up when tapped instead of holding on to the canvas, so a tap after
            // it has already gone does nothing.
            var o = SceneObject.Find(TournexScreens.OverlayName);
            if (o != null) SceneObject.Destroy(o);
        });
    }

    /// <summary>
    /// Names the label and also forms the second half of the path ReplayEnded searches, so the
    /// label must stay a direct child of the overlay's canvas.
    /// </summary>
    public const string SendingNote = "sending";
    /// <summary>Under the card of a refused score: the entry given back (paid matches), then the re-play's own reason in small print.</summary>
    static void RefusalNotes(Transform root, MatchResult result)
    {
        // between the card (down to -290) and the results' Replay control (from -420)
        float y = -330;
        // EntryNote is empty unless money was given back, and the reason then moves up into its
        // place: with a refund the entry line is at -330 and the reason at -386, without one the
        // reason is at -334.
        if (ScoreRefusal.EntryNote(result.RefundedCents) is { Length: > 0 } entry)
        {
            Fit(Label(TournexScreens.EntryNote, root, 0, y, 1000, 56, entry, 44, TournexArt.Amber));
            y -= 52;
        }
        Fit(Label(TournexScreens.RefusalReason, root, 0, y - 4, 960, 40, "Reason: " + result.Refusal, 26, TournexArt.OnDarkSoft, bold: false));
    }
    /// <summary>The name of the Replay control on the results screen and on each history row.</summary>
    public const string ReplayControl = "btn_replay";
    public const string ScoreSending = "Your score is still being sent…", ScoreSent = "Your score has been sent";

    /// <summary>The overlay's line about the score follows the end of the match's replay: sent, or gone when no score was stored.</summary>
    public static void ReplayEnded(TournexMatch match)
    {
        // Finds nothing when the overlay is closed or was built without the line, as for a refused
        // match, and the call then has no effect.
        var note = SceneObject.Find(TournexScreens.OverlayName + "/" + SendingNote);
        if (note == null) return;
        if (match.Score == null) SceneObject.Destroy(note);
        else if (note.GetComponent<Text>() is { } text) text.Value = ScoreSent;
    }

    /// <summary>
    /// Draws the tournament name, headline and comparison card in the space both callers leave free
    /// above their own notes and buttons. The overlay flag only leaves out the prize line.
    /// </summary>
    static void ResultsBody(TournexScreens s, Transform root, MatchResult result, bool overlay)
    {
        var t = s.FindTournament(result.TournamentId);
        Label("tournament", root, 0, 720, 1000, 60, t?.Name ?? "", 46, TournexArt.OnDarkSoft);
        // A refusal outranks a running check, and only a result with neither is settled. Colour,
        // captions, note, winner pill and prize all follow this order, so a win that is
        // unconfirmed or refused is not celebrated.
        bool refused = result.Refusal != null, settled = !refused && !result.Checking;
        var color = refused ? TournexArt.Lose : !settled ? TournexArt.Cyan : result.Outcome switch
        {
            MatchOutcome.Win => TournexArt.Win,
            MatchOutcome.Lose => TournexArt.Lose,
            MatchOutcome.Draw => TournexArt.Amber,
            _ => TournexArt.Cyan,
        };
        var headline = TournexScreens.Headline(result);
        // The same text in a box of the same size, 6 px lower and built first so that it lies
        // behind. Keep text, box and size equal in both calls, or Fit may shrink the two
        // differently.
        Fit(Label("headline_shadow", root, 0, 554, 1000, 150, headline, 124, new Color(0, 0, 0, 0.35f)));
        Fit(Label("headline", root, 0, 560, 1000, 150, headline, 124, color));

        var card = Card("comparison", root, 0, 60, 960, 700);
        var me = s.Platform.CurrentPlayer;
        var opponent = result.Opponent;
        // With no opponent the player's column moves to the middle; otherwise the two columns
        // stand 230 px either side of it.
        float meX = opponent == null ? 0 : -230;
        Avatar("you_avatar", card, meX, 170, 190, TournexArt.AvatarIndex(me?.AvatarUrl));
        Fit(Label("you_name", card, meX, 35, 420, 56, me?.DisplayName ?? "You", 38, TournexArt.Ink));
        Label("you_score", card, meX, -75, 420, 130, TournexScreens.Score(result.PlayerScore), 110, refused ? TournexArt.InkSoft : TournexArt.Ink);
        Label("you_caption", card, meX, -160, 420, 40, refused ? "NOT COUNTED" : result.Checking ? "BEING CHECKED" : "YOUR SCORE", 28,
            refused ? TournexArt.Error : TournexArt.InkSoft);
        if (opponent != null)
        {
            var vs = At("vs", card, 0, 170, 110, 110);
            Image(vs, TournexArt.Disc(), TournexArt.Cyan);
            Text(Stretch("label", vs), "VS", 42, Color.White);
            Avatar("opponent_avatar", card, 230, 170, 190, TournexArt.AvatarForName(opponent.Name));
            Fit(Label("opponent_name", card, 230, 35, 420, 56, opponent.Name, 38, TournexArt.Ink));
            Label("opponent_score", card, 230, -75, 420, 130, TournexScreens.Score(opponent.Score), 110, TournexArt.Ink);
            Label("opponent_caption", card, 230, -160, 420, 40, "THEIR SCORE", 28, TournexArt.InkSoft);
            // The "or" belongs to the pattern, so settled governs both outcomes: the pill needs a
            // settled win or loss, and a draw gets none.
            if (settled && result.Outcome is MatchOutcome.Win or MatchOutcome.Lose)
            {
                // On a loss the pill goes over the opponent's column at 230, on a win over the
                // player's at -230.
                float wx = result.Outcome == MatchOutcome.Win ? meX : 230;
                var pill = At("winner", card, wx, 312, 180, 50);
                Image(pill, TournexArt.Pill(), TournexArt.Amber);
                Text(Stretch("label", pill), "WINNER", 28, Color.White);
            }
        }
        var note = refused ? TournexScreens.RefusedExplanation
            : result.Checking ? TournexScreens.CheckingExplanation
            : opponent == null ? "Practice: no opponent, just you and the table"
            : "Same table for both players  •  " + TournexScreens.SeedTag(result.Seed);
        Fit(Label("note", card, 0, -280, 900, 50, note, 30, refused ? TournexArt.Ink : TournexArt.InkSoft, bold: refused));
        // The prize line shares its height with the refusal notes, but it needs a settled result
        // and they need a refused one, so the two cannot meet.
        if (!overlay && settled && t != null && result.Outcome == MatchOutcome.Win && t.PrizeCents > 0)
            Label("prize", root, 0, -375, 1000, 70, "Prize won: " + TournexScreens.Money(t.PrizeCents), 52, TournexArt.Amber);
    }

    // ------------------------------------------------------------------ history

    public static void History(TournexScreens s)
    {
        var root = Root("TournexHistory");
        Link("btn_back", root, -350, 880, 260, 80, "← Lobby", 40, TournexArt.Cyan, s.ShowHome, TextAnchor.MiddleLeft);
        Label("title", root, 0, 760, 1000, 90, "Match history", 72, Color.White);
        var matches = s.Platform.GetMatchHistory(TournexScreens.HistoryRows);
        if (matches.Count == 0)
        {
            Label("empty", root, 0, 300, 1000, 60, "No matches yet: pick a tournament in the lobby", 38, TournexArt.OnDarkSoft, bold: false);
            return;
        }
        // Nothing scrolls here: rows are 140 px tall and 170 px apart, starting at 600. The ninth
        // is centred at -760 and ends at -830, while a tenth would end at -1000, past the canvas
        // edge at -960, so HistoryRows must not go above nine.
        for (int i = 0; i < matches.Count; i++) HistoryRow(s, root, matches[i], i, 600 - i * 170);
    }

    static void HistoryRow(TournexScreens s, Transform root, TournexMatch m, int i, float y)
    {
        var row = Card("match_" + i, root, 0, y, 960, 140, 32);
        Fit(Label("tournament", row, -150, 22, 600, 50, m.Tournament.Name, 38, TournexArt.Ink, align: TextAnchor.MiddleLeft));
        // The start is kept in UTC and shown in the device's local time; the invariant culture
        // keeps month names in English like the rest of the text.
        var when = m.StartedUtc.ToLocalTime().ToString("d MMM, HH:mm", CultureInfo.InvariantCulture);
        var against = m.Opponent == null ? "" : "  •  vs " + m.Opponent.Name;
        var refund = m.RefundedCents > 0 ? "  •  entry refunded" : "";
        Fit(Label("when", row, -150, -28, 600, 40, when + against + refund, 26, TournexArt.InkSoft, bold: false, align: TextAnchor.MiddleLeft));
        bool replay = s.HasReplay(m.Id);
        // a refused or still checked score is shown as sent, in the soft ink
        var shown = m.Score ?? (m.State is MatchState.Refused or MatchState.Checking ? m.ClaimedScore : null);
        // A match with neither a stored nor a shown claimed score gets a dash. The figure moves up
        // 18 px when a Replay link has to fit beneath it, and is centred in the row otherwise.
        Label("score", row, 170, replay ? 18 : 0, 200, 70, shown is double sc ? TournexScreens.Score(sc) : "—", 46,
            m.Score == null && shown != null ? TournexArt.InkSoft : TournexArt.Ink, align: TextAnchor.MiddleRight);
        if (replay) Link(ReplayControl, row, 170, -40, 200, 44, "Replay", 28, TournexArt.CyanDeep, () => s.Replay?.Invoke(m.Id), TextAnchor.MiddleRight);
        // The state is tested before the score, because a refused or still checked match can lack
        // a stored score and would otherwise be labelled OPEN. The outcome decides only once a
        // score is there.
        var (chip, colour) = m.State == MatchState.Abandoned ? ("LEFT", TournexArt.InkSoft)
            : m.State == MatchState.Refused ? ("REFUSED", TournexArt.Error)
            : m.State == MatchState.Checking ? ("CHECKING", TournexArt.CyanDeep)
            : m.Score == null ? ("OPEN", TournexArt.CyanDeep)
            : m.Outcome switch
            {
                MatchOutcome.Win => ("WIN", TournexArt.Win),
                MatchOutcome.Lose => ("LOSS", TournexArt.Lose),
                MatchOutcome.Draw => ("DRAW", TournexArt.Amber),
                _ => ("PRACTICE", TournexArt.Cyan),
            };
        var pill = At("outcome", row, 375, 0, 170, 56);
        Image(pill, TournexArt.Pill(), colour);
        Text(Stretch("label", pill), chip, 26, Color.White);
        // A row opens the results only when ResultOf can make a result from the match; other rows
        // get no button.
        if (TournexScreens.ResultOf(m) is { } result) Button(row.SceneObject.GetComponent<Image>()!, () => s.ShowResults(result));
    }
}
