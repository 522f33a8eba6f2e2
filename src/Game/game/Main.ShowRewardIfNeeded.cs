using System.Collections;

namespace Game;

public partial class Main
{
    /// <summary>
    /// The reward routine's shape: given a callback told whether the reward was earned, returns the
    /// routine that shows a rewarded advertisement. The HUD's get-new-weapon dialog runs it.
    /// </summary>
    public delegate IEnumerator ShowRewardIfNeeded(Action<bool> rewardComplete);
}
