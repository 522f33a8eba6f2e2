using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>Builds a head block: a solid box with the face textures and its expressions, held on its bone until the bone breaks.</summary>
public static class HeadBlockBuilder
{
    /// <summary>The head weighs about as much as the parts it stands for would.</summary>
    public const float HeadBlockMass = 3f;

    public static DestructibleVoxelProxyBlockHead Build(HeadBlockRenderData look, Vector3 size, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(look);
        var block = new GameObject(VoxelBodyBuilder.HeadBlockName, parent);
        block.AddComponent<MeshFilter>().Mesh = look.Mesh;
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = look.Material;
        block.AddComponent<BoxCollider>().Size = size;
        block.AddComponent<Rigidbody>().Mass = HeadBlockMass;
        var head = block.AddComponent<DestructibleVoxelProxyBlockHead>();
        block.AddComponent<FacialExpressionController>().Setup(head, renderer, look.CreateFacialExpressionInfos());
        return head;
    }
}
