using System.Numerics;
using Raylib_cs;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>How the desktop window is to run, and what of the game it needs to know to draw it.</summary>
public sealed record HostOptions
{
    /// <summary>The size of the game's reference canvas, fitted into the window with bars.</summary>
    public required Vector2 canvasSize { get; init; }
    /// <summary>The colour of the bars and of anything the canvas does not cover.</summary>
    public required Color background { get; init; }
    /// <summary>The regular and bold typefaces, as paths of TrueType files.</summary>
    public required string fontRegular { get; init; }
    public required string fontBold { get; init; }
    /// <summary>The window's icon, a PNG; none leaves the system's own.</summary>
    public string? icon { get; init; }
    /// <summary>Quit normally after this many frames.</summary>
    public int? frames { get; init; }
    /// <summary>With <see cref="frames"/>: the last frame as a PNG here.</summary>
    public string? screenshot { get; init; }
    /// <summary>A fixed step in seconds instead of the real frame time.</summary>
    public float? fixedDt { get; init; }
}
