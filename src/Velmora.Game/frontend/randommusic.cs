#pragma warning disable CS8981 // the name the scenes use
using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Game.frontend;

/// <summary>Picks one of the music tracks at random when the scene starts and plays it.</summary>
public class randommusic : Component
{
    public AudioClip[] musiclist = [];
    public AudioSource? audioss;
    public Random random = new();

    protected override void OnCreate()
    {
        audioss = GetComponent<AudioSource>();
        if (audioss == null || musiclist.Length == 0) { Log.Warning("randommusic: no audio source or no tracks"); return; }
        audioss.Clip = musiclist[random.Next(musiclist.Length)];
        audioss.Play();
    }
}
