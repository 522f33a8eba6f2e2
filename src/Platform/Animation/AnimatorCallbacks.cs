namespace Engine.Animation;

/// <summary>Components on an animator's object that set IK goals during the IK pass.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>Components on an animator's object that receive the named events of playing clips.</summary>
public interface IAnimationEventHandler
{
    void OnAnimationEvent(string name);
}
