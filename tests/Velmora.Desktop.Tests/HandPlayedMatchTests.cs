using System.Diagnostics;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Raylib;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Services.Tournex;
using Velmora.Services.Tournex.Screens;
using RL = Raylib_cs.Raylib;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Whole matches played in the window by pointer input as a person plays them, on slow, uneven frames:
/// taps on the table that swing the aim (and shots fired before the swing ends), the fine wheel and the
/// mouse wheel, the spin popup, slow and quick drags of the power knob, Esc while the balls roll and
/// RESUME, a focus loss, a window resize. The platform re-plays each record in a process of its own,
/// and every honest match must hold.
/// </summary>
[Collection(WindowCollection.Name)]
public class HandPlayedMatchTests(SharedMatchWindow shared)
{
    /// <summary>The kind of match, the seed of its frames and of the player's choices, and whether the player lets the clock run out.</summary>
    public static TheoryData<string, int, bool> Matches => new()
    {
        { "practice", 1, false },
        { "practice", 2, true },
        { "verss", 3, false },
        { "verss", 4, false },
    };

    [SkippableTheory, MemberData(nameof(Matches))]
    public void A_match_played_by_hand_on_uneven_frames_holds_on_the_platforms_re_play(string kind, int seed, bool timeOut)
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        var platform = w.Game.Platform.Tournex;
        var refused = Path.Combine(Path.GetTempPath(), "velmora-refused-records");
        platform.Verifier = new ProcessVerifier();
        w.Host.Uneven = new UnevenFrames(seed);
        try
        {
            long matchId = StartMatch(w, kind);
            var hand = new Hand(w, seed, timeOut, untilAPowerUp: kind == "verss");
            hand.PlayOut();

            var scores = ScoreScreen.instance!;
            // the platform re-plays the record in a process of its own: real time, not frames
            var clock = Stopwatch.StartNew();
            while (!scores.IsScoreAccepted && scores.RefusalReason == null && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                w.Step();
                Thread.Sleep(5);
            }
            var stored = platform.GetMatchRecord(matchId);
            Assert.True(stored != null, $"the platform kept no record of match {matchId} ({scores.RefusalReason ?? "no verdict"})");
            if (!stored.Holds)
            {
                Directory.CreateDirectory(refused);
                File.WriteAllText(Path.Combine(refused, $"{kind}-{seed}.json"), stored.Json);
            }
            Assert.True(stored.Holds, $"{kind} match {seed} ({hand.Shots} shots: {hand.Done}) was refused: {stored.Verdict}; its record is in {refused}");
            Assert.True(scores.IsScoreAccepted, scores.RefusalReason);
            Assert.True(hand.Shots >= 3, $"only {hand.Shots} shots were played");
            if (timeOut) Assert.Equal(MatchRecord.TimeOut, hand.Done);
            var record = MatchRecord.Parse(stored.Json);
            Assert.Equal(scores.FinalScore, record.Ending!.Score);
            Assert.Equal(hand.Shots, record.Shots.Count);
        }
        finally
        {
            w.Host.Uneven = null;
            w.Rt.Time.TargetFrameRate = 60;
            platform.Verifier = null;
            w.Rt.SetFocus(true);
            RL.SetWindowSize(Hand.SharedWidth, Hand.SharedHeight);
            w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
            w.Step(2);
        }
    }

    /// <summary>A practice match on the table, or a verss match reached from the lobby; the platform's match id.</summary>
    static long StartMatch(MatchWindow w, string kind)
    {
        var platform = w.Game.Platform.Tournex;
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        if (kind == "practice")
        {
            w.Rt.Scenes.LoadNow(PlatformWiring.MatchScene);
            w.Step();
        }
        else
        {
            if (platform.CurrentPlayer == null) Assert.True(platform.SignIn("Ada", TournexArt.AvatarUrl(1)).Ok);
            platform.Launch();
            Assert.True(w.RunUntil(() => w.Game.Active == TournexScreens.LobbyScene, 15), "the lobby never opened");
            w.Step(10);
            w.Click("TournexLobby/tournament_duel-power-2");
            Assert.True(w.RunUntil(() => w.Game.Active == PlatformWiring.MatchScene, 30), "matchmaking never reached the match");
            Assert.Equal("1", platform.GetMatchInfo()!["verss"]);
        }
        Assert.True(w.RunUntil(() => w.Table != null, 15), "no table");
        var match = platform.CurrentMatch;
        Assert.NotNull(match);
        Assert.Equal(kind == "practice" ? "practice" : "duel-power-2", match.Tournament.Id);
        return match.Id;
    }

    /// <summary>
    /// A player at the window: every action goes through the pointer, the wheel and the keys of the
    /// runtime, set before the frames the host runs. Which actions a shot gets follows its number (their
    /// details the seed), so every kind comes up in the first shots of any match.
    /// </summary>
    sealed class Hand(MatchWindow w, int seed, bool timeOut, bool untilAPowerUp)
    {
        public const int SharedWidth = 800, SharedHeight = 960;
        /// <summary>The window the matches are played in: small, so the software renderer keeps up.</summary>
        public const int Width = 360, Height = 640;
        /// <summary>Shots the bot's choice is played for (in a match with power-ups, until one has been chosen, or
        /// <see cref="MostAimedShots"/>); after them the player misses until the lives run out.</summary>
        const int AimedShots = 3, MostAimedShots = 10;
        const int MostShots = 16;

        readonly Random rng = new(seed);
        readonly ShotBot bot = new();
        public int Shots { get; private set; }
        public string Done { get; private set; } = "not over";

        MainPanel Panel => w.Panel!;
        GameController Controller => w.Controller!;
        GameScene Table => w.Table!;
        InputState Input => w.Rt.Input;

        public void PlayOut()
        {
            Resize(Width, Height);
            while (!Controller.isOver)
            {
                Assert.True(Shots < MostShots, $"the match was not over after {MostShots} shots");
                Assert.True(Wait(() => w.Ready || Controller.isOver, 40), "the table never took a shot");
                if (Controller.isOver) break;
                if (timeOut && Shots == AimedShots) { AimUntilTheClockRunsOut(); break; }
                PlayShot();
            }
            Done = MatchTape.EndingOf(Controller);
            Assert.True(Wait(() => ScoreScreen.instance is { IsShown: true }, 40), "the score screen never showed");
        }

        void PlayShot()
        {
            int n = Shots + 1;
            bool miss = n > AimedShots && !(untilAPowerUp && n <= MostAimedShots && MatchTape.Record is { Choices.Count: 0 });
            var choice = bot.Choose(Table);
            float angle = miss ? MissAngle() : choice.AngleDegrees;
            float power = miss ? 0.2f + 0.2f * (float)rng.NextDouble() : Math.Clamp(choice.Power, 0.15f, 1f);

            // a stray tap first, then the one that aims; the second may go before the first swing ends
            if (rng.Next(3) == 0) { Tap(AngleFromCue(angle + 40 + rng.Next(90))); Frames(rng.Next(1, 8)); }
            Tap(AngleFromCue(angle));
            bool early = n % 3 == 2;    // the knob pulled while the aim still swings
            if (!early)
            {
                Frames(20);
                Turn(angle);
            }
            if (n % 4 == 3) Spin(new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
            if (n == 2) Resize(300, 600);
            if (n == 3) Resize(Width, Height);
            if (n == 4) { Escape(); Frames(30); Resume(); }

            Pull(power, quick: n % 2 == 0, focusLostOnTheWay: n == 5);
            Assert.True(Wait(() => Controller.isFiring || !w.Ready, 10), $"shot {n}: letting go of the knob fired nothing (pulled {Panel.PulledFraction:F3})");
            Shots++;

            // while the balls roll
            Wait(() => Table.isFire, 3);
            Frames(rng.Next(0, 10));
            switch (n % 4)
            {
                case 1: Escape(); WaitSeconds(1.5); Resume(); break;
                case 2: w.Rt.SetFocus(false); WaitSeconds(1); w.Rt.SetFocus(true); Frames(2); break;
                case 3: Escape(); WaitSeconds(0.5); Escape(); SettingsGone(); break;
                default: Resize(420, 700); Frames(5); Resize(Width, Height); break;
            }
            Assert.True(Wait(() => !Controller.isFiring && (w.Ready || Controller.isOver), 40), $"shot {n} was never decided");
        }

        /// <summary>The player keeps aiming, a tap and a turn of the wheel now and then, a pause and a focus loss on the way, and never shoots.</summary>
        void AimUntilTheClockRunsOut()
        {
            for (int k = 0; !Controller.isOver; k++)
            {
                Assert.True(k < 400, "the clock never ran out");
                if (k == 5) { Escape(); WaitSeconds(2); Resume(); }
                if (k == 10) { w.Rt.SetFocus(false); WaitSeconds(2); w.Rt.SetFocus(true); SettingsGone(); }
                if (k % 2 == 0) Tap(AngleFromCue(rng.Next(360)));
                else Turn(Table.angle);
                Frames(rng.Next(10, 30));
            }
        }

        /// <summary>An aim whose path meets no ball first: a life lost, unless the cue ball finds one off a cushion.</summary>
        float MissAngle()
        {
            var cue = Table.whiteBall!.Transform.Position;
            float best = 270, bestGap = -1;
            for (int k = 0; k < 36; k++)
            {
                float a = k * 10 + 5;
                var u = new Vector3(MathF.Cos(a * MathF.PI / 180), 0, MathF.Sin(a * MathF.PI / 180));
                float gap = float.MaxValue;
                foreach (var b in Table.ballList.Where(b => !b.in_hole && b.SceneObject.ActiveSelf))
                {
                    var d = b.Transform.Position - cue;
                    float along = Vector3.Dot(d, u);
                    float off = along <= 0 ? d.Length() : (d - along * u).Length();
                    gap = MathF.Min(gap, off);
                }
                if (gap > bestGap) { bestGap = gap; best = a; }
            }
            return best;
        }

        /// <summary>A point of the cloth in the aim's direction from the cue ball, on screen.</summary>
        Vector2 AngleFromCue(float degrees)
        {
            var cue = Table.whiteBall!.Transform.Position;
            float a = degrees * MathF.PI / 180;
            var p = cue + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 8;
            var s = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new Vector3(p.X, Table.Radiu, p.Z));
            return new Vector2(s.X, s.Y);
        }

        bool tapping;

        void Tap(Vector2 at)
        {
            tapping = true;
            Input.SetPointer(at, true);
            Frames(rng.Next(2, 7));     // held about 0.1 s
            Input.SetPointer(at, false);
            Frames(1);
            tapping = false;
        }

        /// <summary>The fine wheel dragged or the mouse wheel turned a little, and back onto the aim by a tap's swing.</summary>
        void Turn(float angle)
        {
            if (rng.Next(2) == 0)
            {
                var wheel = Panel.imgTrim!.ScreenRect.Center;
                Input.SetPointer(wheel, true);
                Frames(1);
                for (int k = 1; k <= 6; k++)
                {
                    Input.SetPointer(wheel + new Vector2(0, k * 6 * (rng.Next(2) * 2 - 1)), true);
                    Frames(1);
                }
                Input.SetPointer(wheel + new Vector2(0, 36), false);
                Frames(1);
            }
            else
            {
                for (int k = rng.Next(1, 4); k > 0; k--)
                {
                    Input.AddScroll(new Vector2(0, rng.Next(2) * 2 - 1));
                    Frames(1);
                }
            }
            Tap(AngleFromCue(angle));
            Frames(16);
        }

        /// <summary>The spin button tapped, the dot dragged to <paramref name="offset"/>, let go; the popup closes.</summary>
        void Spin(Vector2 offset)
        {
            var button = ((RectTransform)Panel.btnCircle!).ScreenRect.Center;
            Tap(button);
            GameAim? popup = null;
            Assert.True(Wait(() => (popup = UIManager.Instance.GetPanel<GameAim>()) is { is_anim: false }, 10), "the spin popup never opened");
            var disc = popup!.img_bg!;
            float scale = disc.ScreenRect.Width / disc.Rect.Width;
            var from = disc.ScreenRect.Center;
            var to = from + offset * popup.radiu * scale;
            Input.SetPointer(from, true);
            Frames(1);
            for (int k = 1; k <= 5; k++)
            {
                Input.SetPointer(Vector2.Lerp(from, to, k / 5f), true);
                Frames(1);
            }
            Input.SetPointer(to, false);
            Frames(1);
            Assert.True(Wait(() => popup.IsClosed, 10), "the spin popup never closed");
        }

        /// <summary>
        /// The power knob dragged to <paramref name="power"/> of its travel and let go: over a few frames, or
        /// in one; or the window loses the focus half way, which lets go of it there.
        /// </summary>
        void Pull(float power, bool quick, bool focusLostOnTheWay = false)
        {
            var knob = Panel.imgForce!;
            float scale = knob.ScreenRect.Width / knob.Rect.Width;
            var from = knob.ScreenRect.Center;
            var to = from + new Vector2(power * MainPanel.SliderTravel * scale, 0);
            Input.SetPointer(from, true);
            Frames(1);
            int steps = quick ? 1 : rng.Next(3, 10);
            for (int k = 1; k <= steps; k++)
            {
                Input.SetPointer(Vector2.Lerp(from, to, k / (float)steps), true);
                Frames(1);
                if (focusLostOnTheWay && k == steps / 2 + 1)
                {
                    w.Rt.SetFocus(false);
                    Frames(3);
                    Input.SetPointer(Input.PointerPosition, false);
                    w.Rt.SetFocus(true);
                    Frames(1);
                    return;
                }
            }
            if (!quick) Frames(rng.Next(0, 6));
            Input.SetPointer(to, false);
            Frames(1);
        }

        void Escape()
        {
            Input.SetKey(Key.Escape, true);
            Frames(1);
            Input.SetKey(Key.Escape, false);
            Frames(1);
        }

        /// <summary>RESUME on the settings screen the pause showed.</summary>
        void Resume()
        {
            var settings = SettingsManager.instance;
            Assert.True(settings is { IsShown: true }, "Esc showed no settings screen");
            var card = settings!.settingsimage!.Transform;
            Assert.True(Wait(() => card.LocalScale.X >= 0.999f, 10), "the settings screen never came up");
            var resume = card.Find("btn_resume") as RectTransform;
            Assert.NotNull(resume);
            Tap(resume.ScreenRect.Center);
            Assert.True(Wait(() => !Panel.isPauseShown, 10), "RESUME did not leave the pause");
            SettingsGone();
        }

        /// <summary>The settings screen's backdrop takes the pointer until it has faded out.</summary>
        void SettingsGone() =>
            Assert.True(Wait(() => SettingsManager.instance?.canvasgroup is not { SceneObject.ActiveSelf: true }, 10), "the settings screen never went");

        void Resize(int width, int height)
        {
            RL.SetWindowSize(width, height);
            var wanted = Letterbox.Fit(width, height, 9f / 16f);
            Assert.True(Wait(() => w.Host.GameRect == wanted, 10), $"the window did not take {width} x {height} ({w.Host.GameRect})");
        }

        void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame();
        }

        void WaitSeconds(double seconds)
        {
            double until = w.Rt.Time.UnscaledTime + seconds;
            while (w.Rt.Time.UnscaledTime < until) Frame();
        }

        /// <summary>Frames until <paramref name="done"/> holds, for up to <paramref name="seconds"/> of game time.</summary>
        bool Wait(Func<bool> done, double seconds)
        {
            double until = w.Rt.Time.UnscaledTime + seconds;
            while (!done())
            {
                if (w.Rt.Time.UnscaledTime >= until) return false;
                Frame();
            }
            return true;
        }

        /// <summary>One frame; an open power-up choice is answered on the way, with a tap on one of its cards.</summary>
        void Frame()
        {
            if (!tapping && PowerUpManager.instance is { ispowerupscreenshown: true, selectedObject: null, IsDestroyed: false } bar
                && bar.canvasraycast is not { Enabled: false } && bar.spawnedPowerUps.Count > 0)
            {
                var card = bar.spawnedPowerUps[rng.Next(bar.spawnedPowerUps.Count)];
                Tap(((RectTransform)card.Transform).ScreenRect.Center);
                return;
            }
            // the frames are not held to the display's rate: the game sees only the lengths they report
            w.Rt.Time.TargetFrameRate = 0;
            w.Step();
        }
    }
}
