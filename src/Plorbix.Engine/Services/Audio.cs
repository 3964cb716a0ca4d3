namespace Plorbix.Engine;

public interface IAudioClip
{
    string name { get; }
    float length { get; }
}

public interface IAudioPlayer : IDisposable
{
    IAudioClip? clip { get; set; }
    bool loop { get; set; }
    bool mute { get; set; }
    float volume { get; set; }
    bool isPlaying { get; }
    void Play();
    void Stop();
    void Pause();
}

public interface IAudioOut
{
    /// <summary>A clip from the sound folder by resource path ("sound/merge"); null when there is none.</summary>
    IAudioClip? Load(string resourcePath);
    IAudioPlayer CreatePlayer();
}

/// <summary>Audio output: clips from assets, players; silent when there is no device.</summary>
public static class AudioOut
{
    static IAudioOut current = new SilentAudio();
    static AudioOut() => ProcessState.Register(() => current = new SilentAudio());
    public static void Use(IAudioOut a) => current = a;
    public static IAudioOut Current => current;
    public static IAudioClip? Load(string resourcePath) => current.Load(resourcePath);
    public static IAudioPlayer CreatePlayer() => current.CreatePlayer();

    /// <summary>The file behind a resource path, under the assets folder beside the executable.</summary>
    public static string? FileFor(string resourcePath)
    {
        var f = Path.Combine(Assets.Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".wav");
        return File.Exists(f) ? f : null;
    }
}
