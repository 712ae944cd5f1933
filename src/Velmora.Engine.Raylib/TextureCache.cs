using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Velmora.Engine.Rendering.Texture;

namespace Velmora.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: made on first use, made again when the texture's version changes,
/// all unloaded on dispose. Pixels (the art recipes) and mipmaps are made on worker threads while
/// frames go on; a frame waits for them only up to its budget, and draws what is not ready yet on a
/// later frame. Upload happens on the window's thread.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Smooth textures at least this big on a side get mipmaps.</summary>
    public const int MipmapMinSize = 128;

    readonly record struct Prepared(byte[] Data, int Mipmaps);
    sealed record Pending(EngineTexture Texture, int Version, Task<Prepared> Job);

    readonly Dictionary<int, (Texture2D Gpu, int Version, bool Repeat, bool Smooth)> cache = new();
    readonly Dictionary<int, Pending> pending = new();
    readonly Stopwatch frameClock = new();
    double frameBudgetMs = double.PositiveInfinity;

    public int Count => cache.Count;
    /// <summary>Textures whose pixels are still being made.</summary>
    public int PendingCount => pending.Count;
    /// <summary>Milliseconds the window's thread spent waiting for and uploading textures.</summary>
    public double UploadMs { get; private set; }

    /// <summary>True while the texture's pixels are still being made (it is not drawn until they are).</summary>
    public bool IsPending(EngineTexture texture) => pending.ContainsKey(texture.Id);

    /// <summary>Make pixels on worker threads (default); off makes everything at once on first use.</summary>
    public bool Background { get; set; } = true;

    /// <summary>Starts a frame: for the rest of it, waiting for textures stops after <paramref name="budgetMs"/>
    /// (infinity: everything drawn is complete).</summary>
    public void BeginFrame(double budgetMs)
    {
        frameBudgetMs = budgetMs;
        frameClock.Restart();
    }

    /// <summary>The GPU texture id for <paramref name="texture"/>; 0 while it is not ready or cannot be made.</summary>
    public uint Get(EngineTexture texture)
    {
        if (cache.TryGetValue(texture.Id, out var e))
        {
            if (e.Version == texture.Version)
            {
                if (e.Repeat != texture.Repeat || e.Smooth != texture.Smooth)
                {
                    ApplySampling(ref e.Gpu, texture);
                    cache[texture.Id] = (e.Gpu, e.Version, texture.Repeat, texture.Smooth);
                }
                return e.Gpu.Id;
            }
            RL.UnloadTexture(e.Gpu);
            cache.Remove(texture.Id);
        }
        if (texture.Width <= 0 || texture.Height <= 0)
        {
            Log.Once("tex-size-" + texture.Id, LogLevel.Error, $"{texture} has no pixels; drawn blank");
            return 0;
        }

        long t0 = Stopwatch.GetTimestamp();
        try
        {
            Prepared ready;
            if (!Background)
            {
                pending.Remove(texture.Id);
                ready = Prepare(texture);
            }
            else
            {
                if (!pending.TryGetValue(texture.Id, out var p) || p.Version != texture.Version)
                {
                    int version = texture.Version;
                    p = new Pending(texture, version, Task.Run(() => Prepare(texture)));
                    pending[texture.Id] = p;
                }
                if (!p.Job.IsCompleted)
                {
                    double left = frameBudgetMs - frameClock.Elapsed.TotalMilliseconds;
                    if (double.IsPositiveInfinity(left)) p.Job.Wait();
                    else if (left <= 0 || !p.Job.Wait(TimeSpan.FromMilliseconds(left))) return 0;
                }
                pending.Remove(texture.Id);
                if (p.Version != texture.Version) return 0; // changed while it was being made: start again next time
                ready = p.Job.Result;
            }
            var gpu = Upload(texture, ready);
            if (gpu.Id == 0) return 0;
            cache[texture.Id] = (gpu, texture.Version, texture.Repeat, texture.Smooth);
            return gpu.Id;
        }
        finally { UploadMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds; }
    }

    /// <summary>The pixels with their mip chain (alpha-weighted 2 x 2 averages), level after level.</summary>
    static Prepared Prepare(EngineTexture texture)
    {
        var pixels = texture.GetPixels();
        if (!texture.Smooth || Math.Max(texture.Width, texture.Height) < MipmapMinSize) return new Prepared(pixels, 1);
        return MipChain(pixels, texture.Width, texture.Height);
    }

    static Prepared MipChain(byte[] top, int w, int h)
    {
        int levels = 1, total = top.Length;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
            total += lw * lh * 4;
        }
        var data = new byte[total];
        top.CopyTo(data, 0);
        int src = 0, dst = top.Length;
        for (int l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4, c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    int wa = data[a + 3], wb = data[b + 3], wc = data[c + 3], wd = data[d + 3];
                    int sum = wa + wb + wc + wd;
                    int o = dst + (y * nw + x) * 4;
                    for (int k = 0; k < 3; k++)
                    {
                        data[o + k] = sum > 0
                            ? (byte)((data[a + k] * wa + data[b + k] * wb + data[c + k] * wc + data[d + k] * wd + sum / 2) / sum)
                            : (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) / 4);
                    }
                    data[o + 3] = (byte)((sum + 2) / 4);
                }
            src = dst; dst += nw * nh * 4; w = nw; h = nh;
        }
        return new Prepared(data, levels);
    }

    static unsafe Texture2D Upload(EngineTexture texture, Prepared ready)
    {
        Texture2D gpu;
        fixed (byte* p = ready.Data)
        {
            var image = new Image
            {
                Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = ready.Mipmaps,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0)
        {
            Log.Once("tex-up-" + texture.Id, LogLevel.Error, $"{texture} could not be uploaded; drawn blank");
            return gpu;
        }
        ApplySampling(ref gpu, texture);
        return gpu;
    }

    static void ApplySampling(ref Texture2D gpu, EngineTexture texture)
    {
        bool mips = texture.Smooth && Math.Max(texture.Width, texture.Height) >= MipmapMinSize;
        if (mips && gpu.Mipmaps <= 1) RL.GenTextureMipmaps(ref gpu);
        RL.SetTextureFilter(gpu,
            !texture.Smooth ? TextureFilter.Point : gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var e in cache.Values) RL.UnloadTexture(e.Gpu);
        cache.Clear();
        pending.Clear();
    }
}
