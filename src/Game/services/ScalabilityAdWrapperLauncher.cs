using Engine;

namespace Velmo;

/// <summary>Makes sure one <see cref="ScalabilityAdWrapper"/> exists before the first frame.</summary>
public sealed class ScalabilityAdWrapperLauncher : Component
{
    public const string TemplatePath = "Velmo/HyperCasual/Prefabs/ScalabilityAdWrapper";

    protected override void Awake()
    {
        if (World.Scene.FindFirstObjectOfType<ScalabilityAdWrapper>() != null)
        {
            return;
        }

        // The engine has no scene loads: a root object lives for the whole game.
        var template = World.Resources.Load<Template>(TemplatePath);
        if (template != null)
        {
            World.Instantiate(template);
            return;
        }

        Log.Warning("[ScalabilityAdWrapperLauncher] no template at " + TemplatePath + "; creating the wrapper with its defaults");
        new GameObject(World, nameof(ScalabilityAdWrapper)).AddComponent<ScalabilityAdWrapper>();
    }
}
