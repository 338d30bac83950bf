/*
 * Turns a 2D collider's box or circle into Aether shapes, with scale, turn and offset already
 * worked into their coordinates. Begin clears the list and sets the placement that the Add methods
 * and Place share, so it must come first for each collider.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gatehouse.Host.Physics;

/// <summary>Builds the fixtures of one 2D collider in its body's frame.</summary>
internal sealed class ShapeSink2D
{
    private const float MinExtent = 1e-3f;
    private Vector2 _position;
    private float _angle;
    private Vector2 _scale;
    public readonly List<Shape> Shapes = new(2);

    public void Begin(Vector2 position, float angle, Vector2 scale)
    {
        Shapes.Clear();
        _position = position;
        _angle = angle;
        _scale = scale;
    }

    public void AddBox(Vector2 offset, Vector2 size)
    {
        // The scale's sign is dropped for the size but kept in Place, so a mirrored object moves
        // its offset without turning the corners clockwise.
        var half = Vector2.Max(Vector2.Abs(size * _scale), new Vector2(MinExtent)) * 0.5f;
        var centre = Place(offset);
        float c = MathF.Cos(_angle), s = MathF.Sin(_angle);
        var v = new Vertices(4);
        // Counter-clockwise corners, turned by the collider's angle in the body.
        foreach (var (x, y) in new[] { (-half.X, -half.Y), (half.X, -half.Y), (half.X, half.Y), (-half.X, half.Y) })
            v.Add(new AVector2(centre.X + c * x - s * y, centre.Y + s * x + c * y));
        Shapes.Add(new PolygonShape(v, 1f));
    }

    public void AddCircle(Vector2 offset, float radius)
    {
        // A circle can't become an ellipse, so the larger axis wins: radius 0.5 at scale (1, -3)
        // gives 1.5.
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(MathF.Abs(_scale.X), MathF.Abs(_scale.Y)), MinExtent);
        var centre = Place(offset);
        Shapes.Add(new CircleShape(r, 1f) { Position = new AVector2(centre.X, centre.Y) });
    }

    private Vector2 Place(Vector2 local)
    {
        // Scale comes before the turn: (1, 0) at scale 2 and 90 degrees lands at (0, 2) from the
        // collider's position.
        var p = local * _scale;
        float c = MathF.Cos(_angle), s = MathF.Sin(_angle);
        return _position + new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
