namespace Plorbix.Toolkit;

/// <summary>
/// Marks a layer that a shared picture leaves out (an advert, the frame-rate counter, a toast's layer):
/// the share hides its group while the picture is taken.
/// </summary>
public sealed class NotInPictures : Component
{
    static readonly List<NotInPictures> found = new();

    public CanvasGroup Group => GetComponent<CanvasGroup>() ?? gameObject.AddComponent(new CanvasGroup());

    /// <summary>Adds the group of every marked layer of the loaded scenes to <paramref name="hide"/>, once each.</summary>
    public static void AddAll(List<CanvasGroup> hide)
    {
        SceneManager.FindAll(found);
        foreach (var n in found)
        {
            var g = n.Group;
            if (!hide.Contains(g)) hide.Add(g);
        }
        found.Clear();
    }
}
