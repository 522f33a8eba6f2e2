using System.Numerics;

namespace Engine.Rendering;

public enum LightShadows { None, Hard, Soft }

/// <summary>A directional light (the sun): shines along its transform's forward direction.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>How dark shadows are, 0 (none) .. 1 (no light at all from this light).</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    /// <summary>The direction light travels (unit).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderScene>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<RenderScene>().Remove(this);
}
