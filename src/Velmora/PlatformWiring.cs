using Velmora.Engine;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using Velmora.Services.Leaderboard;
using Velmora.Services.Remote;
using Velmora.Services.Tournex;
using Velmora.Services.Tournex.Screens;

namespace Velmora;

/// <summary>
/// The outside services of a running game: the tournament platform and the cloud leaderboard opened in
/// the data folder, set as the current ones, pumped at the start of every frame, and the platform's
/// screens registered and answering its events. The match scene, however it is entered, is built
/// for a running match (a practice one when the game started it).
/// </summary>
public sealed class PlatformWiring : IDisposable
{
    public const string MatchScene = "game_main";
    public const int MatchSceneIndex = 1;
    public const string MenuScene = Velmora.Game.Content.MenuContent.SceneName;

    readonly Runtime rt;
    readonly TournexPump tournexPump;
    readonly LeaderboardPump leaderboardPump;
    bool disposed;

    public LocalTournex Tournex { get; }
    public LocalLeaderboard Leaderboard { get; }
    /// <summary>The tournament server's platform when an endpoint is set ("platform.endpoint", --platform), else null.</summary>
    public RemoteTournex? Remote { get; }
    /// <summary>The platform in use: the server's when one is set, else the built-in one.</summary>
    public ITournex Current => (ITournex?)Remote ?? Tournex;
    public TournexScreens Screens { get; }
    public DailyServicesWiring Daily { get; }

    PlatformWiring(Runtime rt, LocalTournex tournex, LocalLeaderboard leaderboard, AppSettings settings, RemoteTournex? remote)
    {
        this.rt = rt;
        Daily = DailyServicesWiring.Install(rt, settings);
        Tournex = tournex;
        Leaderboard = leaderboard;
        Remote = remote;
        ITournex platform = remote != null ? remote : tournex;
        ILeaderboardService board = remote != null ? remoteBoard = new RemoteLeaderboard(remote) : leaderboard;
        TournexPlatform.Current = platform;
        LeaderboardService.Current = board;
        // the statistics follow the platform's verdicts, and scores it had not judged when it last closed are checked now
        rt.MakeCurrent();
        PlayerStats.FollowVerdicts(platform);
        tournex.ResumeChecks();
        tournexPump = new TournexPump(platform);
        leaderboardPump = new LeaderboardPump(board);
        rt.AddSystem(tournexPump);
        rt.AddSystem(leaderboardPump);
        Screens = TournexScreens.Register(rt, platform);
        if (remote == null)
        {
            Screens.CanReplay = id => tournex.GetMatchRecord(id) != null;
            Screens.Replay = id => ReplayWindow.Open(tournex, id);
        }
        Screens.Attach(MatchScene);
        // The platform's lobby leads back to the game's home, when the game has one.
        if (rt.Scenes.IsRegistered(MenuScene)) Screens.BackToGame = () => rt.Scenes.Load(MenuScene);
        previousRestarter = Velmora.Game.table.GameController.Restarter;
        restarter = () =>
        {
            Screens.RestartMatch();
            Velmora.Game.shell.Tweener.Instance.ClearAll();
            rt.Scenes.Load(MatchScene);
        };
        Velmora.Game.table.GameController.Restarter = restarter;
        rt.Scenes.Register(MatchScene, MatchSceneIndex, scene =>
        {
            Screens.PrepareMatchScene();
            MatchSceneContent.Build(scene);
        });
    }

    /// <summary>Opens the services in <paramref name="dataDir"/> and wires them into the runtime (after the game's scenes are registered).</summary>
    /// <param name="verifier">Re-plays the record that comes with each score; the score is accepted only when it holds (none: scores are taken as they come).</param>
    public static PlatformWiring Install(Runtime rt, string dataDir, AppSettings? settings = null, Func<long>? seeds = null, IMatchVerifier? verifier = null)
    {
        settings ??= new AppSettings();
        var tournex = new LocalTournex(new LocalTournexOptions
        {
            DataDir = dataDir,
            ResponseDelay = TimeSpan.FromMilliseconds(settings.GetInt("tournex.response_delay_ms", 0, 10_000, 250)),
            SeedSource = seeds,
        });
        // for trying the score screen's retries by hand: the platform refuses the next N scores
        int failing = settings.GetInt("tournex.fail_next_submissions", 0, 1000, 0);
        if (failing > 0) tournex.FailNextSubmissions(failing);
        tournex.Verifier = verifier;
        var remote = RemoteWiring.Open(dataDir, settings);
        var leaderboard = new LocalLeaderboard(new LocalLeaderboardOptions
        {
            DataDir = dataDir,
            ResponseDelay = TimeSpan.FromMilliseconds(settings.GetInt("leaderboard.response_delay_ms", 0, 10_000, 150)),
        });
        return new PlatformWiring(rt, tournex, leaderboard, settings, remote);
    }

    /// <summary>How long closing waits for a leaderboard submission still on its way.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(3);

    /// <summary>Answers the leaderboard's calls until a submission under way has run all its steps (a score
    /// posted just before the window closes is kept), or the time is up.</summary>
    void FinishSubmissions(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        var board = (ILeaderboardService?)remoteBoard ?? Leaderboard;
        while ((LeaderboardSubmitter.IsSubmittingTo(board) || Leaderboard.PendingWork > 0) && DateTime.UtcNow < until)
        {
            board.Update();
            Thread.Sleep(1);
        }
        if (LeaderboardSubmitter.IsSubmittingTo(board)) Log.Warning("[LeaderboardSubmitter] Closing with a score still on its way; it may not be kept");
    }

    readonly Action? restarter, previousRestarter;
    readonly RemoteLeaderboard? remoteBoard;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Screens.Detach();
        PlayerStats.StopFollowing(Current);
        FinishSubmissions(SettleTime);
        rt.RemoveSystem(tournexPump);
        rt.RemoveSystem(leaderboardPump);
        Remote?.Dispose();
        Tournex.Dispose();
        Leaderboard.Dispose();
        Daily.Dispose();
        if (ReferenceEquals(TournexPlatform.Current, Tournex) || (Remote != null && ReferenceEquals(TournexPlatform.Current, Remote))) TournexPlatform.Current = null;
        if (Velmora.Game.table.GameController.Restarter == restarter) Velmora.Game.table.GameController.Restarter = previousRestarter;
        if (ReferenceEquals(LeaderboardService.Current, Leaderboard) || (remoteBoard != null && ReferenceEquals(LeaderboardService.Current, remoteBoard))) LeaderboardService.Current = null;
    }
}
