/*
 * Builds outlines as trees of distance-field nodes. The methods on Shape change nothing in place:
 * each wraps its operands in a new node, so one shape can serve in several trees. Distance on the
 * root asks the children and adjusts their answers, by minimum, maximum, offset or a change of
 * coordinates. Bounds climbs the same tree to give a box around the inside region, and may be
 * looser than the shape. A new node type has to keep the two in step, since a box that is too
 * small would leave out part of the shape.
 */
namespace SoundBoard.ContentGen.Raster;

/// <summary>
/// A signed distance field in canvas pixels (negative inside), y down. Exact fields keep
/// outlines an even width; the approximate ones (ellipse, smooth union) are close enough near
/// the edge, which is all the antialiasing and outlining use.
/// </summary>
internal abstract class Shape
{
    public abstract float Distance(float x, float y);

    public abstract Bounds Bounds { get; }

    /// <summary>
    /// A positive r grows the shape and rounds its outer corners; a negative r shrinks it.
    /// </summary>
    public Shape Expand(float r) => new ExpandedShape(this, r);

    /// <summary>A band of the given width centred on the edge.</summary>
    public Shape Stroke(float width) => new StrokeShape(this, width * 0.5f);

    public Shape Union(Shape other) => new UnionShape(this, other, 0f);

    /// <summary>
    /// k is the difference between the two distances, in pixels, within which the shapes melt
    /// together; at 0 this is a plain Union.
    /// </summary>
    public Shape SmoothUnion(Shape other, float k) => new UnionShape(this, other, k);

    public Shape Intersect(Shape other) => new IntersectShape(this, other);

    public Shape Subtract(Shape other) => new SubtractShape(this, other);

    public Shape Move(float dx, float dy) => new TransformedShape(this, dx, dy, 0f, 0f, 0f, 1f);

    /// <summary>Rotates by degrees (clockwise on screen) about (px, py).</summary>
    public Shape Rotate(float degrees, float px, float py) => new TransformedShape(this, 0f, 0f, degrees, px, py, 1f);

    /// <summary>Places a shape drawn around the origin at (x, y), rotated and scaled.</summary>
    public Shape Place(float x, float y, float degrees = 0f, float scale = 1f) => new TransformedShape(this, x, y, degrees, 0f, 0f, scale);

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    public static Shape RoundRect(float cx, float cy, float halfW, float halfH, float radius) => new RoundRectShape(cx, cy, halfW, halfH, radius);

    /// <summary>
    /// The last point joins back to the first by itself, and either winding direction works. The
    /// array is kept, not copied, so don't change it afterwards.
    /// </summary>
    public static Shape Polygon(params (float X, float Y)[] points) => new PolygonShape(points);

    public static Shape Capsule(float x0, float y0, float x1, float y1, float r) => new PolylineShape([(x0, y0), (x1, y1)], r);

    /// <summary>
    /// Copies the points, so later changes to the caller's list don't reach the shape.
    /// </summary>
    public static Shape Polyline(IReadOnlyList<(float X, float Y)> points, float r) => new PolylineShape([.. points], r);

    /// <summary>Half-plane of points where nx*x + ny*y &lt; c.</summary>
    public static Shape HalfPlane(float nx, float ny, float c) => new HalfPlaneShape(nx, ny, c);

    /// <summary>Stroked circular arc; angles in degrees, 0 = +x, 90 = down.</summary>
    public static Shape Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width) => new ArcShape(cx, cy, r, fromDeg, toDeg, width * 0.5f);

    /// <summary>Points along a quadratic curve, for strokes with Polyline.</summary>
    public static (float X, float Y)[] Quad((float X, float Y) p0, (float X, float Y) p1, (float X, float Y) p2, int steps = 24)
    {
        // steps segments need steps + 1 points, which puts both end points in the result. At t =
        // 0.5 the weights are 0.25, 0.5 and 0.25, so (0, 0), (10, 20), (20, 0) gives (10, 10).
        var pts = new (float X, float Y)[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1f - t;
            pts[i] = ((u * u * p0.X) + (2f * u * t * p1.X) + (t * t * p2.X), (u * u * p0.Y) + (2f * u * t * p1.Y) + (t * t * p2.Y));
        }
        return pts;
    }
}

internal sealed class CircleShape(float cx, float cy, float r) : Shape
{
    public override float Distance(float x, float y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;

    public override Bounds Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    public override float Distance(float x, float y)
    {
        var px = x - cx;
        var py = y - cy;
        // k0 is 1 on the edge, and dividing by k1 turns the scaled value back into approximate
        // pixels. With rx = 4 and ry = 2, the point (6, 0) has k0 = 1.5 and k1 = 0.375, giving 1.5
        // * 0.5 / 0.375 = 2, which is exact on an axis.
        var k0 = MathF.Sqrt(((px / rx) * (px / rx)) + ((py / ry) * (py / ry)));
        var k1 = MathF.Sqrt(((px / (rx * rx)) * (px / (rx * rx))) + ((py / (ry * ry)) * (py / (ry * ry))));
        // At the centre both terms vanish and the quotient would be 0 / 0, so the depth there is
        // given directly as the smaller radius.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }

    public override Bounds Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}

internal sealed class RoundRectShape(float cx, float cy, float halfW, float halfH, float radius) : Shape
{
    public override float Distance(float x, float y)
    {
        // The half sizes include the rounding, so q is measured from a rectangle shrunk by radius.
        // Past a corner the square root gives the round part; inside, the larger negative q gives
        // the nearest side. With half sizes 10 and 5 and radius 2, the point 13 to the right has
        // qx = 5 and qy = -3, so the result is 5 - 2 = 3.
        var qx = MathF.Abs(x - cx) - halfW + radius;
        var qy = MathF.Abs(y - cy) - halfH + radius;
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    public override Bounds Bounds => new(cx - halfW, cy - halfH, cx + halfW, cy + halfH);
}

internal sealed class PolygonShape((float X, float Y)[] points) : Shape
{
    public override float Distance(float x, float y)
    {
        // d stays a squared distance through the loop, so one square root at the end is enough.
        var d = ((x - points[0].X) * (x - points[0].X)) + ((y - points[0].Y) * (y - points[0].Y));
        var s = 1f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var ex = points[j].X - points[i].X;
            var ey = points[j].Y - points[i].Y;
            var wx = x - points[i].X;
            var wy = y - points[i].Y;
            // Nearest point on the edge as a share of its length, clamped so that points past an
            // end measure to the vertex. Neighbouring points must differ, because the squared edge
            // length is the divisor.
            var t = Math.Clamp(((wx * ex) + (wy * ey)) / ((ex * ex) + (ey * ey)), 0f, 1f);
            var bx = wx - (ex * t);
            var by = wy - (ey * t);
            d = MathF.Min(d, (bx * bx) + (by * by));
            var c1 = y >= points[i].Y;
            var c2 = y < points[j].Y;
            var c3 = (ex * wy) > (ey * wx);
            // Even-odd test: the sign flips for each edge that crosses the horizontal ray going
            // right from the point. The comparisons are half-open, so a vertex shared by two edges
            // isn't counted twice. In the square (0, 0) to (2, 2), the ray from (1, 1) crosses one
            // edge and the result is -1.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    }

    public override Bounds Bounds
    {
        get
        {
            // Starts from a real point, not from zero, so the box doesn't stretch to the canvas
            // origin.
            var b = new Bounds(points[0].X, points[0].Y, points[0].X, points[0].Y);
            foreach (var p in points)
            {
                b = b.Union(new Bounds(p.X, p.Y, p.X, p.Y));
            }
            return b;
        }
    }
}

/// <summary>
/// Distance to the nearest segment less r, which gives round caps and joins. It takes at least two
/// points to draw anything.
/// </summary>
internal sealed class PolylineShape((float X, float Y)[] points, float r) : Shape
{
    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var ax = points[i].X;
            var ay = points[i].Y;
            var ex = points[i + 1].X - ax;
            var ey = points[i + 1].Y - ay;
            var wx = x - ax;
            var wy = y - ay;
            var len2 = (ex * ex) + (ey * ey);
            // A segment of no length counts as a dot at its start, which avoids dividing by zero;
            // a Capsule with equal ends is therefore a circle.
            var t = len2 < 1e-9f ? 0f : Math.Clamp(((wx * ex) + (wy * ey)) / len2, 0f, 1f);
            var dx = wx - (ex * t);
            var dy = wy - (ey * t);
            best = MathF.Min(best, (dx * dx) + (dy * dy));
        }
        return MathF.Sqrt(best) - r;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(points[0].X, points[0].Y, points[0].X, points[0].Y);
            foreach (var p in points)
            {
                b = b.Union(new Bounds(p.X, p.Y, p.X, p.Y));
            }
            return b.Expand(r);
        }
    }
}

internal sealed class HalfPlaneShape(float nx, float ny, float c) : Shape
{
    /// <summary>
    /// Lets callers pass a normal of any length but zero. With (3, 4) and c = 10, the origin gives
    /// -10 / 5 = -2 pixels.
    /// </summary>
    private readonly float _len = MathF.Sqrt((nx * nx) + (ny * ny));

    public override float Distance(float x, float y) => ((nx * x) + (ny * y) - c) / _len;

    public override Bounds Bounds => Bounds.Infinite;
}

internal sealed class ArcShape(float cx, float cy, float r, float fromDeg, float toDeg, float halfWidth) : Shape
{
    public override float Distance(float x, float y)
    {
        var px = x - cx;
        var py = y - cy;
        var a = MathF.Atan2(py, px) * 180f / MathF.PI;
        var rel = a - fromDeg;
        // Wraps the angle into one turn from the start, so an arc may cross the seam of Atan2 at
        // 180 degrees. From 170 to 200, a point at -170 has rel = -340, which becomes 20 and lies
        // within the span of 30. The end must be the larger number: write 350 to 370, not 350 to
        // 10.
        rel -= 360f * MathF.Floor(rel / 360f);
        if (rel <= toDeg - fromDeg)
        {
            return MathF.Abs(MathF.Sqrt((px * px) + (py * py)) - r) - halfWidth;
        }
        // Outside the sweep the nearest part of the arc is one of its ends, which gives the stroke
        // round caps.
        var d0 = EndDistance(px, py, fromDeg);
        var d1 = EndDistance(px, py, toDeg);
        return MathF.Min(d0, d1) - halfWidth;
    }

    private float EndDistance(float px, float py, float deg)
    {
        var rad = deg * MathF.PI / 180f;
        var ex = MathF.Cos(rad) * r;
        var ey = MathF.Sin(rad) * r;
        return MathF.Sqrt(((px - ex) * (px - ex)) + ((py - ey) * (py - ey)));
    }

    /// <summary>
    /// Takes the whole circle whatever the sweep, so the box is loose for short arcs but does hold
    /// them.
    /// </summary>
    public override Bounds Bounds => new Bounds(cx - r, cy - r, cx + r, cy + r).Expand(halfWidth);
}

internal sealed class ExpandedShape(Shape inner, float r) : Shape
{
    public override float Distance(float x, float y) => inner.Distance(x, y) - r;

    /// <summary>
    /// A negative r leaves the inner box as it is, which still encloses the smaller shape.
    /// </summary>
    public override Bounds Bounds => inner.Bounds.Expand(MathF.Max(r, 0f));
}

internal sealed class StrokeShape(Shape inner, float halfWidth) : Shape
{
    /// <summary>
    /// Taking the absolute value makes the old edge the centre line, so the inside of the shape
    /// becomes hollow.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - halfWidth;

    public override Bounds Bounds => inner.Bounds.Expand(halfWidth);
}

internal sealed class UnionShape(Shape a, Shape b, float k) : Shape
{
    public override float Distance(float x, float y)
    {
        var da = a.Distance(x, y);
        var db = b.Distance(x, y);
        if (k <= 0f)
        {
            return MathF.Min(da, db);
        }
        // h runs from 0 (only b) to 1 (only a) and reaches those ends once the distances differ by
        // k, where the result is the plain minimum again. With k = 4 and da = db = 1, h is 0.5 and
        // the result is 1 - 4 * 0.25 = 0, so the edge has moved out by 1.
        var h = Math.Clamp(0.5f + (0.5f * (db - da) / k), 0f, 1f);
        return (db * (1f - h)) + (da * h) - (k * h * (1f - h));
    }

    /// <summary>
    /// The blend pulls the distance down by k / 4 at most, where both distances are equal, so the
    /// box grows by that much.
    /// </summary>
    public override Bounds Bounds => a.Bounds.Union(b.Bounds).Expand(k * 0.25f);
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));

    public override Bounds Bounds => a.Bounds.Intersect(b.Bounds);
}

internal sealed class SubtractShape(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Negating b swaps its inside and outside, so what remains is inside a and outside b.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));

    public override Bounds Bounds => a.Bounds;
}

/// <summary>p_world = T + Pivot + R(angle) * (scale * p_local - Pivot).</summary>
internal sealed class TransformedShape : Shape
{
    private readonly Shape _inner;
    private readonly float _tx;
    private readonly float _ty;
    private readonly float _cos;
    private readonly float _sin;
    private readonly float _px;
    private readonly float _py;
    private readonly float _scale;

    /// <summary>
    /// scale must be above zero: it divides coordinates and multiplies distances. Sine and cosine
    /// are worked out once here because Distance runs for each sample.
    /// </summary>
    public TransformedShape(Shape inner, float tx, float ty, float degrees, float px, float py, float scale)
    {
        _inner = inner;
        _tx = tx;
        _ty = ty;
        var rad = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(rad);
        _sin = MathF.Sin(rad);
        _px = px;
        _py = py;
        _scale = scale;
    }

    public override float Distance(float x, float y)
    {
        var (lx, ly) = ToLocal(x, y);
        // The inner shape answers in its own units, so the result is scaled back to canvas pixels
        // to keep outline widths right. For a circle of radius 10 at scale 2, a point 30 from the
        // centre is 15 away locally, and (15 - 10) * 2 = 10.
        return _inner.Distance(lx, ly) * _scale;
    }

    /// <summary>
    /// Undoes ToWorld in reverse order, using the transposed rotation as its inverse. The two must
    /// change together, or Bounds would no longer match Distance.
    /// </summary>
    private (float X, float Y) ToLocal(float x, float y)
    {
        var qx = x - _tx - _px;
        var qy = y - _ty - _py;
        var rx = (qx * _cos) + (qy * _sin);
        var ry = (-qx * _sin) + (qy * _cos);
        return ((rx + _px) / _scale, (ry + _py) / _scale);
    }

    private (float X, float Y) ToWorld(float x, float y)
    {
        var qx = (x * _scale) - _px;
        var qy = (y * _scale) - _py;
        return ((qx * _cos) - (qy * _sin) + _px + _tx, (qx * _sin) + (qy * _cos) + _py + _ty);
    }

    public override Bounds Bounds
    {
        get
        {
            var b = _inner.Bounds;
            // A box this wide stands for an unbounded shape, and turning its huge corners would
            // give no useful numbers.
            if (b.Width > 1e5f)
            {
                return Bounds.Infinite;
            }
            var c0 = ToWorld(b.MinX, b.MinY);
            var result = new Bounds(c0.X, c0.Y, c0.X, c0.Y);
            // Once rotated, any corner may be the extreme one, so all four are needed. The result
            // boxes the turned box, not the shape: a circle rotated by 45 degrees gets a box about
            // 1.41 times as wide.
            foreach (var (cx, cy) in new[] { (b.MaxX, b.MinY), (b.MinX, b.MaxY), (b.MaxX, b.MaxY) })
            {
                var c = ToWorld(cx, cy);
                result = result.Union(new Bounds(c.X, c.Y, c.X, c.Y));
            }
            return result;
        }
    }
}
