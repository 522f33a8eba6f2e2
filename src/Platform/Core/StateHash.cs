using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// A 64-bit FNV-1a hash of a running world's state, so two runs can be compared in one line: every
/// transform in scene order (roots in creation order, then children depth first), each as its
/// active flag, child count and the exact bits of its local position, rotation and scale. Text added
/// with <see cref="Add(string)"/> (a saved record, say) is hashed as its UTF-16 code units. Equal
/// hashes mean equal bits; nothing is rounded, so a run that only nearly replays is told apart.
/// </summary>
public sealed class StateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public ulong Value { get; private set; } = OffsetBasis;

    /// <summary>The hash of every transform of <paramref name="world"/>'s scene.</summary>
    public static StateHash Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var hash = new StateHash();
        hash.AddScene(world.Scene);
        return hash;
    }

    /// <summary>The hash as 16 lower-case hex digits.</summary>
    public override string ToString() => Value.ToString("x16", CultureInfo.InvariantCulture);

    public void AddScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var roots = scene.RootObjects;
        Add(roots.Count);
        for (var i = 0; i < roots.Count; i++)
        {
            AddTransform(roots[i].Transform);
        }
    }

    public void Add(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Add(text.Length);
        foreach (var c in text)
        {
            AddUInt32(c);
        }
    }

    public void Add(int value) => AddUInt32(unchecked((uint)value));

    public void Add(float value) => AddUInt32(BitConverter.SingleToUInt32Bits(value));

    private void AddTransform(Transform transform)
    {
        Add(transform.GameObject.ActiveSelf ? 1 : 0);
        Add(transform.LocalPosition);
        var rotation = transform.LocalRotation;
        Add(rotation.X);
        Add(rotation.Y);
        Add(rotation.Z);
        Add(rotation.W);
        Add(transform.LocalScale);
        var children = transform.Children;
        Add(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            AddTransform(children[i]);
        }
    }

    private void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    private void AddUInt32(uint value)
    {
        var hash = Value;
        for (var shift = 0; shift < 32; shift += 8)
        {
            hash ^= (value >> shift) & 0xFF;
            hash *= Prime;
        }

        Value = hash;
    }
}
