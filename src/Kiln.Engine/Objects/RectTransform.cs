using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Objects;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle. The anchors mark a region of the parent
/// (fractions of its size); <see cref="sizeDelta"/> is the size beyond that region and <see cref="anchoredPosition"/>
/// the offset of the pivot from the anchor point. Under a parent that is not a rectangle, the anchor region is a
/// point at the parent's origin, so the rectangle is just <see cref="sizeDelta"/>.
/// </summary>
public sealed class RectTransform : Transform
{
    private static int layoutVersion;
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private int sizeVersion = -1;
    private Vector2 keptSize;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set
        {
            anchorMinValue = value;
            UpdateLayout();
        }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set
        {
            anchorMaxValue = value;
            UpdateLayout();
        }
    }

    /// <summary>The point of the rectangle that sits at the anchored position, as fractions of its size.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            pivotValue = value;
            UpdateLayout();
        }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set
        {
            anchoredPositionValue = value;
            UpdateLayout();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionValue, localPosition.Z);
        set
        {
            anchoredPositionValue = new Vector2(value.X, value.Y);
            var local = localPosition;
            SetLocalPositionCore(new Vector3(local.X, local.Y, value.Z));
            UpdateLayout();
        }
    }

    /// <summary>Size beyond the anchor region: the full size when both anchors are equal.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            sizeDeltaValue = value;
            UpdateLayout();
        }
    }

    /// <summary>The lower left corner relative to the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - (sizeDeltaValue * pivotValue);
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredPositionValue += offset * (Vector2.One - pivotValue);
            UpdateLayout();
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredPositionValue += offset * pivotValue;
            UpdateLayout();
        }
    }

    /// <summary>The rectangle in local space: its pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        var i = (int)axis;
        var parentSize = Get(ParentRect().size, i);
        sizeDeltaValue = With(sizeDeltaValue, i, size - (parentSize * (Get(anchorMaxValue, i) - Get(anchorMinValue, i))));
        UpdateLayout();
    }

    /// <summary>Anchors to one edge of the parent, <paramref name="inset"/> away from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectTransformEdge edge, float inset, float size)
    {
        var i = edge is RectTransformEdge.Top or RectTransformEdge.Bottom ? 1 : 0;
        var farEdge = edge is RectTransformEdge.Top or RectTransformEdge.Right;
        var anchor = farEdge ? 1f : 0f;
        anchorMinValue = With(anchorMinValue, i, anchor);
        anchorMaxValue = With(anchorMaxValue, i, anchor);
        sizeDeltaValue = With(sizeDeltaValue, i, size);
        var pivotOnAxis = Get(pivotValue, i);
        var offset = farEdge ? -inset - (size * (1f - pivotOnAxis)) : inset + (size * pivotOnAxis);
        anchoredPositionValue = With(anchoredPositionValue, i, offset);
        UpdateLayout();
    }

    /// <summary>Corners in local space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException("Failed to get the corners: the array needs 4 places.", nameof(corners));
        }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var matrix = localToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], matrix);
        }
    }

    internal void CopyLayoutFrom(RectTransform source)
    {
        anchorMinValue = source.anchorMinValue;
        anchorMaxValue = source.anchorMaxValue;
        pivotValue = source.pivotValue;
        anchoredPositionValue = source.anchoredPositionValue;
        sizeDeltaValue = source.sizeDeltaValue;
        UpdateLayout();
    }

    private protected override void OnLocalPositionAssigned()
    {
        var local = localPosition;
        anchoredPositionValue = new Vector2(local.X, local.Y) - AnchorReference();
    }

    // Keeping the local values keeps the layout values and places the pivot anew; keeping the world pose moved the
    // anchored position instead. Either way the rectangle may have changed size, and children follow.
    private protected override void OnParentChanged(bool keptLocalValues)
    {
        if (keptLocalValues)
        {
            UpdateLayout();
        }
        else
        {
            UpdateChildLayouts();
        }
    }

    // The size is kept until any rectangle anywhere changes (a canvas frame asks for every graphic's, and each
    // asks its parents').
    private Vector2 Size()
    {
        if (sizeVersion == layoutVersion)
        {
            return keptSize;
        }
        var size = sizeDeltaValue + ((anchorMaxValue - anchorMinValue) * ParentRect().size);
        keptSize = size;
        sizeVersion = layoutVersion;
        return size;
    }

    /// <summary>Forgets every kept size: a rectangle or the hierarchy changed.</summary>
    internal static void LayoutChanged()
    {
        layoutVersion++;
        SceneChanges.Mark();
    }

    private Rect ParentRect() => parent is RectTransform rectParent ? rectParent.rect : default;

    private Vector2 AnchorReference()
    {
        var parentRect = ParentRect();
        var anchor = anchorMinValue + ((anchorMaxValue - anchorMinValue) * pivotValue);
        return parentRect.min + (anchor * parentRect.size);
    }

    // Places the pivot from the anchored position and carries the change of rectangle down to child rectangles.
    private void UpdateLayout()
    {
        LayoutChanged();
        var reference = AnchorReference();
        var local = localPosition;
        SetLocalPositionCore(new Vector3(reference.X + anchoredPositionValue.X, reference.Y + anchoredPositionValue.Y, local.Z));
        UpdateChildLayouts();
    }

    private void UpdateChildLayouts()
    {
        LayoutChanged();
        for (var i = 0; i < childCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.UpdateLayout();
            }
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
