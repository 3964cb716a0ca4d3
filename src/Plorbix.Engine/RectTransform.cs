using System.Numerics;

namespace Plorbix.Engine;

/// <summary>
/// A rectangle transform. Y grows upward; the local position is the pivot's place measured from the
/// parent's pivot. A stretched rect takes its parent's size less its margins.
/// </summary>
public sealed class RectTransform
{
    public readonly GameObject gameObject;
    Vector2 storedSize = new(100, 100);

    Vector3 localPositionValue;
    Vector2 pivotValue = new(0.5f, 0.5f);
    Vector3 localScaleValue = Vector3.One;
    float localRotationValue;
    bool stretchValue;
    Vector4 marginsValue;

    // Each change is counted for the hit tests' sake; writing the same value again (a ring following a still
    // control every frame) is not a change.
    public Vector3 localPosition
    {
        get => localPositionValue;
        set => HitTree.Set(ref localPositionValue, value);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => HitTree.Set(ref pivotValue, value);
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set => HitTree.Set(ref localScaleValue, value);
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float localRotation
    {
        get => localRotationValue;
        set => HitTree.Set(ref localRotationValue, value);
    }

    /// <summary>When set, the size follows the parent's, less the margins (left, bottom, right, top).</summary>
    public bool stretch
    {
        get => stretchValue;
        set => HitTree.Set(ref stretchValue, value);
    }

    public Vector4 margins
    {
        get => marginsValue;
        set => HitTree.Set(ref marginsValue, value);
    }

    internal RectTransform(GameObject go) => gameObject = go;

    public RectTransform? parent => gameObject.parent?.rect;

    public Vector2 size
    {
        get
        {
            if (!stretch) return storedSize;
            var p = parent;
            if (p is null) return storedSize;
            var ps = p.size;
            return new Vector2(ps.X - margins.X - margins.Z, ps.Y - margins.Y - margins.W);
        }
        set
        {
            if (storedSize == value && !stretch) return;
            storedSize = value;
            stretch = false;
            HitTree.Changed();
            gameObject.parent?.container?.ChildChanged();
        }
    }

    /// <summary>Fill the parent, optionally less margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        stretch = true;
        margins = new Vector4(left, bottom, right, top);
        localPosition = Vector3.Zero;
        gameObject.parent?.container?.ChildChanged();
        return this;
    }

    /// <summary>The effective local position: a stretched rect is centred between its margins.</summary>
    public Vector3 effectiveLocalPosition
    {
        get
        {
            if (!stretch || parent is null) return localPosition;
            var ps = parent.size;
            var pp = parent.pivot;
            // Centre of the inset area relative to the parent's pivot, then moved to our own pivot.
            float cx = (margins.X + (ps.X - margins.Z)) * 0.5f - pp.X * ps.X;
            float cy = (margins.Y + (ps.Y - margins.W)) * 0.5f - pp.Y * ps.Y;
            var s = size;
            return new Vector3(cx + (pivot.X - 0.5f) * s.X, cy + (pivot.Y - 0.5f) * s.Y, localPosition.Z);
        }
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = effectiveLocalPosition;
            return Matrix3x2.CreateScale(localScale.X, localScale.Y)
                 * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                 * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>Local to canvas (world) space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p is not null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector3 position
    {
        get
        {
            var w = Vector2.Transform(Vector2.Zero, WorldMatrix);
            return new Vector3(w.X, w.Y, localPosition.Z);
        }
        set
        {
            var p = parent;
            if (p is null) { localPosition = value; return; }
            Matrix3x2.Invert(p.WorldMatrix, out var inv);
            var l = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            var e = effectiveLocalPosition - localPosition;
            localPosition = new Vector3(l.X - e.X, l.Y - e.Y, value.Z);
        }
    }

    /// <summary>The rectangle in local space: (xMin, yMin, width, height).</summary>
    public Vector4 LocalRect
    {
        get
        {
            var s = size;
            return new Vector4(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>A canvas point in this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 canvasPoint)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(canvasPoint, inv);
    }

    public bool ContainsScreenPoint(Vector2 canvasPoint)
    {
        var l = ScreenToLocal(canvasPoint);
        var r = LocalRect;
        return l.X >= r.X && l.Y >= r.Y && l.X <= r.X + r.Z && l.Y <= r.Y + r.W;
    }

    /// <summary>Centre of the rectangle in canvas space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var r = LocalRect;
            return Vector2.Transform(new Vector2(r.X + r.Z / 2, r.Y + r.W / 2), WorldMatrix);
        }
    }

    public int GetSiblingIndex() => gameObject.parent is { } p ? p.children.IndexOf(gameObject) : gameObject.RootIndex;
    public void SetAsLastSibling() => gameObject.SetSiblingIndex(int.MaxValue);
    public void SetParent(RectTransform? newParent) => gameObject.SetParent(newParent?.gameObject);
    public int childCount => gameObject.children.Count;
    public RectTransform GetChild(int i) => gameObject.children[i].rect;
}
