/*
 * Checks that a box built with only some sides, and a ramp built without its back, keep exactly
 * the triangles the full shape has there. Each test builds the open and the whole shape through
 * Build under one placing and turns both meshes into lists of text, one entry per triangle. The
 * whole shape's normals, taken back to the builder's own frame, decide which entries the open
 * shape should hold. The lists are compared in order, so the open shape must also emit its faces
 * in the whole shape's order.
 */
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.App.Tests.Kit;

public sealed class OpenShapesTests
{
    private static readonly Vector3 Size = new(3, 1.3f, 5);

    // A placing with a turn and a mirror in it, so a face built round the wrong way or off its corner shows.
    private static readonly Matrix4x4 Placing = Matrix4x4.CreateScale(1, 1, -1) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(4, 2, -7);

    private static List<string> Triangles(Mesh m)
    {
        // Corners stay in index order, so a reversed winding or a shifted mapping changes the
        // text. Normals are not part of it.
        var list = new List<string>();
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            string V(int k) { int j = m.Indices[i + k]; return $"{m.Positions[j].X:F4},{m.Positions[j].Y:F4},{m.Positions[j].Z:F4}/{m.Uvs[j].X:F4},{m.Uvs[j].Y:F4}"; }
            list.Add($"{V(0)} {V(1)} {V(2)}");
        }
        return list;
    }

    private static (List<string> Open, List<string> Whole, Mesh WholeMesh) Build(Action<MeshBuilder> open, Action<MeshBuilder> whole)
    {
        var a = new MeshBuilder { Matrix = Placing }; open(a);
        var b = new MeshBuilder { Matrix = Placing }; whole(b);
        var wholeMesh = b.Build("whole");
        return (Triangles(a.Build("open")), Triangles(wholeMesh), wholeMesh);
    }

    /// <summary>Which way triangle <paramref name="t"/> faces in the builder's own frame, before the placing.</summary>
    private static Vector3 LocalFacing(Mesh m, int t)
    {
        Matrix4x4.Invert(Placing, out var back);
        // The first corner's normal speaks for the whole triangle, which holds only while faces
        // are flat shaded. Placing turns, mirrors and shifts but does not stretch, so its plain
        // inverse carries normals back correctly.
        return Vector3.Normalize(Vector3.TransformNormal(m.Normals[m.Indices[t * 3]], back));
    }

    public static TheoryData<BoxSides, Vector3[]> Subsets => new()
    {
        { BoxSides.All, [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ] },
        { BoxSides.Walls, [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ] },
        { BoxSides.Standing, [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ] },
        { BoxSides.Top | BoxSides.Bottom | BoxSides.Right | BoxSides.Left, [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY] },
        { BoxSides.All & ~BoxSides.Left, [Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ] },
    };

    [Theory]
    [MemberData(nameof(Subsets))]
    public void AnOpenBox_IsTheWholeBoxsOwnTrianglesFacingTheSidesAsked(BoxSides sides, Vector3[] facing)
    {
        var (open, whole, wholeMesh) = Build(b => b.Box(Size, sides, 0.5f), b => b.Box(Size, null, 0.5f));

        // Exactly the whole box's triangles (corners, winding and mapping) that face the sides asked.
        var expected = new List<string>();
        for (int t = 0; t < whole.Count; t++)
        {
            var local = LocalFacing(wholeMesh, t);
            // A side's own direction gives 1 and its neighbours give 0, so 0.99 leaves room for
            // rounding only.
            if (facing.Any(f => Vector3.Dot(local, f) > 0.99f)) expected.Add(whole[t]);
        }
        // Two triangles a side: the four walls give 8, all six sides 12.
        Assert.Equal(facing.Length * 2, open.Count);
        Assert.Equal(expected, open);
    }

    [Fact]
    public void ARampWithoutBack_IsTheWedgeLessItsUprightBack()
    {
        var (open, whole, wholeMesh) = Build(b => b.RampWithoutBack(Size), b => b.Wedge(Size));
        var expected = new List<string>();
        for (int t = 0; t < whole.Count; t++)
        {
            // Drops only what looks squarely along +Z; the count below pins that to two triangles.
            if (Vector3.Dot(LocalFacing(wholeMesh, t), Vector3.UnitZ) < 0.99f) expected.Add(whole[t]);
        }
        Assert.Equal(whole.Count - 2, open.Count);
        Assert.Equal(expected, open);
    }
}
