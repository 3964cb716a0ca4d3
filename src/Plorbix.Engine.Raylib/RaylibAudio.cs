using Raylib_cs;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sound through the machine's audio device. Each clip is loaded once; each player plays an alias of it,
/// so two players of one clip sound together.
/// </summary>
internal sealed class RaylibAudio : IAudioOut, IDisposable
{
    readonly Dictionary<string, Clip?> clips = new();
    readonly List<Player> players = new();

    RaylibAudio() { }

    /// <summary>Opens the device; safe off the main thread, as it touches nothing of the window's.</summary>
    public static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>The output over an opened device, or null when none opened (the caller then stays silent).</summary>
    public static RaylibAudio? Over(bool deviceReady)
    {
        if (deviceReady) return new RaylibAudio();
        Log.Warning("No audio device: the game plays silently");
        return null;
    }

    /// <summary>
    /// A clip is decoded into the device's format (32-bit stereo, four times the file) only when it is first
    /// played once through: the music is only ever streamed, and its whole decoded copy would be megabytes
    /// held for nothing.
    /// </summary>
    sealed class Clip(string name, float length, string file) : IAudioClip
    {
        public string name { get; } = name;
        public float length { get; } = length;
        public readonly string file = file;
        public Sound sound;
        bool tried;
        public bool loaded;

        /// <summary>True once the clip's sound is in memory; the first call loads it.</summary>
        public bool Decode()
        {
            if (tried) return loaded;
            tried = true;
            sound = Raylib.LoadSound(file);
            loaded = Raylib.IsSoundValid(sound);
            if (!loaded) Log.Warning($"Sound {file} could not be read");
            return loaded;
        }
    }

    sealed class Player(RaylibAudio owner) : IAudioPlayer
    {
        IAudioClip? clip_;
        Sound alias;
        // A looping player streams its clip instead: the stream wraps round inside the mixer, with no gap at the seam.
        Music stream;
        bool hasAlias, hasStream, wanted, paused, mute_;
        float volume_ = 1f;

        public IAudioClip? clip
        {
            get => clip_;
            set
            {
                if (ReferenceEquals(clip_, value)) return;
                Stop();
                Release();
                clip_ = value;
            }
        }

        public bool loop { get; set; }

        public bool mute { get => mute_; set { mute_ = value; ApplyVolume(); } }
        public float volume { get => volume_; set { volume_ = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }

        public bool isPlaying => (hasAlias || hasStream) && !paused && (hasStream ? wanted : Raylib.IsSoundPlaying(alias) || (loop && wanted));

        public void Play()
        {
            if (clip_ is not Clip c) return;
            if (loop)
            {
                if (!hasStream)
                {
                    stream = Raylib.LoadMusicStream(c.file);
                    if (!Raylib.IsMusicValid(stream)) { Log.Warning($"Sound {c.file} could not be streamed"); return; }
                    stream.Looping = true;
                    hasStream = true;
                }
                ApplyVolume();
                Raylib.StopMusicStream(stream);
                Raylib.PlayMusicStream(stream);
                wanted = true;
                paused = false;
                return;
            }
            if (!hasAlias)
            {
                if (!c.Decode()) return;
                alias = Raylib.LoadSoundAlias(c.sound);
                hasAlias = true;
            }
            ApplyVolume();
            Raylib.PlaySound(alias); // from the start, as a phone's player does
            wanted = true;
            paused = false;
        }

        public void Stop()
        {
            wanted = paused = false;
            if (hasAlias) Raylib.StopSound(alias);
            if (hasStream) Raylib.StopMusicStream(stream);
        }

        public void Pause()
        {
            if (!(hasAlias || hasStream) || !wanted) return;
            paused = true;
            if (hasAlias) Raylib.PauseSound(alias);
            if (hasStream) Raylib.PauseMusicStream(stream);
        }

        void ApplyVolume()
        {
            if (hasAlias) Raylib.SetSoundVolume(alias, mute_ ? 0f : volume_);
            if (hasStream) Raylib.SetMusicVolume(stream, mute_ ? 0f : volume_);
        }

        /// <summary>Raylib sounds play once; a looping sound starts again when it ends; a stream is fed.</summary>
        public void Tick()
        {
            if (hasStream && wanted && !paused) Raylib.UpdateMusicStream(stream);
            if (hasAlias && loop && wanted && !paused && !Raylib.IsSoundPlaying(alias)) Raylib.PlaySound(alias);
            if (hasAlias && !loop && wanted && !paused && !Raylib.IsSoundPlaying(alias)) wanted = false;
        }

        internal void Release()
        {
            if (hasStream)
            {
                Raylib.StopMusicStream(stream);
                Raylib.UnloadMusicStream(stream);
                hasStream = false;
            }
            if (!hasAlias) return;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            hasAlias = false;
        }

        public void Dispose()
        {
            Stop();
            Release();
            owner.players.Remove(this);
        }
    }

    public IAudioClip? Load(string resourcePath)
    {
        if (clips.TryGetValue(resourcePath, out var known)) return known;
        Clip? clip = null;
        var file = AudioOut.FileFor(resourcePath);
        if (file is not null)
        {
            // Read as it is stored (16-bit, no conversion) to tell a damaged file at once and take its length.
            var w = Raylib.LoadWave(file);
            if (Raylib.IsWaveValid(w))
            {
                // Raylib 5 counts frames (a sample of every channel) in the field Raylib-cs calls SampleCount.
                float length = w.SampleRate > 0 ? (float)w.SampleCount / w.SampleRate : SilentAudio.WavLength(file);
                clip = new Clip(Path.GetFileNameWithoutExtension(file), length, file);
            }
            else Log.Warning($"Sound {file} could not be read");
            Raylib.UnloadWave(w);
        }
        clips[resourcePath] = clip;
        return clip;
    }

    public IAudioPlayer CreatePlayer()
    {
        var p = new Player(this);
        players.Add(p);
        return p;
    }

    public void Tick()
    {
        for (int i = players.Count - 1; i >= 0; i--) players[i].Tick();
    }

    public void Dispose()
    {
        foreach (var p in players.ToArray()) p.Release();
        players.Clear();
        foreach (var c in clips.Values) if (c is { loaded: true }) Raylib.UnloadSound(c.sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
