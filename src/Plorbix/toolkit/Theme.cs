/*
 * Holds the colours, canvas size and type sizes that the scene constructors read. Ui.Canvas sizes
 * the root by CanvasSize and puts its centre at half of it, and Ui.Button caps its corner radius
 * at Radius.
 */
using System.Numerics;

namespace Plorbix.Toolkit;

/// <summary>The game's palette and type sizes, shared by every scene builder so screens look of a piece.</summary>
public static class Theme
{
    public static readonly Vector2 CanvasSize = new(1080, 1920);
    public static readonly Color Background = Color.Hex("#1B1F3B");
    public static readonly Color BackgroundDeep = Color.Hex("#12152B");
    public static readonly Color Panel = Color.Hex("#2A3060");
    public static readonly Color PanelLight = Color.Hex("#3A4280");
    public static readonly Color Board = Color.Hex("#232852");
    public static readonly Color CellSlot = Color.Hex("#2E3466");
    public static readonly Color Accent = Color.Hex("#FFB23F");
    public static readonly Color Accent2 = Color.Hex("#4FD1C5");
    public static readonly Color Danger = Color.Hex("#FF5D73");
    public static readonly Color TextLight = Color.Hex("#F4F5FF");
    public static readonly Color TextDim = Color.Hex("#A8AEDB");
    public static readonly Color Fade = new(0.04f, 0.05f, 0.12f, 0.75f);
    /// <summary>
    /// Must stay const, like BodySize: Ui.Panel and Ui.Button use them as default parameter values,
    /// which static readonly fields cannot be.
    /// </summary>
    public const float Radius = 36f;
    public const float TitleSize = 120f, HeadingSize = 72f, BodySize = 48f, SmallSize = 36f;
}
