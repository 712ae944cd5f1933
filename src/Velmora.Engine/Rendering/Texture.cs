namespace Velmora.Engine.Rendering;

/// <summary>
/// A texture whose pixels are made in code (an art recipe) or set directly: RGBA, 8 bits a channel,
/// rows from the top. Hosts upload it on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    static int nextId;
    Func<byte[]>? recipe;
    byte[]? pixels;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    /// <summary>Repeat (wrap) when sampled outside [0, 1]; used by scrolling images and felt.</summary>
    public bool Repeat { get; set; }
    /// <summary>Smooth (bilinear) filtering; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public Texture(string name, int width, int height, Func<byte[]> recipe)
    {
        Name = name; Width = width; Height = height; this.recipe = recipe;
    }

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Name = name; Width = width; Height = height; pixels = rgba;
    }

    /// <summary>The pixels, made from the recipe on first call.</summary>
    public byte[] GetPixels()
    {
        if (pixels == null)
        {
            try { pixels = recipe!(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Texture recipe \"{Name}\"");
                pixels = new byte[Width * Height * 4];
            }
            if (pixels.Length != Width * Height * 4)
            {
                Log.Error($"Texture recipe \"{Name}\" made {pixels.Length} bytes, expected {Width * Height * 4}");
                pixels = new byte[Width * Height * 4];
            }
            recipe = null;
        }
        return pixels;
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("pixel data does not match the size");
        pixels = rgba;
        recipe = null;
        Version++;
    }

    public override string ToString() => $"Texture({Name} {Width}x{Height})";
}
