using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Velmora.Engine.Rendering.Texture;

namespace Velmora.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, uploaded again when the texture's version
/// changes, all unloaded on dispose. Must be used on the window's thread.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Smooth textures at least this big on a side get mipmaps.</summary>
    public const int MipmapMinSize = 128;

    readonly Dictionary<int, (Texture2D Gpu, int Version, bool Repeat, bool Smooth)> cache = new();

    public int Count => cache.Count;

    /// <summary>The GPU texture id for <paramref name="texture"/>, uploading it if needed; 0 when it cannot be uploaded.</summary>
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
        var gpu = Upload(texture);
        if (gpu.Id == 0) return 0;
        cache[texture.Id] = (gpu, texture.Version, texture.Repeat, texture.Smooth);
        return gpu.Id;
    }

    static unsafe Texture2D Upload(EngineTexture texture)
    {
        if (texture.Width <= 0 || texture.Height <= 0)
        {
            Log.Once("tex-size-" + texture.Id, LogLevel.Error, $"{texture} has no pixels; drawn blank");
            return default;
        }
        var pixels = texture.GetPixels();
        Texture2D gpu;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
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
    }
}
