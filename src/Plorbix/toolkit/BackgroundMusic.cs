namespace Plorbix.Toolkit;

/// <summary>Starts the music loop when its scene starts; the loop itself outlives the scene, so a scene change never restarts it.</summary>
public sealed class BackgroundMusic : Component
{
    // The file is read as the scene is built, which is while the window opens: the first frame need not wait for it.
    protected override void Awake() => KSound.Preload(KSound.MUSIC_CLIP_NAME);

    protected override void Start() => KSound.PlayMusic();
}
