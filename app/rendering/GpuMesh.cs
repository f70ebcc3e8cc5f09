/*
 * Copies vertex and index arrays into the native buffers of a Raylib mesh and uploads it. The
 * counts say how much of each array is used, so arrays may be longer than their content. The
 * caller owns the returned mesh and must unload it.
 */
using System.Numerics;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>Uploads mesh data to the GPU; optional per-vertex colours for merged static geometry.</summary>
internal static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data) => Upload(data.Positions, data.Normals, null, data.Indices, data.Positions.Length, data.Indices.Length);

    public static Mesh Upload(Vector3[] positions, Vector3[] normals, byte[]? colors, ushort[] indices, int vertexCount, int indexCount)
    {
        var mesh = new Mesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        positions.AsSpan(0, vertexCount).CopyTo(mesh.VerticesAs<Vector3>());
        normals.AsSpan(0, vertexCount).CopyTo(mesh.NormalsAs<Vector3>());
        indices.AsSpan(0, indexCount).CopyTo(mesh.IndicesAs<ushort>());
        if (colors != null)
        {
            // Colours take four bytes per vertex, so the array needs at least four times
            // vertexCount.
            mesh.AllocColors();
            colors.AsSpan(0, vertexCount * 4).CopyTo(mesh.ColorsAs<byte>());
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
