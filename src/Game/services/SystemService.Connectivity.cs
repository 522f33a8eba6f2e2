using System.Collections;
using Velmo;

namespace Velmo.HyperCasual;

public sealed partial class SystemService
{
    private NoConnectionWindow? noConnectionWindow;

    /// <summary>The no-connection window, once <see cref="InitNoConnectionWindow"/> created it.</summary>
    public NoConnectionWindow? NoConnectionWindow => noConnectionWindow;

    public void InitNoConnectionWindow(int torrelanceSeconds)
    {
        noConnectionWindow = Velmo.NoConnectionWindow.Instantiate(World, canvasTransform);
        noConnectionWindow?.ManualStart(torrelanceSeconds);
    }

    public IEnumerator CoTryShowConnectWindow()
    {
        if (noConnectionWindow != null)
        {
            yield return noConnectionWindow.CoTryShow();
        }
    }

    private void UpdateNoConnectionWindow(float deltaTime) => noConnectionWindow?.ManualUpdate(deltaTime);
}
