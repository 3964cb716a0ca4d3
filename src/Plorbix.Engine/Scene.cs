/*
 * Holds a scene's name, root objects and loaded flag, which SceneManager updates as scenes swap.
 */
namespace Plorbix.Engine;

public sealed class Scene
{
    public readonly string name;
    internal readonly List<GameObject> roots = new();
    public bool isLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => roots;

    internal Scene(string name) => this.name = name;
    public override string ToString() => name;
}
