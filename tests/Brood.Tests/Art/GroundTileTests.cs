/*
 * Checks which faces a ground tile's mesh loses when neighbours cover its sides. Tile builds a
 * mesh from a covered and a level side, Faces counts triangles by direction and height, and
 * ReachesPast looks for tufts hanging over the edge. The tests set a cut tile against a whole one,
 * so they show both what goes and what must stay.
 */
using System.Numerics;
using Brood.Art;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Tests.Art;

public class GroundTileTests
{
    static readonly (int side, Vector3 axis)[] sides =
    [
        (TerrainModels.SidePlusZ, Vector3.UnitZ), (TerrainModels.SidePlusX, Vector3.UnitX),
        (TerrainModels.SideMinusZ, -Vector3.UnitZ), (TerrainModels.SideMinusX, -Vector3.UnitX),
    ];

    /// <summary>
    /// A side passed as covered alone has a higher neighbour; passed as both covered and level, its
    /// neighbour's top is at the same height.
    /// </summary>
    static Mesh Tile(int covered, int level)
        => TerrainModels.GroundTile("Tile", 1.2f, Color.green, Color.red, new TerrainModels.GroundSides(covered, level, 0, 0, 0, Vector4.Zero));

    /// <summary>Triangles facing along <paramref name="axis"/> with their centre in the height band, out at the edge.</summary>
    static int Faces(Mesh m, Vector3 axis, float low, float high)
    {
        int count = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            Vector3 a = m.vertices[m.triangles[i]], b = m.vertices[m.triangles[i + 1]], c = m.vertices[m.triangles[i + 2]];
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 centre = (a + b + c) / 3f;
            // The slab's and the earth's sides lie within a couple of centimetres of the edge; the tufts reach past it.
            bool edge = axis.Y != 0f || Vector3.Dot(centre, axis) is > 0.47f and < 0.51f;
            // A flat quad counts as two: one from -0.1 to 0 gives triangle centres near -0.067 and
            // -0.033, both inside the slab's band.
            if (Vector3.Dot(n, axis) > 0.999f && edge && centre.Y >= low && centre.Y <= high) count++;
        }
        return count;
    }

    /// <summary>
    /// The tile's own sides lie about 0.5 from its centre, so a vertex beyond 0.55 belongs to a
    /// tuft.
    /// </summary>
    static bool ReachesPast(Mesh m, Vector3 axis) => m.vertices.Any(v => Vector3.Dot(v, axis) > 0.55f);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_side_level_with_its_neighbour_loses_its_slab_face_and_tuft_and_keeps_the_others(int which)
    {
        (int side, Vector3 axis) = sides[which];
        Mesh whole = Tile(0, 0), cut = Tile(side, side);

        Assert.Equal(2, Faces(whole, axis, -0.1f, 0f));
        Assert.Equal(0, Faces(cut, axis, -0.1f, 0f));
        Assert.True(ReachesPast(whole, axis));
        Assert.False(ReachesPast(cut, axis));
        foreach ((int other, Vector3 otherAxis) in sides)
        {
            if (other == side) continue;
            Assert.Equal(2, Faces(cut, otherAxis, -0.1f, 0f));
            Assert.True(ReachesPast(cut, otherAxis));
        }
        // The walkable top and the earth's exposed sides stay.
        Assert.Equal(2, Faces(cut, Vector3.UnitY, -0.01f, 0.01f));
        Assert.Equal(Faces(whole, axis, -1.2f, -0.11f), Faces(cut, axis, -1.2f, -0.11f));
        Assert.All(cut.triangles, t => Assert.InRange(t, 0, cut.vertexCount - 1));
    }

    [Fact]
    public void A_tile_under_a_higher_neighbour_keeps_its_slab_face_but_drops_the_tuft_and_the_hidden_earth_top()
    {
        Mesh whole = TerrainModels.TileBuilder(1.2f, Color.green, Color.red).Build(), under = Tile(TerrainModels.SidePlusX, 0);

        Assert.Equal(2, Faces(under, Vector3.UnitX, -0.1f, 0f));
        Assert.False(ReachesPast(under, Vector3.UnitX));
        // The up axis skips the edge test in Faces, so the height band alone tells the earth's top
        // near -0.1 from the walkable top at 0.
        Assert.Equal(2, Faces(whole, Vector3.UnitY, -0.11f, -0.09f));
        Assert.Equal(0, Faces(under, Vector3.UnitY, -0.11f, -0.09f));
        Assert.Equal(whole.bounds.max.Y, under.bounds.max.Y, 5);
    }
}
