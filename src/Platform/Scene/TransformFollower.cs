namespace Engine;

/// <summary>
/// Something kept at a transform's world pose, such as a physics body at its origin. Transforms keep
/// their followers in a list linked through the followers, and the move log tells the owner which
/// followers a write may have moved, so that followers nothing moved cost nothing.
/// </summary>
internal abstract class TransformFollower
{
    /// <summary>The next follower at the same transform.</summary>
    internal TransformFollower? NextAtTransform { get; set; }

    /// <summary>The move log's drain that last handed this follower out (so it is handed out once per drain).</summary>
    internal int DrainedIn { get; set; }
}
