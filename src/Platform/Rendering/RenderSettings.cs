namespace Engine.Rendering;

/// <summary>Scene-wide look: sky, ambient light and fog.</summary>
public sealed class RenderSettings
{
    public const string SkyTopColorProperty = "_TopColor";
    public const string SkyHorizonColorProperty = "_HorizonColor";
    public const string SkyBottomColorProperty = "_BottomColor";

    /// <summary>The settings of the world running on this thread.</summary>
    public static RenderSettings Current => World.Current.GetOrAddSystem<RenderScene>().Settings;

    /// <summary>Drawn behind everything by cameras that clear to the sky; null clears to the camera colour.</summary>
    public Material? Skybox { get; set; }

    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color AmbientEquatorColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Color AmbientGroundColor { get; set; } = new(0.3f, 0.28f, 0.26f);

    public float AmbientIntensity { get; set; } = 1f;

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    public float FogStartDistance { get; set; } = 20f;

    public float FogEndDistance { get; set; } = 80f;

    /// <summary>Half the side of the square around the view's focus that the sun's shadow map covers.</summary>
    public float ShadowDistance { get; set; } = 14f;

    /// <summary>
    /// Takes the ambient colours from the sky material's gradient (top → sky, horizon → equator,
    /// bottom → ground), dimmed a little so lit faces keep their contrast. Call after changing the sky.
    /// </summary>
    public void RecomputeAmbient()
    {
        if (Skybox == null)
        {
            return;
        }

        const float dim = 0.8f;
        AmbientSkyColor = (Skybox.HasProperty(SkyTopColorProperty) ? Skybox.GetColor(SkyTopColorProperty) : AmbientSkyColor) * dim;
        AmbientEquatorColor = (Skybox.HasProperty(SkyHorizonColorProperty) ? Skybox.GetColor(SkyHorizonColorProperty) : AmbientEquatorColor) * dim;
        AmbientGroundColor = (Skybox.HasProperty(SkyBottomColorProperty) ? Skybox.GetColor(SkyBottomColorProperty) : AmbientGroundColor) * dim;
    }

    /// <summary>A sky gradient from top through horizon to bottom, with the ambient light taken from it.</summary>
    public void UseSkyGradient(Color top, Color horizon, Color bottom, string name = "Sky")
    {
        var sky = new Material(Shader.Sky, name);
        sky.SetColor(SkyTopColorProperty, top);
        sky.SetColor(SkyHorizonColorProperty, horizon);
        sky.SetColor(SkyBottomColorProperty, bottom);
        Skybox = sky;
        RecomputeAmbient();
    }

    /// <summary>Linear fog between the two distances from the camera.</summary>
    public void UseFog(Color color, float startDistance, float endDistance)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startDistance);
        ArgumentOutOfRangeException.ThrowIfLessThan(endDistance, startDistance);
        Fog = true;
        FogColor = color;
        FogStartDistance = startDistance;
        FogEndDistance = endDistance;
    }
}
