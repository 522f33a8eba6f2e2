/*
 * Runs two overlays placed under the service's shared overlay parent: the no-connection window,
 * kept in a field and advanced each frame from Update, and the consent dialog, built for one
 * showing and then destroyed. Until InitNoConnectionWindow has run, the connection check ends at
 * once and the frame update does nothing, so callers need no check of their own.
 */
using System.Collections;
using Engine;
using Engine.Services;
using Velmo;

namespace Velmo.HyperCasual;

public sealed partial class SystemService
{
    private NoConnectionWindow? noConnectionWindow;

    /// <summary>The no-connection window, once <see cref="InitNoConnectionWindow"/> created it.</summary>
    public NoConnectionWindow? NoConnectionWindow => noConnectionWindow;

    public void InitNoConnectionWindow(int torrelanceSeconds)
    {
        noConnectionWindow = Velmo.NoConnectionWindow.Instantiate(World, OverlayParent);
        noConnectionWindow?.ManualStart(torrelanceSeconds);
    }

    public IEnumerator CoTryShowConnectWindow()
    {
        if (noConnectionWindow != null)
        {
            yield return noConnectionWindow.CoTryShow();
        }
    }

    /// <summary>Shows the consent dialog until the player accepts, then records the consent with the ad SDK and analytics.</summary>
    public IEnumerator CoShowGdprDialog()
    {
        var template = World.Resources.Load<Template>(GdprDialog.ResourcePath);
        if (template == null)
        {
            yield break;
        }

        var root = World.Instantiate(template, OverlayParent);
        var dialog = root.GetComponentInChildren<GdprDialog>(includeInactive: true);
        if (dialog == null)
        {
            // The template is already instantiated here, so the root is destroyed before leaving;
            // otherwise it would stay under the overlay parent.
            Log.Error("[SystemService.CoShowGdprDialog] the template at " + GdprDialog.ResourcePath + " has no dialog component");
            root.Destroy();
            yield break;
        }

        dialog.ShowBlackScreen();
        yield return dialog.CoShow();

        // Reached only once the dialog's routine has finished; the early exits above leave consent
        // unset and send no event.
        root.Destroy();
        var ads = World.GetOrAddSystem<PlatformServices>().Ads;
        ads.SetHasUserConsent(true);
        firebaseWrapper?.AddEvent("vl_gdpr_accept");
        Log.Info("Accept Gdpr: " + ads.HasUserConsent);
    }

    private void UpdateNoConnectionWindow(float deltaTime) => noConnectionWindow?.ManualUpdate(deltaTime);
}
