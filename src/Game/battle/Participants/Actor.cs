using Engine;
using Utilities;

namespace Game;

/// <summary>Something a controller owns and that can take damage records; its operations do nothing by default.</summary>
public class Actor : Component, IActor
{
    private ControllerBase? _controllerBase;

    public ControllerBase? OwnController => _controllerBase;

    public void SetController(ControllerBase? controller) => _controllerBase = controller;

    public virtual void Initialize()
    {
    }

    public virtual void Initialize(ControllerBase controllerBase)
    {
    }

    public virtual void AnyDamage(DamageData damageData)
    {
    }
}
