namespace Plorbix.Toolkit;

/// <summary>One sound player: the clip it was asked for by, its player and the object that carries both.</summary>
public sealed class KAudioSource
{
    public int id;
    public string clipName;
    public IAudioClip? clip;
    public IAudioPlayer source;
    /// <summary>May be removed by <see cref="KSound.DestroyAllSounds"/>.</summary>
    public bool destroy;
    /// <summary>Follows the music switch instead of the sound switch.</summary>
    public bool isMusic;
    public GameObject obj;

    public KAudioSource(string clipName, IAudioClip? clip, IAudioPlayer source, bool destroy, int id, bool isMusic, GameObject obj)
    {
        this.clipName = clipName;
        this.clip = clip;
        this.source = source;
        this.destroy = destroy;
        this.id = id;
        this.isMusic = isMusic;
        this.obj = obj;
    }

    public override string ToString() => $"KAudioSource({id}, {clipName})";
}
