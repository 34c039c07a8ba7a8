using System.Numerics;
using Nest.Core;

namespace Nest.Rendering;

/// <summary>
/// Triangle geometry with per-vertex normals, colours and texture coordinates. Vertex colours multiply the
/// material colour, so a merged group of primitives keeps its parts' colours under one material and draws in
/// one call. Meshes are shared by reference between copies of an object; <see cref="version"/> changes
/// whenever the geometry does, so the renderer knows when to upload it again.
/// </summary>
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Color[] colors = [];
    public Vector2[] uv = [];
    public int[] triangles = [];
    public Bounds bounds { get; private set; }
    public int version { get; private set; }

    public Mesh(string name = "Mesh") => this.name = name;

    public int vertexCount => vertices.Length;

    /// <summary>Call after changing the arrays: refreshes the bounds and the version.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        }
        else
        {
            Vector3 min = vertices[0], max = vertices[0];
            foreach (Vector3 v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            bounds = new Bounds((min + max) * 0.5f, max - min);
        }
        version++;
    }

    static Mesh? cube, sphere, cylinder, cone, capsule, plane, quad;

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => cube ??= new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.white).Build("Cube");

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere => sphere ??= new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, Color.white).Build("Sphere");

    /// <summary>A cylinder of diameter 1 and height 1 along Y, centred on the origin.</summary>
    public static Mesh Cylinder => cylinder ??= new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 1f, Color.white).Build("Cylinder");

    /// <summary>A cone of base diameter 1 and height 1, base at y = -0.5, tip at y = 0.5.</summary>
    public static Mesh Cone => cone ??= new MeshBuilder().AddCone(Vector3.Zero, 0.5f, 1f, Color.white).Build("Cone");

    /// <summary>A capsule of diameter 1 and height 2 along Y, centred on the origin.</summary>
    public static Mesh Capsule => capsule ??= new MeshBuilder().AddCapsule(Vector3.Zero, 0.5f, 2f, Color.white).Build("Capsule");

    /// <summary>A 10 x 10 plane facing up.</summary>
    public static Mesh Plane => plane ??= new MeshBuilder().AddBox(new Vector3(0, -0.005f, 0), new Vector3(10, 0.01f, 10), Color.white).Build("Plane");

    /// <summary>A 1 x 1 quad in the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad => quad ??= new MeshBuilder().AddQuad(Vector3.Zero, Vector2.One, Color.white).Build("Quad");
}
