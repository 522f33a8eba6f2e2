using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The hit spark every weapon pools: a quick burst of bright little cubes. A fight holds hundreds of
/// them, nearly all idle, so a spark sleeps (inactive, unstepped) until played and goes back to sleep
/// when its last cube is gone, and keeps room for one burst only.
/// </summary>
public static class HitSparkContent
{
    public const string TemplateName = "HitSpark";

    private static readonly Lazy<Material> SparkMaterial = new(() => new Material(Shader.Unlit, "Hit spark"));

    public static readonly Template Template = new(TemplateName, () =>
    {
        var spark = new GameObject(TemplateName);
        var particles = spark.AddComponent<ParticleSystem>();
        particles.SharedMaterial = SparkMaterial.Value;
        particles.PlayOnAwake = false;
        particles.BurstCount = 14;
        particles.Duration = 0.35f;
        particles.StartLifetime = 0.3f;
        particles.StartSpeed = 9f;
        particles.StartSize = 0.22f;
        particles.SizeAtDeath = 0f;
        particles.ShapeRadius = 0.2f;
        particles.StartColor = Color.FromHex(0xFFF6C2);
        particles.EndColor = Color.FromHex(0xFF8A2A);
        particles.GravityModifier = 0.5f;
        particles.MaxParticles = particles.BurstCount;
        particles.StopAction = ParticleSystemStopAction.Disable;
        spark.SetActive(false);
        return spark;
    });
}
