namespace Velmora.Engine.Audio;

public class AudioSource : Component
{
    public float Volume { get; set; } = 1f;
}
