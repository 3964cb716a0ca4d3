using Plorbix.Progress;

namespace Plorbix.Toolkit;

/// <summary>
/// Plays the game's sounds by name. One player object per clip name (more when a clip overlaps itself),
/// kept for reuse across scene loads and muted by the sound and music switches.
/// </summary>
public sealed class KSound : Component
{
    public static readonly string RESOURCES_SOUND_PATH = "sound";
    public static readonly string TAP_CLIP_NAME = "click";
    public static readonly string TAP_BACK_CLIP_NAME = "back";

    public static readonly List<KAudioSource> clips = new();

    static KSound() => ProcessState.Register(static () => clips.Clear());

    /// <summary>Id of the entry whose player this component carries.</summary>
    public int ID;

    /// <summary>
    /// Plays the clip from the start. A unique sound restarts its one player; otherwise a busy player
    /// is left alone and another one is made. Null only when there is no scene to hold a player.
    /// </summary>
    public static KAudioSource? Play(string clipName, bool isLoop = false, bool isUnique = true, bool destroy = true)
    {
        KAudioSource? entry = null;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c.clipName == clipName && (isUnique || !c.source.isPlaying)) { entry = c; break; }
        }
        if (entry is null)
        {
            entry = AddSound(clipName, destroy);
            if (entry is null) return null;
            entry.source.loop = isLoop;
        }
        entry.source.Stop();
        entry.source.Play();
        return entry;
    }

    /// <summary>The game's music clip, the one entry that follows the music switch.</summary>
    public const string MUSIC_CLIP_NAME = "music";

    /// <summary>
    /// Starts the music loop unless it already runs (it carries on across scene loads). Its entry is the
    /// one marked as music, so the music switch mutes it and the sound switch leaves it alone.
    /// </summary>
    public static KAudioSource? PlayMusic(string clipName = MUSIC_CLIP_NAME)
    {
        var known = FindKAudioSource(clipName);
        if (known is not null && known.isMusic && known.source.isPlaying) return known;
        var entry = known ?? AddSound(clipName, false);
        if (entry is null) return null;
        entry.isMusic = true;
        entry.source.loop = true;
        entry.source.mute = !KPreferences.musicEnabled.Value;
        entry.source.Stop();
        entry.source.Play();
        return entry;
    }

    public static void Click() => Play(TAP_CLIP_NAME, false, true, true);

    public static void ClickBack() => Play(TAP_BACK_CLIP_NAME, false, true, true);

    public static bool IsPlaying(string clipName)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].clipName == clipName && clips[i].source.isPlaying) return true;
        return false;
    }

    public static void Stop(string clipName, bool isAll = true)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].clipName != clipName) continue;
            clips[i].source.Stop();
            if (!isAll) return;
        }
    }

    public static void Pause(string clipName, bool isAll = true)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].clipName != clipName) continue;
            clips[i].source.Pause();
            if (!isAll) return;
        }
    }

    /// <summary>Fades the volume of the first player of that name from start to end, linearly.</summary>
    public static void VolumeFade(string clipName, float time, float start, float end)
    {
        var e = FindKAudioSource(clipName);
        e?.source.VolumeTo(start, end, time).Ease(Ease.Linear);
    }

    /// <summary>Stops every player but the tap sound's.</summary>
    public static void StopAllSounds()
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].clipName != TAP_CLIP_NAME && clips[i].obj.IsAlive()) clips[i].source.Stop();
    }

    /// <summary>Pauses the same players; offered beside the stop, nothing calls it.</summary>
    public static void PauseAllSounds()
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].clipName != TAP_CLIP_NAME && clips[i].obj.IsAlive()) clips[i].source.Pause();
    }

    /// <summary>Removes and destroys every player marked as destroyable.</summary>
    public static void DestroyAllSounds()
    {
        for (int i = clips.Count - 1; i >= 0; i--)
        {
            var e = clips[i];
            if (!e.destroy) continue;
            clips.RemoveAt(i);
            e.source.Dispose();
            GameObject.Destroy(e.obj);
        }
    }

    public static KAudioSource? FindKAudioSource(string clipName)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].clipName == clipName) return clips[i];
        return null;
    }

    /// <summary>Reads a clip ahead of its first play; the output keeps it.</summary>
    public static void Preload(string clipName) => AudioOut.Load(RESOURCES_SOUND_PATH + "/" + clipName);

    internal static KAudioSource? AddSound(string clipName, bool destroy)
    {
        if (SceneManager.ActiveScene is null)
        {
            Log.Error("Звук <b>" + clipName + "</b> некуда поместить: сцена не загружена");
            return null;
        }
        var clip = AudioOut.Load(RESOURCES_SOUND_PATH + "/" + clipName);
        // A missing clip leaves a silent player, so the name is reported once and never looked up again.
        if (clip is null) Log.Error("Звука <b>" + clipName + "</b> не существует");

        var player = AudioOut.CreatePlayer();
        player.clip = clip;
        player.loop = false;
        // Muted from the start when sound is off, so a first play never slips out before Start.
        player.mute = !KPreferences.soundEnabled.Value;

        var obj = new GameObject(clipName);
        // Survive a scene load that comes in the same frame as the first play.
        GameObject.DontDestroyOnLoad(obj);

        int id = FreeId();
        var entry = new KAudioSource(clipName, clip, player, destroy, id, false, obj);
        clips.Add(entry);
        var k = obj.AddComponent<KSound>();
        k.ID = id;
        return entry;
    }

    // The first of 1..count no entry uses; 0 when they are all taken (or the list is empty).
    static int FreeId()
    {
        for (int i = 1; i <= clips.Count; i++)
        {
            bool used = false;
            for (int j = 0; j < clips.Count; j++)
                if (clips[j].id == i) { used = true; break; }
            if (!used) return i;
        }
        return 0;
    }

    protected override void Start()
    {
        KPreferences.soundEnabled.BindTo(this, static (on, k) => k.ApplyMute(false, on));
        KPreferences.musicEnabled.BindTo(this, static (on, k) => k.ApplyMute(true, on));
        GameObject.DontDestroyOnLoad(gameObject);
    }

    void ApplyMute(bool music, bool on)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            var e = clips[i];
            if (e.id == ID && e.isMusic == music) { e.source.mute = !on; return; }
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < clips.Count; i++)
        {
            if (!ReferenceEquals(clips[i].obj, gameObject)) continue;
            clips[i].source.Dispose();
            clips.RemoveAt(i);
            break;
        }
    }
}
