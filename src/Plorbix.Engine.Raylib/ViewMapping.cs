using System.Numerics;

namespace Plorbix.Engine.Raylib;

/// <summary>
/// Where the canvas sits in the window: scaled to fit, centred, with bars on the long side. Drawing is in
/// frame-buffer pixels (y down); the mouse reports in window units, which differ from pixels on a
/// high-density screen. Canvas points are y up from the bottom-left.
/// </summary>
public readonly struct ViewMapping
{
    public readonly Vector2 canvasSize;
    /// <summary>The window's size in the units the mouse reports.</summary>
    public readonly Vector2 windowSize;
    /// <summary>The frame buffer's size in pixels.</summary>
    public readonly Vector2 pixelSize;
    /// <summary>Pixels per canvas unit.</summary>
    public readonly float scale;
    /// <summary>Top-left corner of the canvas area, in pixels.</summary>
    public readonly Vector2 offset;

    public ViewMapping(Vector2 canvasSize, Vector2 windowSize, Vector2 pixelSize)
    {
        this.canvasSize = canvasSize;
        // A minimised window reports zero; keep the mapping finite so nothing downstream sees NaN.
        this.windowSize = Vector2.Max(windowSize, Vector2.One);
        this.pixelSize = Vector2.Max(pixelSize, Vector2.One);
        scale = MathF.Min(this.pixelSize.X / canvasSize.X, this.pixelSize.Y / canvasSize.Y);
        offset = (this.pixelSize - canvasSize * scale) * 0.5f;
    }

    /// <summary>Frame-buffer pixels per window unit: the screen's density.</summary>
    public Vector2 Density => pixelSize / windowSize;

    /// <summary>The canvas area in pixels: x, y (top-left), width, height.</summary>
    public Vector4 CanvasArea => new(offset.X, offset.Y, canvasSize.X * scale, canvasSize.Y * scale);

    public Vector2 CanvasToPixel(Vector2 c) => new(offset.X + c.X * scale, offset.Y + (canvasSize.Y - c.Y) * scale);

    public Vector2 PixelToCanvas(Vector2 p) => new((p.X - offset.X) / scale, canvasSize.Y - (p.Y - offset.Y) / scale);

    /// <summary>A mouse position (window units, y down) as a canvas point.</summary>
    public Vector2 WindowToCanvas(Vector2 mouse) => PixelToCanvas(mouse * Density);

    /// <summary>Canvas to pixels as a matrix, with the view moved by <paramref name="shake"/> canvas units.</summary>
    public Matrix3x2 CanvasToPixelMatrix(Vector2 shake = default) =>
        Matrix3x2.CreateTranslation(shake)
        * Matrix3x2.CreateScale(scale, -scale)
        * Matrix3x2.CreateTranslation(offset.X, offset.Y + canvasSize.Y * scale);
}
