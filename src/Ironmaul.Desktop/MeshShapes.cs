using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>What the renderer knows of one built-in mesh kind.</summary>
/// <param name="Radius">Bounding-sphere radius at unit scale, for culling.</param>
/// <param name="HalfHeight">Half height at unit scale, to find the underside for blob shadows.</param>
/// <param name="Build">The mesh.</param>
/// <param name="BuildCoarse">A coarser mesh for instances small on screen (round kinds only).</param>
/// <param name="CoarseSlot">Where the coarse mesh sits among the mesh slots, or -1.</param>
/// <param name="BuildTiny">The coarsest, for instances a few pixels across (round kinds only).</param>
/// <param name="TinySlot">Where the tiny mesh sits among the mesh slots, or -1.</param>
/// <param name="Flat">Every face flat with one normal: lit per corner, not per pixel.</param>
readonly record struct MeshShape(float Radius, float HalfHeight, Func<Mesh> Build, Func<Mesh>? BuildCoarse, int CoarseSlot,
    Func<Mesh>? BuildTiny = null, int TinySlot = -1, bool Flat = false);

/// <summary>The table of mesh kinds, in <see cref="MeshKind"/> order. The mesh slots are one per kind,
/// then the coarse versions of the round kinds in kind order, then their tiny versions.</summary>
static class MeshShapes
{
    public const int Kinds = 6;
    public const int Slots = Kinds + 8;
    const int Coarse = Kinds, Tiny = Kinds + 4;

    public static readonly MeshShape[] Of =
    {
        new(0.87f, 0.5f, () => GenMeshCube(1, 1, 1), null, -1, Flat: true),                                                  // cube
        new(0.5f, 0.5f, () => MeshFactory.Sphere(0.5f, 14, 20), () => MeshFactory.Sphere(0.5f, 6, 8), Coarse,       // sphere
            () => MeshFactory.Sphere(0.5f, 4, 6), Tiny),
        new(0.71f, 0.5f, () => MeshFactory.Cylinder(0.5f, 1f, 18), () => MeshFactory.Cylinder(0.5f, 1f, 9), Coarse + 1,
            () => MeshFactory.Cylinder(0.5f, 1f, 6), Tiny + 1),
        new(1.0f, 1.0f, () => MeshFactory.Capsule(0.5f, 1f, 8, 18), () => MeshFactory.Capsule(0.5f, 1f, 4, 9), Coarse + 2,
            () => MeshFactory.Capsule(0.5f, 1f, 2, 6), Tiny + 2),
        new(0.71f, 0f, () => GenMeshPlane(1, 1, 1, 1), null, -1, Flat: true),                                                // plane
        new(0.71f, 0.5f, () => MeshFactory.Cone(0.5f, 1f, 18), () => MeshFactory.Cone(0.5f, 1f, 9), Coarse + 3,
            () => MeshFactory.Cone(0.5f, 1f, 6), Tiny + 3),
    };

    /// <summary>Builds every slot's mesh into <paramref name="meshes"/> (needs the window).</summary>
    public static void BuildAll(Mesh[] meshes)
    {
        for (int kind = 0; kind < Kinds; kind++)
        {
            var shape = Of[kind];
            meshes[kind] = shape.Build();
            if (shape.BuildCoarse != null) meshes[shape.CoarseSlot] = shape.BuildCoarse();
            if (shape.BuildTiny != null) meshes[shape.TinySlot] = shape.BuildTiny();
        }
    }
}
