/*
 * Finds the mesh vertex nearest to a point by scanning every vertex, and returns copies of its
 * position and normal.
 */
using System.Numerics;

namespace MeshVoxelization;

public static class MeshUtilities
{
    public sealed class Attribute
    {
        public Vector3 Position;
        public Vector3 Normal;

        public Attribute(float positionX, float positionY, float positionZ, float normalX, float normalY, float normalZ)
        {
            Position = new Vector3(positionX, positionY, positionZ);
            Normal = new Vector3(normalX, normalY, normalZ);
        }
    }

    /// <summary>Position and normal of the vertex nearest to <paramref name="point"/>; the first one wins a tie.</summary>
    public static Attribute GetClosestVertexAttributes(VoxelMeshData mesh, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.Vertices.Length == 0)
        {
            throw new ArgumentException("The mesh has no vertices.", nameof(mesh));
        }

        var closest = 0;
        var smallest = float.PositiveInfinity;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            // Squared distances rank the same as true ones and need no square root; with 4, 1, 1
            // the strict comparison below settles on index 1.
            var distance = Vector3.DistanceSquared(mesh.Vertices[i], point);
            if (distance < smallest)
            {
                smallest = distance;
                closest = i;
            }
        }

        var position = mesh.Vertices[closest];
        // Normals are read by vertex index, so the mesh needs a normal for the chosen vertex or
        // this throws.
        var normal = mesh.Normals[closest];
        return new Attribute(position.X, position.Y, position.Z, normal.X, normal.Y, normal.Z);
    }
}
