namespace Plorbix.Tests;

/// <summary>A one-off scene built by the test itself: a full-size canvas and whatever the test adds to it.</summary>
public static class SceneFixture
{
    /// <summary>Boots a fresh host on a scene whose canvas the test fills; the canvas is returned too.</summary>
    public static HeadlessHost Boot(Action<GameObject> build, out GameObject canvas, int seed = 1, string? dataDir = null) =>
        TestGame.Start(build, out canvas, seed, dataDir);

    public static HeadlessHost Boot(Action<GameObject>? build = null, int seed = 1, string? dataDir = null) =>
        Boot(build ?? (_ => { }), out _, seed, dataDir);

    /// <summary>A square raycast target of this size centred at a canvas point.</summary>
    public static Image Box(GameObject parent, string name, Vector2 centre, float size = 200)
    {
        var g = new GameObject(name, parent);
        g.rect.size = new Vector2(size, size);
        var p = parent.rect.ScreenToLocal(centre);
        g.rect.localPosition = new Vector3(p, 0);
        return g.AddComponent<Image>();
    }
}
