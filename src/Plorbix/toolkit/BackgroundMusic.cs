namespace Plorbix.Toolkit;

/// <summary>Starts the music loop when its scene starts; the loop itself outlives the scene, so a scene change never restarts it.</summary>
public sealed class BackgroundMusic : Component
{
    protected override void Start() => KSound.PlayMusic();
}
