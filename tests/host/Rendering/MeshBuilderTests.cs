/*
 * Checks the geometry that MeshBuilder and Mesh produce by measuring it rather than comparing
 * vertex lists. Volume and AssertNormalsAreFaceNormals walk the index buffer three entries at a
 * time, so they catch flipped, missing or badly lit triangles in whatever mesh they get. Shape
 * turns the names in ClosedShapes into meshes for the volume theory. The remaining tests cover
 * transforms, upward-facing ground, sub-mesh ranges and the material chosen for them, and index
 * validation.
 */
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>Signed volume by the divergence theorem: positive and right only if the surface is closed and wound outward.</summary>
    private static float Volume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]]; var b = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
            // Adds the signed volume of the tetrahedron between the origin and this triangle. On a
            // closed surface the parts outside the solid cancel, so the sum does not depend on
            // where the mesh stands; that is why a box moved to x = 5 can still be measured.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    /// <summary>
    /// Takes the face normal from the winding and compares it with the stored normal at all three
    /// corners. The 0.999 limit allows about 2.5 degrees, so normals smoothed across faces fail. A
    /// triangle with no area also fails, since its normalized cross product is NaN and the
    /// comparison is false.
    /// </summary>
    private static void AssertNormalsAreFaceNormals(Mesh m)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]]; var b = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.Normals[m.Indices[i + k]]) > 0.999f, $"{m.Name}: triangle {i / 3} has a normal that is not its face normal");
        }
    }

    /// <summary>
    /// A 12-sided polygon of radius 1 has area 0.5 * 12 * sin(30°) = 3, so the cylinder of height 2
    /// holds 6 and the cone 2. A value of -1 marks shapes that are checked against a range instead.
    /// </summary>
    public static TheoryData<string, float> ClosedShapes => new()
    {
        // Expected volumes of the faceted shapes (polygon areas, not circles).
        { "box", 2 * 3 * 4 },
        { "cylinder", 0.5f * 12 * MathF.Sin(MathF.Tau / 12) * 2 },
        { "cone", 0.5f * 12 * MathF.Sin(MathF.Tau / 12) * 2 / 3 },
        { "wedge", 2 * 3 * 4 / 2f },
        { "sphere", -1 },
        { "capsule", -1 },
    };

    private static Mesh Shape(string kind) => kind switch
    {
        "box" => MeshBuilder.CreateBox(new Vector3(2, 3, 4)),
        "cylinder" => MeshBuilder.CreateCylinder(1, 2, 12),
        "cone" => MeshBuilder.CreateCone(1, 2, 12),
        "wedge" => MeshBuilder.CreateWedge(new Vector3(2, 3, 4)),
        "sphere" => MeshBuilder.CreateSphere(1, 16, 12),
        "capsule" => MeshBuilder.CreateCapsule(0.5f, 3, 16, 12),
        _ => throw new ArgumentException(kind),
    };

    [Theory, MemberData(nameof(ClosedShapes))]
    public void ClosedShapes_AreWoundOutward_WithFlatNormals_AndEnclosTheirVolume(string kind, float expectedVolume)
    {
        var m = Shape(kind);
        AssertNormalsAreFaceNormals(m);
        float v = Volume(m);
        if (expectedVolume > 0) Assert.Equal(expectedVolume, v, 3);
        else if (kind == "sphere") Assert.InRange(v, 0.85f * 4 / 3f * MathF.PI, 4 / 3f * MathF.PI);
        else Assert.InRange(v, 0.85f * (MathF.PI * 0.25f * 2 + 4 / 3f * MathF.PI * 0.125f), MathF.PI * 0.25f * 2 + 4 / 3f * MathF.PI * 0.125f);
        // Faceted shapes stay centred on the origin.
        Assert.True(m.BoundsCenter.Length() < 1e-3f, $"{kind} is centred at {m.BoundsCenter}");
    }

    [Fact]
    public void Capsule_IsAsTallAsAsked_AndSphereIsTwiceItsRadius()
    {
        Assert.Equal(3f, MeshBuilder.CreateCapsule(0.5f, 3).BoundsSize.Y, 3);
        Assert.Equal(2f, MeshBuilder.CreateSphere(1).BoundsSize.Y, 3);
    }

    [Theory]
    [InlineData(1, 1, 1)]     // plain placement
    [InlineData(-1, 1, 1)]    // mirrored on X
    [InlineData(1, -2, 0.5f)] // mirrored and squashed
    public void AddingAMesh_WithAnyScale_KeepsItWoundOutward(float sx, float sy, float sz)
    {
        var box = MeshBuilder.CreateBox(1);
        var placed = MeshBuilder.Combine("parts",
            (box, Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(5, 0, 0)),
            (box, Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0) * Matrix4x4.CreateTranslation(-5, 1, 2)));
        // A scale with a negative product mirrors the box and reverses its winding, which would
        // make its signed volume negative unless the triangles are turned back. The second box is
        // only rotated and moved, so it adds 1; for (1, -2, 0.5) the sum is 1 + 1 = 2.
        Assert.Equal(MathF.Abs(sx * sy * sz) + 1, Volume(placed), 3);
        AssertNormalsAreFaceNormals(placed);

        // The same through Matrix and the shape calls.
        var b = new MeshBuilder { Matrix = Matrix4x4.CreateScale(sx, sy, sz) };
        b.Box(Vector3.One);
        Assert.Equal(MathF.Abs(sx * sy * sz), Volume(b.Build()), 3);
    }

    [Fact]
    public void GroundShapes_FaceUp_AndRibbonHasItsWidth()
    {
        var terrain = new MeshBuilder().Heightfield(10, 10, 4, 4, (x, z) => 0.1f * x).Build();
        // The slope of 0.1 gives normals with Y = 1 / sqrt(1.01), about 0.995, so 0.9 leaves room
        // for the tilt but not for a face turned down.
        Assert.All(terrain.Normals, n => Assert.True(n.Y > 0.9f));
        Assert.Equal(4 * 4 * 2, terrain.TriangleCount);

        var road = new MeshBuilder().Ribbon([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 20)], width: 6).Build();
        Assert.All(road.Normals, n => Assert.True(n.Y > 0.99f));
        Assert.Equal(-3f, road.BoundsMin.X, 3); // first segment runs along +Z, 3 m either side
    }

    [Fact]
    public void SubMeshes_SplitTheFaces_AndRendererPicksMaterialPerSubMesh()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.One).NextSubMesh();
        b.At(new Vector3(0, 1, 0)).Cone(0.5f, 1, 6);
        var m = b.Build("house");
        Assert.Equal(2, m.SubMeshCount);
        // A box has 12 triangles, hence 36 indices. NextSubMesh ends the first range there, and
        // the second must run to the end of the index buffer with no faces left over.
        Assert.Equal(new SubMesh(0, 36), m.SubMeshes[0]);
        Assert.Equal(m.Indices.Length, m.SubMeshes[1].IndexStart + m.SubMeshes[1].IndexCount);

        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var walls = new Material("walls"); var roof = new Material("roof");
        var r = new GameObject("house").AddComponent<MeshRenderer>();
        r.Materials = [walls, roof];
        Assert.Same(roof, r.MaterialFor(1));
        Assert.Same(roof, r.MaterialFor(5)); // the last material serves extra sub-meshes
        // Setting the single Material replaces the whole list, so index 1 now falls back to walls
        // as well.
        r.Material = walls;
        Assert.Same(walls, r.MaterialFor(1));
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2, so 3 and -1 are both outside; two indices
    /// do not make a whole triangle.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void Mesh_RejectsBadIndices_WithAClearMessage(int[] indices, string message)
    {
        var p = new Vector3[3];
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("bad", p, new Vector3[3], new Vector4[3], new Vector2[3], indices));
        Assert.Contains(message, ex.Message);
    }
}
