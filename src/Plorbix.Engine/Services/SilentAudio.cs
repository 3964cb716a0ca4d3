namespace Plorbix.Engine;

/// <summary>
/// Keeps time like a real device but makes no sound: used headless and when no audio device opens.
/// A player counts as playing for its clip's length of real time.
/// </summary>
public sealed class SilentAudio : IAudioOut
{
    public readonly List<string> played = new();

    sealed class Clip(string name, float length) : IAudioClip
    {
        public string name { get; } = name;
        public float length { get; } = length;
    }

    sealed class Player(SilentAudio owner) : IAudioPlayer
    {
        double until = -1;
        bool paused;
        public IAudioClip? clip { get; set; }
        public bool loop { get; set; }
        public bool mute { get; set; }
        public float volume { get; set; } = 1f;
        public bool isPlaying => !paused && (loop ? until >= 0 : Time.unscaledTimeAsDouble < until);
        public void Play()
        {
            if (clip is null) return;
            paused = false;
            until = Time.unscaledTimeAsDouble + clip.length;
            owner.played.Add(clip.name);
        }
        public void Stop() { until = -1; paused = false; }
        public void Pause() => paused = true;
        public void Dispose() => Stop();
    }

    public IAudioClip? Load(string resourcePath)
    {
        var file = AudioOut.FileFor(resourcePath);
        if (file is null) return null;
        return new Clip(Path.GetFileNameWithoutExtension(file), WavLength(file));
    }

    public IAudioPlayer CreatePlayer() => new Player(this);

    /// <summary>The length in seconds from a PCM WAV header; half a second when it cannot tell.</summary>
    public static float WavLength(string file)
    {
        try
        {
            using var r = new BinaryReader(File.OpenRead(file));
            if (new string(r.ReadChars(4)) != "RIFF") return 0.5f;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0.5f;
            int byteRate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = new string(r.ReadChars(4));
                int len = r.ReadInt32();
                if (id == "fmt ") { r.ReadInt16(); r.ReadInt16(); r.ReadInt32(); byteRate = r.ReadInt32(); r.BaseStream.Seek(len - 12, SeekOrigin.Current); }
                else if (id == "data") return byteRate > 0 ? (float)len / byteRate : 0.5f;
                else r.BaseStream.Seek(len, SeekOrigin.Current);
            }
        }
        catch (IOException) { }
        return 0.5f;
    }
}
