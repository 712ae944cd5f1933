using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Velmora.Engine.UI;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The host's drawing, run by the runtime at <see cref="FrameStage.Render"/>: collects the 3D scene and
/// the UI from its sources, then draws them into the game-area render texture.
/// </summary>
public sealed class HostRenderSystem : IEngineSystem, IDisposable
{
    public FrameStages Stages => FrameStages.Render;
    /// <summary>Runs after every other render-stage system.</summary>
    public int Order => SystemOrder.HostRender;

    internal readonly SceneFrame Scene = new();
    public readonly UiDrawList Ui = new();
    /// <summary>Fill <see cref="Scene"/> each frame, in order.</summary>
    internal readonly List<ISceneSource> SceneSources = new();
    /// <summary>Fill <see cref="Ui"/> each frame, in order (later sources draw on top).</summary>
    internal readonly List<IUiSource> UiSources = new();

    public TextureCache Textures { get; } = new();
    public UiFonts Fonts { get; }
    public SceneRenderer SceneRenderer { get; }
    public UiQuadRenderer UiRenderer { get; }

    /// <summary>Off while the window is minimised: frames run but nothing is drawn.</summary>
    public bool DrawEnabled { get; set; } = true;
    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }
    /// <summary>CPU milliseconds of the last draw (collecting and issuing).</summary>
    public double LastDrawMs { get; private set; }

    RenderTexture2D target;
    bool hasTarget;
    MsaaTarget? msaa;
    bool msaaFailed;

    /// <summary>Samples per pixel of the game area (1: none). Falls back to 1 where the GL side lacks it.</summary>
    public int Samples { get; set; } = 4;
    /// <summary>True when the last frame was drawn multisampled.</summary>
    public bool Multisampled => msaa != null;
    readonly Stopwatch clock = new();

    public HostRenderSystem(UiFonts? fonts = null)
    {
        Fonts = fonts ?? new UiFonts();
        Fonts.Textures = Textures;
        SceneRenderer = new SceneRenderer(Textures);
        UiRenderer = new UiQuadRenderer(Textures, Fonts);
    }

    public int Width => hasTarget ? target.Texture.Width : 0;
    public int Height => hasTarget ? target.Texture.Height : 0;
    public bool HasTarget => hasTarget;
    /// <summary>The texture holding the last drawn frame (rows bottom-up, as GL stores them).</summary>
    public Texture2D TargetTexture => target.Texture;

    /// <summary>Makes the render texture <paramref name="width"/> x <paramref name="height"/>; a no-op when it already is.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) RL.UnloadRenderTexture(target);
        msaa?.Dispose();
        msaa = null;
        target = RL.LoadRenderTexture(width, height);
        hasTarget = target.Id != 0;
        if (!hasTarget) { Log.Error($"A {width} x {height} render texture could not be made; nothing is drawn"); return; }
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        if (Samples > 1 && !msaaFailed)
        {
            msaa = MsaaTarget.TryCreate(width, height, Samples);
            if (msaa == null)
            {
                msaaFailed = true;
                Log.Info("Multisampled drawing is not available; edges are drawn without it");
            }
        }
    }

    public void OnStage(FrameStage stage, Runtime runtime)
    {
        if (!DrawEnabled) return;
        // a scene still building its screen leaves the last frame up (when there is one to leave)
        if (runtime.Scenes.FrameHeld && FramesDrawn > 0) { held = true; return; }
        DrawNow(runtime);
    }

    /// <summary>The last frame was left up; the next one drawn may wait as long as a first frame for its textures.</summary>
    bool held;

    /// <summary>Longest a frame waits for textures still being made; the first frame may wait longer.</summary>
    public double TextureWaitMs { get; set; } = 4;
    public double FirstFrameTextureWaitMs { get; set; } = 150;
    /// <summary>Longest the first frame after a held one waits for its textures: the held frame is still up meanwhile.</summary>
    public double AfterHoldTextureWaitMs { get; set; } = 600;

    /// <summary>Collects and draws a frame into the render texture now; <paramref name="complete"/> waits for
    /// every texture (for screenshots).</summary>
    public void DrawNow(Runtime runtime, bool complete = false)
    {
        if (!hasTarget) return;
        clock.Restart();
        Textures.BeginFrame(complete ? double.PositiveInfinity : held ? AfterHoldTextureWaitMs : FramesDrawn == 0 ? FirstFrameTextureWaitMs : TextureWaitMs);
        held = false;
        Scene.Clear();
        foreach (var s in SceneSources)
        {
            try { s.Collect(Scene, runtime); }
            catch (Exception ex) { Log.Exception(ex, $"scene source {s.GetType().Name}"); }
        }
        Ui.Clear();
        foreach (var s in UiSources)
        {
            try { s.Build(Ui, runtime); }
            catch (Exception ex) { Log.Exception(ex, $"UI source {s.GetType().Name}"); }
        }
        int w = target.Texture.Width, h = target.Texture.Height;
        RL.BeginTextureMode(msaa?.Target ?? target);
        // alpha builds up to opaque over the cleared frame, so the frame stays opaque where things blend
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        try
        {
            RL.ClearBackground(Color.Black);
            try { SceneRenderer.Draw(Scene, w, h); }
            catch (Exception ex) { Log.Exception(ex, "3D pass"); }
            try { UiRenderer.Draw(Ui, w, h); }
            catch (Exception ex) { Log.Exception(ex, "UI pass"); }
        }
        finally
        {
            RL.EndBlendMode();
            RL.EndTextureMode();
        }
        msaa?.ResolveInto(target);
        FramesDrawn++;
        LastDrawMs = clock.Elapsed.TotalMilliseconds;
    }

    public void Dispose()
    {
        Textures.Dispose();
        Fonts.Dispose();
        SceneRenderer.Dispose();
        msaa?.Dispose();
        msaa = null;
        if (hasTarget) { RL.UnloadRenderTexture(target); hasTarget = false; }
    }
}
