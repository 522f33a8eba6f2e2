using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a body of many parts in one draw: <see cref="Mesh"/> holds every part's geometry in the
/// part's own space, each vertex naming its part in uv2.y (uv2.x = 1 marks inner faces). Each frame
/// the backend takes every part's world matrix, visibility and "_HitPointRate" from
/// <see cref="PackPartData"/>. A part that breaks off keeps being drawn here from its own transform;
/// a hidden part (flag off, or its object inactive) is not drawn.
/// </summary>
public sealed class BatchedBodyRenderer : Renderer
{
    /// <summary>Texels (four floats each) per part in the packed data: three matrix rows and (visible, hit point rate, 0, 0).</summary>
    public const int TexelsPerPart = 4;

    private Transform[] _parts = Array.Empty<Transform>();
    private bool[] _visible = Array.Empty<bool>();
    private float[] _hitPointRates = Array.Empty<float>();

    /// <summary>All parts' geometry; vertex uv2.y is the part index.</summary>
    public Mesh? Mesh { get; set; }

    public int PartCount => _parts.Length;

    /// <summary>Sets the parts, index i drawing the vertices whose uv2.y is i. All start visible and unhurt.</summary>
    public void SetParts(IReadOnlyList<Transform> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _parts = parts.ToArray();
        _visible = new bool[_parts.Length];
        Array.Fill(_visible, true);
        _hitPointRates = new float[_parts.Length];
        Array.Fill(_hitPointRates, 1f);
    }

    public Transform GetPart(int index) => _parts[index];

    public bool IsPartVisible(int index) => _visible[index] && _parts[index].GameObject.ActiveInHierarchy && !_parts[index].IsDestroyed;

    public void SetPartVisible(int index, bool visible) => _visible[index] = visible;

    /// <summary>1 = unhurt, falling to 0 as the part's hit points run out (drawn darker and tinted).</summary>
    public float GetPartHitPointRate(int index) => _hitPointRates[index];

    public void SetPartHitPointRate(int index, float rate) => _hitPointRates[index] = Math.Clamp(rate, 0f, 1f);

    /// <summary>
    /// Writes <see cref="TexelsPerPart"/> texels per part into <paramref name="destination"/>: the first
    /// three rows of the part's world matrix in column-vector form (so row · (x, y, z, 1) gives a world
    /// coordinate), then (visible, hit point rate, 0, 0). Allocation-free.
    /// </summary>
    public void PackPartData(Span<Vector4> destination)
    {
        if (destination.Length < _parts.Length * TexelsPerPart)
        {
            throw new ArgumentException($"Needs {_parts.Length * TexelsPerPart} texels.", nameof(destination));
        }

        for (var i = 0; i < _parts.Length; i++)
        {
            var offset = i * TexelsPerPart;
            var visible = IsPartVisible(i);
            if (visible)
            {
                var m = _parts[i].LocalToWorldMatrix;
                destination[offset] = new Vector4(m.M11, m.M21, m.M31, m.M41);
                destination[offset + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
                destination[offset + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            }
            else
            {
                destination[offset] = destination[offset + 1] = destination[offset + 2] = Vector4.Zero;
            }

            destination[offset + 3] = new Vector4(visible ? 1f : 0f, _hitPointRates[i], 0f, 0f);
        }
    }
}
